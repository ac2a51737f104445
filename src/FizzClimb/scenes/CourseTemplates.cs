/*
 * Builds the course's coins, saws, power-ups, press, spike and finish line as trees of scene
 * objects with their components already wired. The group and power-up methods return a Template, a
 * lambda that builds a new tree each time it is run, so nothing is created before then. FillPools
 * hands these to the spawners, one per shape, along with the press builder. The spike and the
 * finish line are instead built straight away on a root the caller supplies. The animator
 * controllers are static and shared, and their tracks name child objects, so renaming a child
 * means changing its tracks too.
 */
using System.Numerics;
using FizzClimb.course;
using FizzClimb.hazards;
using FizzClimb.platform;
using static FizzClimb.scenes.RaceSceneData.Course;

namespace FizzClimb.scenes;

/// <summary>The course's templates and its fixed objects, built from the numbers in <see cref="RaceSceneData.Course"/>.</summary>
public static class CourseTemplates
{
    /// <summary>
    /// Stamped on the pickups inside coin groups; power-ups take their tag from their shape
    /// instead.
    /// </summary>
    public const string CoinTag = "Coin";
    public const string HazardTag = "Hazard";
    public const string PlasticTag = "Plastic";
    /// <summary>
    /// Borne by both the magnet item and its force field, so the tag alone cannot tell the two
    /// apart.
    /// </summary>
    public const string MagnetTag = "Magnet";

    // ---- animations ----

    private static readonly AnimatorController PlasticAnimation = new AnimatorController(Plastic.WaitingState)
        .Add(new AnimationState(Plastic.WaitingState, 1.2f, loop: true)
            .With(new Track("Look", AnimatedProperty.RotationZ, K(0f, V(-8)), K(0.6f, V(8)), K(1.2f, V(-8))))
            .With(new Track("Look", AnimatedProperty.Scale, K(0f, new Vector4(1, 1, 1, 0))))
            .With(new Track("Look", AnimatedProperty.Alpha, K(0f, V(1)))))
        .Add(new AnimationState(Plastic.BreakingState, 0.35f)
            .With(new Track("Look", AnimatedProperty.Scale, K(0f, new Vector4(1, 1, 1, 0)), K(0.35f, new Vector4(1.7f, 1.7f, 1, 0))))
            .With(new Track("Look", AnimatedProperty.Alpha, K(0f, V(1)), K(0.35f, V(0)))));

    /// <summary>
    /// Calls Spike's methods by name at set times, so BuildSpike puts the animator and the Spike on
    /// one root. Ready-up disables the hitbox and positions the spike at time 0, then reports
    /// completion at its end. The thrust takes the blade from 0 to spikeReach in 0.1 s, holds it
    /// until 0.4 s and draws it back to -spikeRetract; spikeThrustSeconds must stay above 0.4 or
    /// the keys fall out of order.
    /// </summary>
    private static readonly AnimatorController SpikeAnimation = new AnimatorController("Idle")
        .Add(new AnimationState("Idle", 0f)
            .With(new Track("TrackerMark", AnimatedProperty.Alpha, K(0f, V(0))))
            .With(new Track("Blade", AnimatedProperty.Position, K(0f, new Vector4(0, -spikeRetract, 0, 0)))))
        .Add(new AnimationState(Spike.ReadyUpTrigger, spikeReadyUpSeconds)
            .With(new Track("TrackerMark", AnimatedProperty.Alpha, K(0f, V(0)), K(0.3f, V(1))))
            .With(new Track("Blade", AnimatedProperty.Position, K(0f, Vector4.Zero)))
            .Call(0f, nameof(Spike.disableHitbox))
            .Call(0f, nameof(Spike.positionSpike))
            .Call(spikeReadyUpSeconds, nameof(Spike.setUpComplete)))
        .Add(new AnimationState(Spike.ThrustTrigger, spikeThrustSeconds)
            .With(new Track("Blade", AnimatedProperty.Position,
                K(0f, Vector4.Zero), K(0.1f, new Vector4(0, spikeReach, 0, 0)),
                K(0.4f, new Vector4(0, spikeReach, 0, 0)), K(spikeThrustSeconds, new Vector4(0, -spikeRetract, 0, 0))))
            .With(new Track("TrackerMark", AnimatedProperty.Alpha, K(0f, V(1)), K(spikeThrustSeconds, V(0))))
            .Call(spikeThrustSeconds, nameof(Spike.disableHitbox)))
        .On(Spike.ReadyUpTrigger, Spike.ReadyUpTrigger)
        .On(Spike.ThrustTrigger, Spike.ThrustTrigger);

