/*
 * Checks what cans do to coins, plastic, magnets and the finish line, and how the mirror clones
 * take part. PickupTests mostly spawns single course pieces into a CourseWorld, GoalTests loads a
 * small scene with a GameManager through its Rig, and the clone tests step a whole RaceRun. Where
 * only the rule for a contact matters, a test calls OnTriggerContact itself; where movement
 * matters, it sets velocities and lets the physics bring the boxes together.
 */
using System.Numerics;
using FizzClimb.can;
using FizzClimb.hazards;
using FizzClimb.match;
using FizzClimb.platform;
using FizzClimb.scenes;
using FizzClimb.Tests.course;

namespace FizzClimb.Tests.hazards;

public class PickupTests
{
    /// <summary>
    /// Builds the coin group with the given index in the course data and spawns it. The group is
    /// live on return, so a caller moves it by setting its position afterwards.
    /// </summary>
    private static CoinGroup Group(CourseWorld world, int shape = 0)
    {
        var root = CourseTemplates.CoinGroupTemplate(RaceSceneData.Course.coinGroups[shape])();
        world.Spawn(root);
        return root.GetComponent<CoinGroup>()!;
    }

    [Fact]
    public void ACanFlyingThroughACoinColumnTakesEveryCoinOnceAndAReplacedGroupShowsThemAgain()
    {
        using var world = new CourseWorld();
        var group = Group(world);
        group.gameObject.position = new Vector3(0, 5, 0);
        var (can, _) = world.Can(new Vector2(0, 0), GameManager.Id.Computer);
        var body = can.GetComponent<RigidBody2D>()!;
        // At 8 units a second the can covers up to 12.8 units in 1.6 s if nothing slows it, which
        // takes it through the group placed at height 5.
        body.velocity = new Vector2(0, 8);
        world.RunSeconds(1.6f);

        Assert.All(group.coins, c =>
        {
            Assert.False(c.Available);
            Assert.False(c.sprite!.enabled);
            Assert.True(c.particle!.activeSelf);
        });

        // placed again ahead of the same can: every coin shows and is taken again
        group.gameObject.position = can.position + new Vector3(0, 2, 0);
        // The can gets no new velocity: what is left of its climb has to carry it through the
        // group, now 2 units above it. The coins are checked before time runs on, since the can
        // would soon take them again.
        group.resetItems();
        Assert.All(group.coins, c => Assert.True(c.Available && c.sprite!.enabled && !c.particle!.activeSelf));
        world.RunSeconds(1.2f);
        Assert.All(group.coins, c => Assert.False(c.Available));
    }

    [Fact]
    public void TheMirrorClonesSleepInTheWorldWhileTheyStandAsideAndFollowTheCanWhenItNearsAnEdge()
    {
        using var race = new FizzClimb.Tests.match.RaceRun(level: 30);
        race.match.startGame();
        race.match.finishCharging();
        race.StepUntil(() => race.match.state == RaceState.RaceFlight, 600, "the launch");
        var player = race.player;
        var bodies = race.match.clones.Select(c => c.GetComponent<RigidBody2D>()!.body!).ToArray();
        race.StepUntil(() =>
        {
            // Written again at each check, because the race goes on moving the can between steps.
            // Held near the middle, it needs no clone at either edge, so the clones' bodies can
            // fall asleep.
            player.position = player.position with { X = 0.5f };
            return bodies.All(b => !b.Awake);
        }, 10, "the clones asleep");

        // A negative dir marks the clone that stands to the left of the can; it is the one needed
        // when the can nears the right edge.
        var left = race.match.clones.Single(c => c.GetComponent<SodaClone>()!.dir < 0);
        var parkedAt = left.position;
        for (int i = 0; i < 3; i++)
        {
            player.position = player.position with { X = 2.9f };
            race.Step();
        }
        Assert.NotEqual(parkedAt, left.position);
        // With the can held at 2.9, this range puts the clone 5.4 to 6.4 units to its left, at the
        // opposite edge.
        Assert.InRange(left.position.X, -3.5f, -2.5f);
        Assert.True(left.GetComponent<RigidBody2D>()!.body!.Awake);
    }

