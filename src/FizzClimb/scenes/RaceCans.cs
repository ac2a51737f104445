/*
 * Puts together what the race needs around its cans and joins it to a HUD that already exists.
 * Build is the entry point: it makes the spawn point, gestures, cameras, cans and progress tracker
 * in dependency order and returns the main ones as RaceCanParts. Player, clones and computer all
 * start from RacingCan for body, hitbox and looks, then add their own components, some of which
 * take references it sets up, such as the fizz emitter. The player and the computer share one
 * static animation controller, whose launch state calls SodaLaunch to begin the flight.
 */
using System.Numerics;
using FizzClimb.camera;
using FizzClimb.can;
using FizzClimb.hud;
using FizzClimb.match;
using FizzClimb.platform;
using Data = FizzClimb.scenes.RaceSceneData.Cans;
using Rigs = FizzClimb.scenes.RaceSceneData.Cameras;

namespace FizzClimb.scenes;

/// <summary>
/// Builds the racing cans (the player's, its two mirror clones, the computer's), the spawn point, the camera
/// rigs, the progress tracker and the wiring of the tinted background.
/// </summary>
public static class RaceCans
{
    /// <summary>The cans' animations: launch (ending in the flight), hit, knock-out and speed item.</summary>
    public static readonly AnimatorController CanAnimations = BuildAnimations();

    /// <summary>
    /// The HUD has to be finished first, as its background, input area and markers are read here. A
    /// missing background, marker or charge meter is skipped.
    /// </summary>
    public static RaceCanParts Build(SceneBuild scene, RaceHudParts hud)
    {
        var spawn = scene.Add("SpawnPoint");
        // StartPlace measures from the same point, so moving it in the data shifts pads and cans
        // together.
        spawn.localPosition = Data.spawnPoint;
        spawn.localRotation = Angles.FromZ(Data.spawnAngle);
        AddLaunchPad(spawn, Data.playerSide);
        AddLaunchPad(spawn, Data.computerSide);

        if (hud.background != null)
        {
            // the shaking tint starts where a charge of 50 puts it, so the first turn does not jump
            var restTint = Colour.Lerp(Data.chargeStart, Data.chargeFinish, SodaBuildUp.TintFor(SodaBuildUp.StartCharge));
            hud.background.colour = restTint;
            if (hud.backgroundPanel1 != null) hud.backgroundPanel1.colour = restTint;
            if (hud.backgroundPanel2 != null) hud.backgroundPanel2.colour = restTint;
        }

        // One press and one release gesture, over the same HUD area, serve both Draggable and
        // TiltControls on the player.
        var input = scene.Add("CanInput");
        var press = input.AddComponent<PressGesture>();
        press.area = hud.canInputArea;
        var release = input.AddComponent<ReleaseGesture>();
        release.area = hud.canInputArea;

        // Made empty first because the two need each other: the player's SodaLaunch keeps this
        // object, and the camera follows the player. The rig is added once the player exists.
        var flightCamera = scene.Add("FlightCamera");
        var player = BuildPlayer(scene, hud, spawn, press, release, flightCamera);
        BuildFlightCamera(flightCamera, player.gameObject);
        var idleCamera = BuildIdleCameras(scene);

        var clones = new List<SodaCan>
        {
            BuildClone(scene, "PlayerCloneLeft", -1, player.gameObject),
            BuildClone(scene, "PlayerCloneRight", 1, player.gameObject),
        };
        var computer = BuildComputer(scene, spawn);

        var trackerObject = scene.Add("Progress");
        var tracker = trackerObject.AddComponent<ProgressTracker>();
        tracker.player = player.gameObject;
        tracker.progressFill = hud.progressFill;
        tracker.progress = hud.progress;

        // the markers the HUD built for the cans: the rival's climb, the player's name tag and charge
        if (hud.rivalMarker != null && computer != null)
        {
            // Pairs the computer's can with the tracker, so this has to come after both are made.
            hud.rivalMarker.can = computer.gameObject;
            hud.rivalMarker.tracker = tracker;
        }
        if (hud.playerMarker != null) hud.playerMarker.target = player.gameObject;
        if (hud.chargeMeter != null)
        {
            hud.chargeMeter.buildUp = player.gameObject.GetComponent<SodaBuildUp>();
            // The meter reads its charge from the player's can but is placed by the spawn point. A
            // meter without FollowOnScreen is left where it is.
            var follow = hud.chargeMeter.gameObject.GetComponent<FollowOnScreen>();
            if (follow != null) follow.target = spawn;
        }

        return new RaceCanParts
        {
            player = player,
            clones = clones,
            computer = computer,
            spawnPoint = spawn,
            idleCamera = idleCamera,
            progressTracker = tracker,
        };
    }