    /// <summary>
    /// Packs a single number into X, which is where the rotation and alpha tracks here carry their
    /// value.
    /// </summary>
    private static Vector4 V(float x) => new(x, 0, 0, 0);

    private static Key4 K(float time, Vector4 value) => new(time, value);

    // ---- pieces ----

    private static SceneObject Sparkle(SceneObject parent)
    {
        var o = new SceneObject("Sparkle", parent);
        var fx = o.AddComponent<ParticleEmitter>();
        fx.burst = 10;
        fx.startColour = sparkleColour;
        fx.startSpeed = 2.5f;
        fx.lifetime = 0.35f;
        fx.spreadDegrees = 180f;
        // Zero steady emission leaves the burst of 10 as the whole effect.
        fx.emissionRate = 0f;
        // Starts switched off, so the sparkle does not play when the pickup is built.
        o.SetActive(false);
        return o;
    }

    /// <summary>A pickup: its look, its trigger, and the sparkle it leaves when taken.</summary>
    private static CoinManager Pickup(SceneObject o, string tag, Sprite sprite, Vector2 size, Vector2 collider)
    {
        o.tag = tag;
        var look = o.AddComponent<SpriteRenderer>();
        look.sprite = sprite;
        look.size = size;
        look.sortingOrder = 2;
        var box = o.AddComponent<BoxCollider2D>();
        // The trigger size is separate from the drawn size, so how easily an item is taken can be
        // tuned without changing its look.
        box.size = collider;
        var item = o.AddComponent<CoinManager>();
        item.sprite = look;
        item.particle = Sparkle(o);
        return item;
    }

    /// <summary>
    /// The collider and hazard tag sit on the blade, the picture and its Spin on a child, so the
    /// box does not turn with the drawing.
    /// </summary>
    private static SceneObject Blade(SceneObject parent, int index, Vector2 at)
    {
        var blade = new SceneObject("Blade" + index, parent) { tag = HazardTag };
        blade.localPosition = new Vector3(at, 0f);
        var box = blade.AddComponent<BoxCollider2D>();
        box.size = sawCollider;
        var look = new SceneObject("Look", blade);
        var sprite = look.AddComponent<SpriteRenderer>();
        sprite.sprite = Art.SawBlade;
        sprite.sortingOrder = 3;
        // Neighbours turn opposite ways: blades 0, 1 and 2 get +sawSpin, -sawSpin and +sawSpin.
        look.AddComponent<Spin>().degreesPerSecond = sawSpin * (index % 2 == 0 ? 1f : -1f);
        return blade;
    }

    /// <summary>
    /// The animator goes on the parent and the sprite on a child called Look, the name
    /// PlasticAnimation's tracks use. Breaking scales that child to 1.7 and leaves the parent's
    /// collider as it is.
    /// </summary>
    public static SceneObject PlasticPiece(SceneObject parent, Vector2 at)
    {
        var o = new SceneObject("Plastic", parent) { tag = PlasticTag };
        o.localPosition = new Vector3(at, 0f);
        o.AddComponent<BoxCollider2D>().size = plasticCollider;
        var look = new SceneObject("Look", o);
        var sprite = look.AddComponent<SpriteRenderer>();
        sprite.sprite = Art.Plastic;
        sprite.sortingOrder = 2;
        var plastic = o.AddComponent<Plastic>();
        plastic.range = plasticRange;
        o.AddComponent<Animator>().controller = PlasticAnimation;
        return o;
    }