    /// <summary>
    /// The last two tags differ from "Player" only in case or by a trailing space, so the match has
    /// to be exact.
    /// </summary>
    [Theory]
    [InlineData("Coin")]
    [InlineData("Hazard")]
    [InlineData("player")]
    [InlineData("Player ")]
    public void OnlyARacingCanTakesAnItem(string tag)
    {
        using var world = new CourseWorld();
        var coin = Group(world).coins[0];
        coin.OnTriggerContact(world.Other(tag));
        Assert.True(coin.Available);
        Assert.True(coin.sprite!.enabled);
    }

    [Fact]
    public void PlasticWithoutRangeLandsInTheMiddle()
    {
        using var world = new CourseWorld();
        var parent = new SceneObject("Group") { localPosition = new Vector3(2f, 10, 0) };
        var o = CourseTemplates.PlasticPiece(parent, new Vector2(1, 1));
        // The range is set before the spawn because the piece takes its x when it is enabled. The
        // parent at 2 and the offset of 1 would give x 3; a zero range gives world x 0, while the
        // height stays 10 + 1 = 11.
        o.GetComponent<Plastic>()!.range = 0f;
        world.Spawn(parent);
        Assert.Equal(new Vector3(0, 11, 0), o.position);
    }

    [Fact]
    public void PlasticTakesAWorldXWithinItsRangeOnEveryEnableAndWaits()
    {
        using var world = new CourseWorld(seed: 3);
        var parent = new SceneObject("Group") { localPosition = new Vector3(2.5f, 10, 0) };
        var o = CourseTemplates.PlasticPiece(parent, new Vector2(0, 1));
        world.Spawn(parent);
        var plastic = o.GetComponent<Plastic>()!;
        var xs = new List<float>();
        // Switching the parent off and on enables the piece again, and each enable draws a new x
        // and returns the animator to waiting. The parent stands at 2.5, so an x drawn in local
        // space would leave the range.
        for (int i = 0; i < 50; i++)
        {
            parent.SetActive(false);
            parent.SetActive(true);
            xs.Add(o.position.X);
            Assert.Equal(Plastic.WaitingState, plastic.animator!.currentState);
        }
        Assert.All(xs, x => Assert.InRange(x, -plastic.range, plastic.range));
        // The draws can spread over twice the range. A spread above one range shows that x is
        // really drawn anew and covers both sides of the middle.
        Assert.True(xs.Max() - xs.Min() > plastic.range);
    }

    [Fact]
    public void PlasticBreaksWhenACanTouchesItAndStaysSolid()
    {
        using var world = new CourseWorld();
        var o = CourseTemplates.PlasticPiece(new SceneObject("Group"), Vector2.Zero);
        world.Spawn(o.parent!);
        var plastic = o.GetComponent<Plastic>()!;

        plastic.OnTriggerContact(world.Other("Coin"));
        Assert.Equal(Plastic.WaitingState, plastic.animator!.currentState);
        plastic.OnTriggerContact(world.Other("Player"));
        Assert.Equal(Plastic.BreakingState, plastic.animator.currentState);
        // Breaking changes only the animation state: the collider stays on and the tag stays
        // "Plastic", so the piece can still be touched while it breaks.
        Assert.True(o.GetComponent<BoxCollider2D>()!.enabled);
        Assert.Equal("Plastic", o.tag);
    }

    [Fact]
    public void AMagnetsForceRunsThreeSecondsFromTheFirstOfQuickEnables()
    {
        using var world = new CourseWorld();
        var parent = new SceneObject("Group");
        var magnetObject = CourseTemplates.MagnetPiece(parent, Vector2.Zero);
        world.Spawn(parent);
        var force = magnetObject.GetComponent<Magnet>()!.force!;
        Assert.True(force.activeSelf);

        world.RunSeconds(1f);
        // This enable comes 1 s into the force's run and must not extend it. The force is still on
        // at 2.95 s and off at 3.05 s, whereas a restarted run would last until 4 s.
        parent.SetActive(false);
        parent.SetActive(true);
        world.RunSeconds(1.95f);
        Assert.True(force.activeSelf);
        world.RunSeconds(0.1f);
        Assert.False(force.activeSelf);
        // Reaches 4.55 s, beyond the end of any run counted from the second enable, to show that
        // the force does not come back.
        world.RunSeconds(1.5f);
        Assert.False(force.activeSelf);

        // Once a run is over, an enable starts a full new one: on at 2.9 s and off at 3.1 s,
        // counted from here.
        parent.SetActive(false);
        parent.SetActive(true);
        Assert.True(force.activeSelf);
        world.RunSeconds(2.9f);
        Assert.True(force.activeSelf);
        world.RunSeconds(0.2f);
        Assert.False(force.activeSelf);
    }

