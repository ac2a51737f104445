/*
 * Follows a spawner's step from the height check through the draw and the spacing rules to the
 * placement and its effects: warning markers, the fading HUD and the target for the computer's
 * steering. SpawnerRig builds the wired world, and its FakePools put one object at a set x and log
 * the calls they get. A test usually fixes the draw with Only, climbs with Step and then reads the
 * pools' counters and the spawner's fields. The rig owns its world, so it has to be disposed.
 */
using System.Numerics;
using FizzClimb.can;
using FizzClimb.course;
using FizzClimb.hazards;
using FizzClimb.hud;
using FizzClimb.match;
using FizzClimb.platform;

namespace FizzClimb.Tests.course;

/// <summary>A spawner wired to five recording pools, a spawn point, markers and the computer's steering.</summary>
internal sealed class SpawnerRig : IDisposable
{
    public readonly CourseWorld world;
    public readonly GameManager match;
    public readonly SpawnerManager spawner;
    public readonly FakePool saw, coin, powerUp, spike, press;
    public readonly SceneObject point;
    public readonly AIControls ai;
    public readonly List<SceneObject> markers = new();

    public SpawnerRig(int level = 5, int markerCount = 3)
    {
        world = new CourseWorld();
        match = world.Match(level);
        point = world.Spawn(new SceneObject("Point") { localPosition = new Vector3(0, 0, 0) });
        ai = world.Add<AIControls>("Computer");

        // the screen overlay: its scale turns canvas units into pixels, as on a half-size screen
        var canvas = new SceneObject("Overlay") { localScale = new Vector3(0.5f, 0.5f, 1f) };
        canvas.AddComponent<Canvas>();
        for (int i = 0; i < markerCount; i++)
        {
            // A local height of 600 under the half-size canvas is 300 pixels, the height the
            // marker test expects to be kept.
            var m = new SceneObject("Warning" + i, canvas) { localPosition = new Vector3(0, 600, 0) };
            m.AddComponent<UiRect>().anchor = Vector2.Zero;
            m.AddComponent<EnableCounter>();
            markers.Add(m);
        }
        world.Spawn(canvas);

        var o = new SceneObject("Spawner");
        spawner = o.AddComponent<SpawnerManager>();
        saw = Pool(o, Spawnable.SpawnType.Saw);
        coin = Pool(o, Spawnable.SpawnType.Coin);
        powerUp = Pool(o, Spawnable.SpawnType.PowerUp);
        spike = Pool(o, Spawnable.SpawnType.Spike);
        press = Pool(o, Spawnable.SpawnType.HydraulicPress);
        spawner.sawSpawn = saw;
        spawner.coinSpawn = coin;
        spawner.powerUpSpawn = powerUp;
        spawner.spikeSpawn = spike;
        spawner.hydraulicPressSpawn = press;
        spawner.spawnPoint = point;
        spawner.yOffset = 10f;
        spawner.ai = ai;
        spawner.warnings = markers;
        // The spawner goes in last, with its pools and references set, because Spawn runs its
        // start steps at once.
        world.Spawn(o);
        // Steps stop early while the maximum height is 0, so one has to be set. This one leaves
        // room for over a hundred steps of eight units.
        spawner.setMaxHeight(1000f);
    }

    private static FakePool Pool(SceneObject o, Spawnable.SpawnType type)
    {
        var p = o.AddComponent<FakePool>();
        p.type = type;
        return p;
    }

    /// <summary>Every draw picks this pool.</summary>
    public void Only(FakePool pool) => spawner.spawns = [new Chance(1f, pool)];

    /// <summary>One spawn step 8 units above the last one.</summary>
    public void Step() => spawner.spawn(spawner.lastHeight + 8f);

    public void Dispose() => world.Dispose();
}

/// <summary>Counts how often its object was switched on.</summary>
internal sealed class EnableCounter : Component
{
    /// <summary>
    /// May already be above zero once the object is spawned, so tests compare it with an earlier
    /// reading and not with a fixed number.
    /// </summary>
    public int enables;
    protected internal override void OnEnable() => enables++;
}