    /// <summary>
    /// Builds the item and, under it, a Force child with the field's picture, catching box and
    /// pull. Magnet gets that child as its force, while the pull is centred on the item.
    /// </summary>
    public static SceneObject MagnetPiece(SceneObject parent, Vector2 at)
    {
        var o = new SceneObject("Magnet", parent) { tag = MagnetTag };
        o.localPosition = new Vector3(at, 0f);
        var sprite = o.AddComponent<SpriteRenderer>();
        sprite.sprite = Art.MagnetItem;
        sprite.sortingOrder = 3;
        var field = new SceneObject("Force", o) { tag = MagnetTag };
        var look = field.AddComponent<SpriteRenderer>();
        look.sprite = Art.MagnetField;
        // Diameter from radius: a radius of 2 draws a field 4 wide and 4 high.
        look.size = new Vector2(magnetRadius * 2f, magnetRadius * 2f);
        look.colour = new Colour(1, 1, 1, 0.55f);
        look.sortingOrder = 1;
        // a can is caught as it climbs into the field's lower edge; from then on the pull measures the distance
        // itself, so the trigger stays thin and is crossed in a few steps
        var catcher = field.AddComponent<BoxCollider2D>();
        catcher.size = new Vector2(magnetRadius * 2f, 0.5f);
        // With a radius of 2 the box centre lies 1.6 below the item, so the 0.5 high strip covers
        // 1.35 to 1.85 below it, just inside the drawn edge at 2.
        catcher.offset = new Vector2(0f, -magnetRadius * 0.8f);
        var pull = field.AddComponent<MagnetForce>();
        pull.pull = magnetPull;
        pull.radius = magnetRadius;
        pull.centre = o;
        o.AddComponent<Magnet>().force = field;
        return o;
    }

    // ---- templates ----

    public static Template CoinGroupTemplate(RaceSceneData.CoinGroupShape shape) => () =>
    {
        // Runs each time the template is invoked, so spawned groups share the shape's data but no
        // scene objects.
        var root = new SceneObject(shape.name);
        var group = root.AddComponent<CoinGroup>();
        // The order carries meaning: index 0 holds the minimum, index 1 the maximum.
        group.range.Add(shape.rangeMin);
        group.range.Add(shape.rangeMax);
        for (int i = 0; i < shape.coins.Length; i++)
        {
            var coin = new SceneObject("Coin" + i, root);
            coin.localPosition = new Vector3(shape.coins[i], 0f);
            // Each coin is listed in the group as well as parented to its root, so the group can
            // reach its CoinManagers directly.
            group.coins.Add(Pickup(coin, CoinTag, Art.Coin, Art.Coin.size, coinCollider));
        }
        return root;
    };

    public static Template SawGroupTemplate(RaceSceneData.SawGroupShape shape) => () =>
    {
        var root = new SceneObject(shape.name);
        var saw = root.AddComponent<Saw>();
        // Blade positions are local to the root, so moving the root shifts the group with its
        // spacing intact.
        for (int i = 0; i < shape.blades.Length; i++) saw.saws.Add(Blade(root, i, shape.blades[i]));
        // Plastic and magnet are optional: a null position fails the pattern and no piece is
        // built.
        if (shape.plastic is Vector2 p) PlasticPiece(root, p);
        if (shape.magnet is Vector2 m) MagnetPiece(root, m);
        return root;
    };

    public static Template PowerUpTemplate(RaceSceneData.PowerUpShape shape) => () =>
    {
        // Unlike a coin group, the root is itself the pickup, with no child item between.
        var root = new SceneObject(shape.name);
        Pickup(root, shape.tag, shape.sprite, shape.size, powerUpCollider);
        return root;
    };