    /// <summary>
    /// Adds to the common can what a human racer needs: charging, dragging, steering, flight and
    /// the background colouring. Background parts are handed on as they are, null included.
    /// </summary>
    private static SodaCan BuildPlayer(SceneBuild scene, RaceHudParts hud, SceneObject spawn, PressGesture press,
        ReleaseGesture release, SceneObject flightCamera)
    {
        var (o, can) = RacingCan(scene, "PlayerCan", StartPlace(Data.playerSide), GameManager.Id.Player);

        var buildUp = o.AddComponent<SodaBuildUp>();
        buildUp.background = hud.background;
        buildUp.backgroundPanel1 = hud.backgroundPanel1;
        buildUp.backgroundPanel2 = hud.backgroundPanel2;
        buildUp.start = Data.chargeStart;
        buildUp.finish = Data.chargeFinish;

        var drag = o.AddComponent<Draggable>();
        drag.press = press;
        drag.release = release;
        drag.speed = Data.dragTurnSpeed;
        // Dragging starts disabled, so the can does not answer to it until something sets this to
        // true.
        drag.isDraggable = false;

        // RacingCan has already filled in can.particle, so the flight receives the emitter it has
        // to open.
        var flight = AddFlight(o, spawn, Data.playerSide, isComputer: false, can.particle);
        // Only the player's flight is given a camera; AddFlight leaves the field unset for the
        // computer's.
        flight.virtualCamera = flightCamera;

        var steer = o.AddComponent<TiltControls>();
        steer.press = press;
        steer.release = release;
        steer.speed = Data.steeringSpeed;
        steer.keyNudgeSeconds = Data.keyNudgeSeconds;
        steer.tiltControlsEnabled = Data.tiltSteering;
        steer.mouseTracker = hud.mouseTracker;

        // The controller's tracks name the Model child, and its launch calls are meant for the
        // SodaLaunch added above.
        o.AddComponent<Animator>().controller = CanAnimations;

        var height = o.AddComponent<HeightTracker>();
        height.background = hud.background;
        height.backgroundPanel1 = hud.backgroundPanel1;
        height.backgroundPanel2 = hud.backgroundPanel2;
        height.start = Data.heightStart;
        height.level1 = Data.heightLevel1;
        height.level2 = Data.heightLevel2;
        return can;
    }

    /// <summary>
    /// A clone has a can's looks, body and hitbox but no launch, controls or animator; SodaClone
    /// gets the main can, a side and an offset instead. Its hitbox bears the player's id, the same
    /// as the main can's.
    /// </summary>
    private static SodaCan BuildClone(SceneBuild scene, string name, int side, SceneObject main)
    {
        // With a cloneOffset of 6 and the player starting at x = -1, the clones stand at -7 and 5.
        var at = StartPlace(Data.playerSide) + Vector3.UnitX * Data.cloneOffset * side;
        // clones only show while their can flies, so their fizz is never sealed
        var (o, can) = RacingCan(scene, name, at, GameManager.Id.Player, sealedUntilLaunch: false);
        var clone = o.AddComponent<SodaClone>();
        clone.dir = side;
        clone.offset = Data.cloneOffset;
        clone.mainSoda = main;
        o.SetActive(false); // switched on at the launch
        return can;
    }