public class SpawnStepTests
{
    /// <summary>
    /// A gap of exactly eight is enough. From 8 to 40 there is room for four steps, yet one element
    /// is placed and lastHeight jumps to 40: heights that were passed over are not made up.
    /// </summary>
    [Theory]
    [InlineData(0f, 7f, false)]
    [InlineData(0f, 7.99f, false)]
    [InlineData(0f, 8f, true)]
    [InlineData(8f, 15f, false)]
    [InlineData(8f, 16f, true)]
    [InlineData(8f, 40f, true)]
    public void AStepNeedsEightUnitsSinceTheLastTakenOne(float last, float current, bool taken)
    {
        using var rig = new SpawnerRig();
        rig.Only(rig.saw);
        rig.spawner.lastHeight = last;

        rig.spawner.spawn(current);

        Assert.Equal(taken ? 1 : 0, rig.saw.spawns);
        Assert.Equal(taken ? current : last, rig.spawner.lastHeight);
    }

    [Fact]
    public void AboveTheMaximumHeightNothingIsPlacedUnlessASideIsForced()
    {
        using var rig = new SpawnerRig();
        rig.Only(rig.saw);
        // The stored maximum lies 15 below the height given, 115 - 15 = 100. The step at exactly
        // 100 still counts; the one at 108 is refused and leaves lastHeight alone, so the same
        // height can be tried again below.
        rig.spawner.setMaxHeight(115f);
        Assert.Equal(100f, rig.spawner.maxHeight);
        rig.spawner.lastHeight = 92f;

        rig.spawner.spawn(100f);
        rig.spawner.spawn(108f);
        Assert.Equal(1, rig.saw.spawns);
        Assert.Equal(100f, rig.spawner.lastHeight);

        // Forcing a side lifts the height limit and also replaces the draw: coins are placed
        // although the table holds only saws.
        rig.spawner.setSpawnDir(1);
        rig.spawner.spawn(108f);
        Assert.Equal(1, rig.coin.spawns);
        Assert.Equal(1, rig.saw.spawns);
    }

    [Fact]
    public void BeforeLaunchEveryStepStopsEarly()
    {
        using var rig = new SpawnerRig();
        rig.spawner.spawns = new List<Chance>();
        rig.spawner.maxHeight = 0f;
        // A height of 3 fails the gap of eight. A height of 12 passes it but lies above the
        // maximum of 0, so the empty table is not drawn from and lastHeight stays at 0.
        rig.spawner.spawn(3f);
        rig.spawner.spawn(12f);
        Assert.Equal(0f, rig.spawner.lastHeight);
        Assert.Equal(0, rig.coin.spawns);
    }

    [Theory]
    [InlineData(1, 1.85f)]
    [InlineData(-1, -2f)]
    public void TheTutorialForcesCoinsOntoItsSide(int dir, float x)
    {
        using var rig = new SpawnerRig(level: 1);
        rig.Only(rig.saw);
        // The forced side overrides the x the pool chose. Right and left are not mirror images:
        // 1.85 against -2. The second step shows that the override is not used up by one
        // placement.
        rig.coin.placeX = 0.3f;
        rig.spawner.setSpawnDir(dir);

        rig.Step();
        rig.Step();

        Assert.Equal(0, rig.saw.spawns);
        Assert.Equal(2, rig.coin.spawns);
        Assert.Equal(x, rig.coin.placed!.position.X);
        Assert.Equal(0f, rig.coin.placed.position.Z);
    }

    [Fact]
    public void APressNeverFollowsASpike()
    {
        using var rig = new SpawnerRig(level: 30);
        rig.Only(rig.press);
        rig.Step(); // first placement: no previous pool, the press stands
        Assert.Equal(1, rig.press.spawns);
        // A placed press blocks further placements until a can leaves it. No can passes here, so
        // the test lifts the block itself.
        rig.spawner.enableSpawn();

        rig.Only(rig.spike);
        rig.Step();
        // The draw still yields a press, but the spike just before it turns the placement into
        // coins, which then count as the previous element.
        rig.Only(rig.press);
        rig.Step();
        Assert.Equal(1, rig.press.spawns);
        Assert.Equal(1, rig.coin.spawns);
        Assert.Same(rig.coin, rig.spawner.lastSpawnable);

        rig.Step(); // after the coins, a press again
        Assert.Equal(2, rig.press.spawns);
    }