    /// <summary>
    /// Lays out one side of the press. The caller passes x and lightX with opposite signs for the
    /// two jaws, so the same code gives mirrored halves. Press keeps the lamp, which starts off,
    /// and the renderer, which starts with the unlit sprite.
    /// </summary>
    private static SceneObject Jaw(SceneObject parent, string name, float x, Sprite unlit, float lightX)
    {
        var jaw = new SceneObject(name, parent) { tag = HazardTag };
        jaw.localPosition = new Vector3(x, 0f, 0f);
        var sprite = jaw.AddComponent<SpriteRenderer>();
        sprite.sprite = unlit;
        sprite.sortingOrder = 3;
        jaw.AddComponent<BoxCollider2D>().size = pressJawCollider;
        var light = new SceneObject("Light", jaw);
        light.localPosition = new Vector3(lightX, 0.62f, 0f);
        var lamp = light.AddComponent<SpriteRenderer>();
        lamp.sprite = Art.PressLight;
        lamp.sortingOrder = 4;
        light.SetActive(false);
        var press = jaw.AddComponent<Press>();
        press.light = light;
        press.spriteRenderer = sprite;
        return jaw;
    }

    /// <summary>
    /// Has the shape of a Template, so FillPools can pass the method itself. The root carries the
    /// trigger and the settings; the jaws and the exit box are children.
    /// </summary>
    public static SceneObject HydraulicPressTemplate()
    {
        var root = new SceneObject("HydraulicPress");
        var press = root.AddComponent<HydraulicPress>();
        var trigger = root.AddComponent<BoxCollider2D>();
        trigger.size = pressTriggerSize;
        trigger.offset = new Vector2(0f, pressTriggerY);
        press.distance = pressDistance;
        press.speed = pressSpeed;
        // The lit and unlit lists both run left then right, so one index picks the matching pair
        // for a side.
        press.spritesActivated.Add(Art.PressJawLeftLit);
        press.spritesActivated.Add(Art.PressJawRightLit);
        press.spritesInactive.Add(Art.PressJawLeft);
        press.spritesInactive.Add(Art.PressJawRight);
        // Half the jaw's width less 0.3 puts the lamp near the inner edge: a jaw 2 wide gives 0.7.
        // The right jaw takes the value negated, so both lamps sit towards the gap.
        float lightX = Art.PressJawLeft.size.X * 0.5f - 0.3f;
        // Jaw adds a Press to the object it returns, so this lookup finds one and the result is
        // not null.
        press.leftPresses.Add(Jaw(root, "JawLeft", -pressJawX, Art.PressJawLeft, lightX).GetComponent<Press>()!);
        press.rightPresses.Add(Jaw(root, "JawRight", pressJawX, Art.PressJawRight, -lightX).GetComponent<Press>()!);
        var exit = new SceneObject("Exit", root);
        exit.localPosition = new Vector3(0f, pressExitY, 0f);
        exit.AddComponent<BoxCollider2D>().size = pressExitSize;
        exit.AddComponent<ExitHydraulicPress>();
        return root;
    }