    /// <summary>
    /// Uses the same launch and animation parts as the player, but with AIControls and
    /// ComputerStart in place of gestures. The isComputer flag is set on the can, the Draggable and
    /// the SodaLaunch, so a change to one concerns the other two.
    /// </summary>
    private static SodaCan BuildComputer(SceneBuild scene, SceneObject spawn)
    {
        var (o, can) = RacingCan(scene, "ComputerCan", StartPlace(Data.computerSide), GameManager.Id.Computer);
        can.isComputer = true;
        var hit = can.hitDetection!;
        // Restyling waits until RacingCan has attached the model, its shape and the emitter.
        can.setSkin(Data.computerSkin);
        can.setModel(Data.computerMesh);
        can.setParticleColor(Data.computerFizz);

        // Left without background references, unlike the player's, so it has no panels to tint.
        o.AddComponent<SodaBuildUp>();
        o.AddComponent<Draggable>().isComputer = true;
        var flight = AddFlight(o, spawn, Data.computerSide, isComputer: true, can.particle);

        // Comes after the flight and the hit detection because it takes references to both; the
        // can keeps one to it in return.
        var ai = o.AddComponent<AIControls>();
        ai.speed = Data.computerTurnSpeed;
        ai.sodaLaunch = flight;
        ai.hitDetection = hit;
        can.ai = ai;

        o.AddComponent<Animator>().controller = CanAnimations;

        var start = o.AddComponent<ComputerStart>();
        start.computer = can;
        start.baseCharge = Data.computerBaseCharge;
        start.chargePerLevel = Data.computerChargePerLevel;
        start.maxCharge = Data.computerMaxCharge;
        start.basePace = Data.computerBasePace;
        start.pacePerLevel = Data.computerPacePerLevel;
        start.maxPace = Data.computerMaxPace;
        return can;
    }

    /// <summary>What every racing can has: the tag both cans bear, a body, a hitbox for its racer, its looks.</summary>
    private static (SceneObject, SodaCan) RacingCan(SceneBuild scene, string name, Vector3 at, GameManager.Id racer,
        bool sealedUntilLaunch = true)
    {
        // Returns the object and the can together so that callers can go on adding components to
        // the object.
        var o = scene.Add(name);
        o.tag = HitDetection.PlayerTag;
        o.localPosition = at;
        // The same angle as the spawn point, so changing it in the data turns both.
        o.localRotation = Angles.FromZ(Data.spawnAngle);
        AddBody(o);
        var hit = AddHitbox(o, racer);
        var can = o.AddComponent<SodaCan>();
        AddLooks(o, can, sealedUntilLaunch);
        can.hitDetection = hit;
        return (o, can);
    }

    /// <summary>
    /// Steps sideways from the spawn point by startOffset times side: with the spawn at x = 0 and
    /// an offset of 1.5, side -1 gives -1.5 and side 1 gives 1.5.
    /// </summary>
    private static Vector3 StartPlace(int side) => Data.spawnPoint + Vector3.UnitX * Data.startOffset * side;

    private static void AddBody(SceneObject o)
    {
        var body = o.AddComponent<RigidBody2D>();
        body.drag = Data.restDrag;
        body.angularDrag = Data.restAngularDrag;
    }

    /// <summary>
    /// The box is a trigger, so it reports overlaps without pushing the cans apart, and the id says
    /// which racer was involved.
    /// </summary>
    private static HitDetection AddHitbox(SceneObject o, GameManager.Id id)
    {
        var box = o.AddComponent<BoxCollider2D>();
        box.size = Data.hitboxSize;
        box.isTrigger = true;
        var hit = o.AddComponent<HitDetection>();
        hit.id = id;
        return hit;
    }

    /// <summary>The can's model, fizz and bubble, as children so the animations never move the body.</summary>
    private static void AddLooks(SceneObject o, SodaCan can, bool sealedUntilLaunch = true)
    {
        // The name has to match the one in BuildAnimations, or the tracks have nothing to move.
        // Renderer and shape are kept on the can so that skin and model can be changed later.
        var model = new SceneObject("Model", o);
        can.model = model.AddComponent<MeshRenderer>();
        can.modelShape = model.AddComponent<MeshFilter>();

        var fizz = new SceneObject("Fizz", o) { localPosition = Data.fizzAt };
        var emitter = fizz.AddComponent<ParticleEmitter>();
        emitter.emissionRate = Data.fizzRate;
        emitter.startSpeed = Data.fizzSpeed;
        emitter.direction = new Vector2(0f, 1f); // out of the can's top
        can.particle = emitter;
        if (sealedUntilLaunch) fizz.SetActive(false); // the flight opens it

        var bubble = new SceneObject("Bubble", o);
        var look = bubble.AddComponent<SpriteRenderer>();
        look.sprite = Art.Bubble;
        look.sortingOrder = 5;
        bubble.SetActive(false);
        can.bubble = bubble;
    }