    [Fact]
    public void TheMagnetPullsACanThatClimbsIntoItsFieldSidewaysTowardsIt()
    {
        using var world = new CourseWorld();
        var parent = new SceneObject("Group") { localPosition = new Vector3(0, 10, 0) };
        var magnetObject = CourseTemplates.MagnetPiece(parent, new Vector2(2f, 0));
        world.Spawn(parent);
        var field = magnetObject.GetComponent<Magnet>()!.force!.GetComponent<MagnetForce>()!;

        // two cans climb into the field from below, one of them not a racer
        var (can, _) = world.Can(new Vector2(0.5f, 10f - field.radius - 0.5f));
        // This can is the control: it starts at the same height and climbs at the same speed, but
        // its tag is not a racer's, so its x must stay at -0.5.
        var (other, _) = world.Can(new Vector2(-0.5f, 10f - field.radius - 0.5f), tag: "Untagged");
        can.GetComponent<RigidBody2D>()!.velocity = new Vector2(0, 3f);
        other.GetComponent<RigidBody2D>()!.velocity = new Vector2(0, 3f);
        world.RunSeconds(1.2f);
        float pulled = can.position.X;
        // The can started at x 0.5 and the magnet is at x 2, so it must have moved towards the
        // magnet without passing it.
        Assert.True(pulled > 0.6f, $"pulled to {pulled}");
        Assert.True(pulled < 2f);
        Assert.Equal(-0.5f, other.position.X, 4);

        // out of reach: let go
        can.GetComponent<RigidBody2D>()!.velocity = Vector2.Zero;
        // The velocity is zeroed before this move; sideways speed left over from the pull would
        // change x even with no force acting.
        can.position = new Vector3(-3f, 10f, 0);
        world.Run(5);
        Assert.Equal(-3f, can.position.X, 4);
    }
}

public class GoalTests
{
    /// <summary>A match started for real (singletons, save, running) with a finish line.</summary>
    private sealed class Rig : IDisposable
    {
        public readonly Engine engine = new(seed: 1);
        public readonly Goal goal;
        public readonly GameManager match;

        /// <summary>
        /// Loads a scene with the long-lived objects, a match at level 7 and a finish line joined
        /// to it. LoadSceneNow runs the scene builder before it returns, so g and m are set when
        /// they are read below. The overrides are put on the engine first because the builder reads
        /// them.
        /// </summary>
        public Rig()
        {
            TestOverrides.Set(engine, new TestOverrides { level = 7 });
            Goal? g = null;
            GameManager? m = null;
            engine.RegisterScene("Finish", scene =>
            {
                LongLived.Build(scene, TestOverrides.Of(scene.engine));
                m = scene.Add("Match").AddComponent<GameManager>();
                m.setLevelTest = true;
                m.levelToSetTest = 7;
                var line = scene.Add("FinishLine");
                g = CourseTemplates.BuildFinishLine(line);
                m.goal = g;
            });
            engine.LoadSceneNow("Finish");
            goal = g!;
            match = m!;
        }

        /// <summary>
        /// Spawns a can that has a box and an id but no body. No physics moves it to the line; the
        /// test passes the returned box to the goal as the contact.
        /// </summary>
        public BoxCollider2D Racer(GameManager.Id id, string tag = "Player")
        {
            var o = new SceneObject("Can") { tag = tag };
            var box = o.AddComponent<BoxCollider2D>();
            o.AddComponent<HitDetection>().id = id;
            engine.Spawn(o);
            return box;
        }

        public void Dispose()
        {
            engine.Dispose();
        }
    }