    /// <summary>The one spike: it rides under <paramref name="player"/> and aims at where the player was.</summary>
    public static Spike BuildSpike(SceneObject root, SceneObject player)
    {
        // Tracker, hitbox and height markers are children of this following root, so their local
        // places stay relative to it.
        var follow = root.AddComponent<HeightFollower>();
        follow.target = player;
        var tracker = new SceneObject("Tracker", root) { interpolated = true }; // moved on the physics steps
        var mark = new SceneObject("TrackerMark", tracker);
        mark.localPosition = new Vector3(0f, spikeTrackerMarkY, 0f);
        var markLook = mark.AddComponent<SpriteRenderer>();
        markLook.sprite = Art.SpikeBase;
        // Transparent from the start, matching the alpha 0 key of the Idle state; the ready-up
        // state fades it in over 0.3 s.
        markLook.colour = new Colour(1, 1, 1, 0);
        markLook.sortingOrder = 5;

        var hitbox = new SceneObject("Hitbox", root) { tag = HazardTag };
        hitbox.localPosition = new Vector3(0f, spikeHiddenY, 0f);
        var blade = new SceneObject("Blade", hitbox);
        // the hurting box rides on the tip the animation moves, so it is wherever the blade is drawn
        var tip = new SceneObject("Tip", blade) { tag = HazardTag };
        var box = tip.AddComponent<BoxCollider2D>();
        box.size = spikeCollider;
        var tipLook = tip.AddComponent<SpriteRenderer>();
        tipLook.sprite = Art.Spike;
        tipLook.sortingOrder = 4;
        var shaft = new SceneObject("Shaft", blade);
        // Sets the shaft under the tip with an overlap of 0.2, so no gap shows. With a tip 1 high
        // and a shaft 4 high the centre goes to -2.3, which puts the shaft's top at -0.3 and the
        // tip's bottom at -0.5.
        shaft.localPosition = new Vector3(0f, -(Art.Spike.size.Y * 0.5f + spikeShaftSize.Y * 0.5f) + 0.2f, 0f);
        var shaftLook = shaft.AddComponent<SpriteRenderer>();
        shaftLook.sprite = Art.SpikeShaft;
        shaftLook.size = spikeShaftSize;
        shaftLook.sortingOrder = 3;

        // Empty markers: Spike gets its two heights as objects in the scene rather than as
        // numbers, and they travel with the root.
        var hidden = new SceneObject("HiddenHeight", root) { localPosition = new Vector3(0f, spikeHiddenY, 0f) };
        var ready = new SceneObject("ReadyHeight", root) { localPosition = new Vector3(0f, spikeReadyY, 0f) };

        var spike = root.AddComponent<Spike>();
        spike.hitbox = hitbox;
        spike.trackerTransform = tracker;
        spike.hiddenHeight = hidden;
        spike.readyHeight = ready;
        spike.playerTransform = player;
        spike.speed = spikeRiseSpeed;
        spike.trackingSpeed = spikeTrackingSpeed;
        // the blade's keys are its places under the hitbox, not steps from wherever a state found it
        var animator = root.AddComponent<Animator>();
        animator.additivePosition = false;
        animator.controller = SpikeAnimation;
        return spike;
    }

    /// <summary>The finish line: a checkered band with a trigger wider than the course.</summary>
    public static Goal BuildFinishLine(SceneObject root)
    {
        var look = root.AddComponent<SpriteRenderer>();
        look.sprite = Art.FinishLine;
        look.sortingOrder = 1;
        root.AddComponent<BoxCollider2D>().size = finishCollider;
        return root.AddComponent<Goal>();
    }

    // ---- the pools ----

    public static void FillPools(CoinSpawn coins, SawSpawn saws, PowerUpSpawn powerUps, HydraulicPressSpawn presses)
    {
        // Adds to the spawners' lists without clearing them, so a second call on the same spawners
        // would double the entries. Coins get no xRange here, as each coin group carries its own
        // range.
        coins.type = Spawnable.SpawnType.Coin;
        foreach (var shape in coinGroups) coins.configurations.Add(CoinGroupTemplate(shape));
        saws.type = Spawnable.SpawnType.Saw;
        saws.xRange = sawXRange;
        foreach (var shape in sawGroups) saws.configurations.Add(SawGroupTemplate(shape));
        powerUps.type = Spawnable.SpawnType.PowerUp;
        powerUps.xRange = powerUpXRange;
        // Written out in full because the parameter powerUps hides the course's list of the same
        // name.
        foreach (var shape in RaceSceneData.Course.powerUps) powerUps.Powerups.Add(PowerUpTemplate(shape));
        presses.type = Spawnable.SpawnType.HydraulicPress;
        // The method is handed over, not called; a press is built when the delegate is invoked.
        presses.hydraulicPress = HydraulicPressTemplate;
    }
}