    /// <summary>
    /// Callers pass the side they gave to StartPlace, so offset and direction describe the place
    /// where the can already stands.
    /// </summary>
    private static SodaLaunch AddFlight(SceneObject o, SceneObject spawn, int side, bool isComputer, ParticleEmitter? fizz)
    {
        var flight = o.AddComponent<SodaLaunch>();
        flight.spawnPoint = spawn;
        flight.offset = Data.startOffset;
        flight.direction = side;
        // Each racer has its own slowing value, so the computer can be tuned without touching the
        // player.
        flight.deacceleration = isComputer ? Data.computerDeacceleration : Data.deacceleration;
        flight.particles = fizz;
        flight.isComputer = isComputer;
        return flight;
    }

    /// <summary>
    /// Under a half turn of the spawn point, a local x of -1.5 lands 1.5 to its right, which is
    /// where StartPlace puts side 1 for an offset of 1.5.
    /// </summary>
    private static void AddLaunchPad(SceneObject spawn, int side)
    {
        var pad = new SceneObject("LaunchPad", spawn);
        // the spawn point is turned over (cans launch top-down), so its local frame is mirrored
        pad.localPosition = new Vector3(-Data.startOffset * side, 0.85f, 0.1f);
        // Cancels the spawn point's half turn, so the pad is drawn upright.
        pad.localRotation = Angles.FromZ(180f);
        var look = pad.AddComponent<SpriteRenderer>();
        look.sprite = Art.LaunchPad;
        look.sortingOrder = -2;
    }

    /// <summary>The title view, and below it in priority the closer, trembling view of the countdown.</summary>
    private static SceneObject BuildIdleCameras(SceneBuild scene)
    {
        // Stays active beneath the title view, so switching off the returned idle camera is enough
        // to bring it up.
        var charge = scene.Add("ChargeCamera");
        charge.localPosition = Rigs.chargePosition;
        var chargeRig = charge.AddComponent<VirtualCamera>();
        chargeRig.orthographicSize = Rigs.chargeSize;
        chargeRig.priority = Rigs.chargePriority;
        chargeRig.noiseAmplitude = Rigs.chargeShake;
        chargeRig.noiseFrequency = Rigs.chargeShakeFrequency;
        var chargeFit = charge.AddComponent<ResizeCamera>(); // closes in on every shape, as it does on the reference one
        chargeFit.vcam = chargeRig;
        // Set on this rig alone; the idle and flight cameras keep ResizeCamera's default reference
        // size.
        chargeFit.referenceSize = Rigs.chargeSize;

        var idle = scene.Add("IdleCamera");
        idle.localPosition = Rigs.idlePosition;
        var idleRig = idle.AddComponent<VirtualCamera>();
        idleRig.orthographicSize = Rigs.idleSize;
        idleRig.priority = Rigs.idlePriority;
        idle.AddComponent<ResizeCamera>().vcam = idleRig; // narrower screens see more, the bottom band stays below -6.8
        return idle;
    }

    /// <summary>Follows the player's can once the launch animation has played; off until then.</summary>
    private static void BuildFlightCamera(SceneObject o, SceneObject can)
    {
        // Completes the empty object made earlier in Build, now that there is a can to follow.
        var rig = o.AddComponent<VirtualCamera>();
        rig.follow = can;
        rig.followOffset = Rigs.flightOffset;
        rig.orthographicSize = Rigs.flightSize;
        rig.damping = Rigs.flightDamping;
        rig.priority = Rigs.flightPriority;
        o.AddComponent<ResizeCamera>().vcam = rig;
        o.AddComponent<LockCamera>().m_XPosition = Rigs.flightX; // the course stays centred while the can wraps
        o.SetActive(false);
    }