    /// <summary>
    /// A player's win raises the level from 7 to 8. When the computer is first the level stays 7,
    /// and the player's later contact must not raise it either.
    /// </summary>
    [Theory]
    [InlineData(GameManager.Id.Player, GameManager.Id.Computer, 8)]
    [InlineData(GameManager.Id.Computer, GameManager.Id.Player, 7)]
    public void TheFirstCanAtTheLineWinsAndTheSecondChangesNothing(GameManager.Id first, GameManager.Id second, int levelAfter)
    {
        using var rig = new Rig();
        Assert.Equal(GameManager.Id.none, rig.goal.getWinningId());
        Assert.True(rig.match.running);

        rig.goal.OnTriggerContact(rig.Racer(first));
        rig.goal.OnTriggerContact(rig.Racer(second));

        Assert.Equal(first, rig.goal.getWinningId());
        Assert.Equal(first, rig.match.winningId);
        Assert.False(rig.match.running);
        Assert.Equal(levelAfter, rig.match.level);
    }

    [Fact]
    public void TwoCansCrossingInOnePhysicsStepLeaveTheFirstContactAsWinner()
    {
        using var rig = new Rig();
        rig.goal.gameObject.position = new Vector3(0, 3, 0);
        var cans = new List<SceneObject>();
        // Both cans start at height 0 and get the same speed, so they reach the line at height 3
        // together, one on each side of the middle.
        foreach (var (id, x) in new[] { (GameManager.Id.Computer, -1f), (GameManager.Id.Player, 1f) })
        {
            var o = new SceneObject("Can") { tag = "Player", localPosition = new Vector3(x, 0, 0) };
            o.AddComponent<RigidBody2D>();
            var trigger = new SceneObject("Trigger", o) { tag = "Player" };
            trigger.AddComponent<BoxCollider2D>().size = new Vector2(0.7f, 1.2f);
            trigger.AddComponent<HitDetection>().id = id;
            rig.engine.Spawn(o);
            cans.Add(o);
        }
        rig.engine.Frame(0f);
        foreach (var c in cans) c.GetComponent<RigidBody2D>()!.velocity = new Vector2(0, 10);
        for (int i = 0; i < 60; i++) rig.engine.Frame(1f / 60f);

        // Either can may be the first contact, so no winner is named; what counts is that the goal
        // and the match agree on one.
        Assert.NotEqual(GameManager.Id.none, rig.goal.getWinningId());
        Assert.Equal(rig.goal.getWinningId(), rig.match.winningId);
        Assert.Equal(RaceState.Ended, rig.match.state);
    }

    [Fact]
    public void AMirrorCloneFlyingAcrossTheLineMakesThePlayerWin()
    {
        using var race = new FizzClimb.Tests.match.RaceRun(level: 3);
        race.EmptyCourse();
        race.match.startGame();
        race.match.finishCharging();
        race.StepUntil(() => race.match.state == RaceState.RaceFlight, 600, "the launch");
        // the player's own box is off, so only a clone can touch the line; the can flies by the right edge,
        // where the clone on its left stands inside the course
        var player = race.player;
        player.hitDetection!.disableHitbox();
        var clone = race.match.clones.Single(c => c.GetComponent<SodaClone>()!.dir < 0);
        var line = race.match.goal!.gameObject;
        race.Step();
        // The line is placed 3 units above the can's present height, so the clone still has to fly
        // up into it.
        line.position = new Vector3(0f, player.position.Y + 3f, 0f);

        race.StepUntil(() =>
        {
            // Keeps the can at the right edge on every step; if it drifted to the middle, the
            // clone would stand aside and miss the line.
            player.position = player.position with { X = 2.9f };
            return race.match.state == RaceState.Ended;
        }, 300, "the finish");

        // The clone's crossing counts under the player's id, both in the match and in the goal.
        Assert.Equal(GameManager.Id.Player, race.match.winningId);
        Assert.Equal(GameManager.Id.Player, race.match.goal.getWinningId());
        Assert.True(clone.gameObject.activeInHierarchy);
        Assert.InRange(clone.position.X, -3f, -2f);
        Assert.InRange(clone.position.Y, line.position.Y - 1.5f, line.position.Y + 1.5f);
    }

    [Theory]
    [InlineData("Coin")]
    [InlineData("Hazard")]
    [InlineData("player")]
    public void AnythingButARacingCanLeavesTheLineOpen(string tag)
    {
        using var rig = new Rig();
        // The can carries the valid Player id, so only its tag can be what keeps it from winning.
        rig.goal.OnTriggerContact(rig.Racer(GameManager.Id.Player, tag));
        Assert.Equal(GameManager.Id.none, rig.goal.getWinningId());
        Assert.True(rig.match.running);
    }
}