    [Theory]
    [InlineData("saw", "spike")]
    [InlineData("spike", "saw")]
    public void ASpikeAndASawGroupStandTwoElementsApart(string first, string then)
    {
        using var rig = new SpawnerRig(level: 30);
        FakePool Pool(string name) => name == "saw" ? rig.saw : rig.spike;
        rig.Only(Pool(first));
        rig.Step();
        rig.Only(Pool(then));
        // With the first hazard at height 8, the other draw becomes coins at 16 and 24 and is laid
        // as drawn at 32.
        rig.Step();
        rig.Step();
        Assert.Equal(2, rig.coin.spawns);
        Assert.Equal(0, Pool(then).spawns);
        rig.Step(); // after two coin groups, the same draw stands
        Assert.Same(Pool(then), rig.spawner.lastSpawnable);
        Assert.Equal(1, Pool(then).spawns);
    }

    [Fact]
    public void APowerUpBetweenCountsTowardsTheGapAndANewRaceStartsClear()
    {
        using var rig = new SpawnerRig(level: 30);
        rig.Only(rig.saw);
        rig.Step();
        rig.Only(rig.powerUp);
        rig.Step();
        // The power-up has already filled one of the two places between saw and spike, so a single
        // coin group is enough before the spike stands.
        rig.Only(rig.spike);
        rig.Step();
        Assert.Equal(1, rig.coin.spawns); // one element after the power-up still
        rig.Step();
        Assert.Equal(1, rig.spike.spawns);

        // Without clearing the history, the saw drawn next would be turned into coins, because a
        // spike was placed just before. Step climbs from lastHeight, so it works from whatever
        // height the restart leaves.
        rig.spawner.startSpawning(); // the next race: the last race's spike holds nothing back
        rig.Only(rig.saw);
        rig.Step();
        Assert.Equal(2, rig.saw.spawns);
    }

    [Theory]
    // x of the saw group, pool placed next, its x, where it ends
    [InlineData(0.9f, "coin", 0.4f, -0.4f)]
    [InlineData(0.9f, "coin", -0.4f, -0.4f)]
    [InlineData(-0.9f, "coin", -0.4f, 0.4f)]
    [InlineData(0.9f, "powerUp", 1.2f, -1.2f)]
    [InlineData(0.9f, "saw", 0.5f, 0.5f)]
    [InlineData(0f, "coin", 0.3f, -0.3f)]
    [InlineData(-0.5f, "coin", 0f, 0f)]
    public void ACoinGroupOrPowerUpMovesAwayFromTheSawGroupBeforeIt(float sawX, string next, float nextX, float expected)
    {
        using var rig = new SpawnerRig();
        rig.saw.placeX = sawX;
        rig.Only(rig.saw);
        rig.Step();
        // A saw group at x 0 counts as standing on the right. A following coin group at 0.3 is
        // therefore mirrored to -0.3, while one already on the other side, such as -0.4 after a
        // saw at 0.9, keeps its place.
        Assert.Equal(sawX >= 0 ? 1 : -1, rig.spawner.lastSpawnDir);

        var pool = next switch { "coin" => rig.coin, "powerUp" => rig.powerUp, "spike" => rig.spike, _ => rig.saw };
        pool.placeX = nextX;
        rig.Only(pool);
        rig.Step();

        Assert.Equal(expected, pool.placed!.position.X);
    }

    [Fact]
    public void OnlyTheSawGroupJustBeforeCounts()
    {
        using var rig = new SpawnerRig();
        rig.saw.placeX = 0.9f;
        rig.coin.placeX = 0.4f;
        rig.Only(rig.saw);
        rig.Step();
        rig.Only(rig.coin);
        rig.Step();
        // The coin group was mirrored to -0.4, and the side is forgotten once it is placed. On the
        // next step the pool puts it back at 0.4, where it now stays.
        Assert.Equal(0, rig.spawner.lastSpawnDir);
        rig.Step(); // a coin group after a coin group is never mirrored
        Assert.Equal(0.4f, rig.coin.placed!.position.X);
    }