    /// <summary>
    /// Each state keys both scale and rotation of the model, so none depends on the pose the last
    /// one left. Launch calls launch and then setCamera at 0.45 s, its full length, before passing
    /// to Flying; if that length changes, both calls must move with it.
    /// </summary>
    private static AnimatorController BuildAnimations()
    {
        // Scale keys hold z at 1, so only width and height change; rotation keys carry degrees in
        // X.
        static Key4 S(float t, float x, float y) => new(t, new Vector4(x, y, 1f, 0f));
        static Key4 R(float t, float degrees) => new(t, new Vector4(degrees, 0f, 0f, 0f));
        const string model = "Model";

        // Width and height shift by 3% in opposite directions, and the first and last keys are
        // equal, so the loop has no jump.
        var idle = new AnimationState("Idle", 1.6f, loop: true)
            .With(new Track(model, AnimatedProperty.Scale, S(0f, 1f, 1f), S(0.8f, 1.03f, 0.97f), S(1.6f, 1f, 1f)))
            .With(new Track(model, AnimatedProperty.RotationZ, R(0f, 0f)));
        // a squash as the fizz builds, a stretch as it bursts, then the flight begins
        var launch = new AnimationState("Launch", 0.45f)
            .With(new Track(model, AnimatedProperty.Scale, S(0f, 1f, 1f), S(0.2f, 1.22f, 0.78f), S(0.35f, 0.86f, 1.18f), S(0.45f, 1f, 1f)))
            .With(new Track(model, AnimatedProperty.RotationZ, R(0f, 0f)))
            .Call(0.45f, nameof(SodaLaunch.launch))
            .Call(0.45f, nameof(SodaLaunch.setCamera))
            .Then("Flying");
        // Rocks from -3 to 3 degrees and back, ending where it began so the loop runs smoothly.
        // Launch, Hit and Item all lead here.
        var flying = new AnimationState("Flying", 0.6f, loop: true)
            .With(new Track(model, AnimatedProperty.Scale, S(0f, 1f, 1f)))
            .With(new Track(model, AnimatedProperty.RotationZ, R(0f, -3f), R(0.3f, 3f), R(0.6f, -3f)));
        // Drops at once to 0.85 of full size, then shakes through 16, -14 and 8 degrees before
        // settling at 0.
        var hit = new AnimationState("Hit", 0.4f)
            .With(new Track(model, AnimatedProperty.Scale, S(0f, 0.85f, 0.85f), S(0.4f, 1f, 1f)))
            .With(new Track(model, AnimatedProperty.RotationZ, R(0f, 0f), R(0.1f, 16f), R(0.2f, -14f), R(0.3f, 8f), R(0.4f, 0f)))
            .Then("Flying");
        // Makes one and a half turns while shrinking to a quarter. It has no Then, so unlike Hit
        // and Item it does not lead back to Flying.
        var die = new AnimationState("Die", 0.7f)
            .With(new Track(model, AnimatedProperty.Scale, S(0f, 1.1f, 1.1f), S(0.7f, 0.25f, 0.25f)))
            .With(new Track(model, AnimatedProperty.RotationZ, R(0f, 0f), R(0.7f, 540f)));
        // Swells to 1.3 by 0.12 s and is back at 1 by the end, the scale Flying holds, so the size
        // does not jump.
        var item = new AnimationState("Item", 0.35f)
            .With(new Track(model, AnimatedProperty.Scale, S(0f, 1f, 1f), S(0.12f, 1.3f, 1.3f), S(0.35f, 1f, 1f)))
            .With(new Track(model, AnimatedProperty.RotationZ, R(0f, 0f)))
            .Then("Flying");

        // Starts in Idle. The triggers are SodaLaunch's own constants, so both sides use one set
        // of names; Flying has no trigger and is reached through Then.
        return new AnimatorController("Idle")
            .Add(idle).Add(launch).Add(flying).Add(hit).Add(die).Add(item)
            .On(SodaLaunch.LaunchTrigger, "Launch")
            .On(SodaLaunch.HitTrigger, "Hit")
            .On(SodaLaunch.DieTrigger, "Die")
            .On(SodaLaunch.ItemTrigger, "Item");
    }
}