    /// <summary>
    /// Either the element's own x or that of its first part must lie above 0.7; exactly 0.7 does
    /// not fade. At 0.2 with a part at 0.9 the part decides, at 1.5 with a part at -1 the element
    /// does.
    /// </summary>
    [Theory]
    [InlineData(0.7f, null, false)]
    [InlineData(0.71f, null, true)]
    [InlineData(-2f, null, false)]
    [InlineData(0.2f, 0.9f, true)]
    [InlineData(0.2f, 0.7f, false)]
    [InlineData(1.5f, -1f, true)]
    public void TheHudFadesForAnElementFarRight(float x, float? firstPartX, bool fades)
    {
        using var world = new CourseWorld();
        List<SceneObject>? parts = null;
        if (firstPartX is float px)
        {
            parts = [world.Spawn(new SceneObject("Part") { localPosition = new Vector3(px, 0, 0) })];
        }
        Assert.Equal(fades, SpawnerManager.fadesHud(x, parts));
    }

    /// <summary>
    /// The check uses the final place, after a side is forced: with side 1 an element at -1 ends at
    /// 1.85 and fades the HUD, with side -1 one at 2 ends at -2 and does not.
    /// </summary>
    [Theory]
    // side override (0 = none), where the pool puts the element, whether the HUD fades
    [InlineData(0, 0.7f, false)]
    [InlineData(0, 0.71f, true)]
    [InlineData(1, -1f, true)]
    [InlineData(-1, 2f, false)]
    public void APlacementFarRightFadesTheHud(int dir, float x, bool fades)
    {
        using var rig = new SpawnerRig(level: 1);
        var gui = rig.match.gameObject.AddComponent<GuiManager>();
        rig.world.Settle();
        // Assigned by hand because this match controller is disabled and does not start.
        rig.match.guiManager = gui;
        rig.Only(rig.saw);
        rig.saw.placeX = x;
        // Both pools get the x, since a forced side lays coins instead of the drawn saw.
        rig.coin.placeX = x;
        rig.spawner.setSpawnDir(dir);

        rig.Step();

        Assert.Equal(fades, gui.makingTransparent);
    }

    [Fact]
    public void WarningMarkersRestartOverEachPartInScreenSpace()
    {
        using var rig = new SpawnerRig(markerCount: 3);
        var group = rig.world.Spawn(new SceneObject("Group") { localPosition = new Vector3(1f, 50f, 0) });
        var a = new SceneObject("A", group) { localPosition = new Vector3(1.5f, 0, 0) };
        var b = new SceneObject("B", group) { localPosition = new Vector3(-2f, 1, 0) };
        rig.saw.parts = [a, b];
        rig.Only(rig.saw);
        // ToArray takes the readings now. Left as a lazy query, it would count after the step and
        // the comparison would fail.
        int[] before = rig.markers.Select(m => m.GetComponent<EnableCounter>()!.enables).ToArray();

        rig.Step();

        var screen = rig.world.engine.screen;
        // Pixels per world unit: the camera shows twice its orthographic size over the screen's
        // height. World x 0 falls on the middle of the screen, so part A at 1 + 1.5 = 2.5 is
        // expected 2.5 units right of it and part B at 1 - 2 = -1 one unit left.
        float unit = screen.height / (2f * rig.world.camera.orthographicSize);
        // over where each part stands: the group's own x (a saw group placed off-centre) moves its markers too
        float[] expectedX = [screen.width * 0.5f + 2.5f * unit, screen.width * 0.5f - 1f * unit];
        for (int i = 0; i < 2; i++)
        {
            var m = rig.markers[i];
            Assert.Equal(new Vector3(expectedX[i], 300f, 1f), m.position);
            Assert.Equal(before[i] + 1, m.GetComponent<EnableCounter>()!.enables);
        }
        // Two parts use two markers, so the third must be neither restarted nor moved.
        Assert.Equal(before[2], rig.markers[2].GetComponent<EnableCounter>()!.enables);
        Assert.Equal(new Vector3(0, 600, 0), rig.markers[2].localPosition);
    }

    [Fact]
    public void MorePartsThanMarkersLeavesTheExtraPartsUnmarked()
    {
        using var rig = new SpawnerRig(markerCount: 1);
        var group = rig.world.Spawn(new SceneObject("Group"));
        rig.saw.parts = [new SceneObject("A", group), new SceneObject("B", group)];
        rig.Only(rig.saw);
        // The second part has no marker left. The step must pass over it and still complete the
        // placement instead of reading past the end of the list.
        rig.Step();
        Assert.Equal(1, rig.saw.spawns);
    }

    [Fact]
    public void EachPlacementAsksThePoolInOrderAndBecomesTheComputersTarget()
    {
        using var rig = new SpawnerRig(level: 23);
        rig.point.position = new Vector3(0.5f, 42f, 3f);
        rig.Only(rig.saw);

        rig.Step();

        // The whole sequence is compared, so an extra, missing or reordered call fails. The level
        // has to come before the spawn because it decides what a pool may draw.
        Assert.Equal(["setLevel", "spawn", "getLastSpawn", "getWarnings", "getWarnings", "getSpawnType"], rig.saw.calls);
        Assert.Equal(23, rig.saw.levelSeen);
        // The pool gets the point's height plus yOffset, 42 + 10 = 52. The point's own x of 0.5
        // and z of 3 are dropped.
        Assert.Equal(new Vector3(0, 52f, 0), rig.saw.pointSeen);
        Assert.Same(rig.saw.placed, rig.ai.target);
        Assert.Equal(-1, rig.ai.direction);
        Assert.Same(rig.saw, rig.spawner.lastSpawnable);
    }

    [Fact]
    public void APressBlocksPlacementsUntilACanLeavesIt()
    {
        using var rig = new SpawnerRig(level: 20);
        rig.Only(rig.press);
        rig.Step();
        Assert.False(rig.spawner.canSpawn);

        rig.Only(rig.coin);
        float start = rig.spawner.lastHeight;
        for (int i = 1; i <= 3; i++)
        {
            rig.Step();
            // Steps refused by the block still move lastHeight. Otherwise the heights passed
            // inside the press would leave the next element due at once when the block ends.
            Assert.Equal(start + 8f * i, rig.spawner.lastHeight);
        }
        Assert.Equal(0, rig.coin.spawns);

        var exit = rig.world.Add<ExitHydraulicPress>("Exit");
        // A coin touching the exit must not end the block; a contact tagged as the player does.
        exit.OnTriggerContact(rig.world.Other("Coin"));
        Assert.False(rig.spawner.canSpawn);
        exit.OnTriggerContact(rig.world.Other("Player"));
        Assert.True(rig.spawner.canSpawn);

        rig.Step();
        Assert.Equal(1, rig.coin.spawns);
    }

    [Fact]
    public void ADisabledSpawnerHearsNoPressExit()
    {
        using var rig = new SpawnerRig();
        rig.spawner.canSpawn = false;
        rig.spawner.gameObject.SetActive(false);
        var exit = rig.world.Add<ExitHydraulicPress>("Exit");
        // The exit's signal reaches the spawner only while its object is active. The contact made
        // while it is off changes nothing, so a new one is sent after it is switched on again.
        exit.OnTriggerContact(rig.world.Other("Player"));
        Assert.False(rig.spawner.canSpawn);

        rig.spawner.gameObject.SetActive(true);
        exit.OnTriggerContact(rig.world.Other("Player"));
        Assert.True(rig.spawner.canSpawn);
    }

    [Fact]
    public void TheTestModePlacesOnlyTheFirstElement()
    {
        using var rig = new SpawnerRig();
        rig.spawner.spawnOneToggeable = true;
        rig.Only(rig.coin);
        for (int i = 0; i < 4; i++) rig.Step();
        Assert.Equal(1, rig.coin.spawns);
        // The height goes on being recorded after the single placement: 4 × 8 = 32.
        Assert.Equal(32f, rig.spawner.lastHeight);
    }

    [Fact]
    public void LevelOneDrawsSawsAndCoinsByTheirWeights()
    {
        using var rig = new SpawnerRig(level: 1);
        rig.spawner.setDifficulty(1);
        // 5500 steps climb 44,000 units, far beyond the height the rig sets.
        rig.spawner.maxHeight = float.MaxValue;
        const int steps = 5500;
        for (int i = 0; i < steps; i++) rig.Step();
        // The table's empty entry has no weight at level 1, so no step may pass without a
        // placement.
        Assert.Equal(steps, rig.saw.spawns + rig.coin.spawns);
        // The saw's share is 15 / 55, about 1500 of the 5500 steps. The margin of 0.02 allows 110
        // steps either way, a little over three standard deviations.
        Assert.InRange(rig.saw.spawns / (double)steps, 15.0 / 55 - 0.02, 15.0 / 55 + 0.02);
    }
}
