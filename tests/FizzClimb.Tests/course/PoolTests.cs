/*
 * Exercises the pools that lay coins, saws, power-ups, presses and spikes: what a level unlocks,
 * how often a template is drawn, where its element lands and how instances are reused. Small
 * templates named T0, T1 and so on are built here, so the name of a placed object tells which one
 * was drawn. Tests make a pool through Pool in a CourseWorld, set the level where the draw depends
 * on it, spawn, and read the result from getLastSpawn and the pool's own fields.
 */
using System.Numerics;
using FizzClimb.course;
using FizzClimb.hazards;
using FizzClimb.platform;
using FizzClimb.scenes;

namespace FizzClimb.Tests.course;

public class PoolTests
{
    /// <summary>
    /// Returns a delegate that builds a new object tree per call, so two instances of one template
    /// share no coins. The range holds how far the group may shift from the spawn point: min to the
    /// left, max to the right.
    /// </summary>
    private static Template CoinTemplate(string name, float min = -1f, float max = 1f) => () =>
    {
        var root = new SceneObject(name);
        var group = root.AddComponent<CoinGroup>();
        group.range.AddRange([min, max]);
        for (int i = 0; i < 2; i++)
        {
            var coin = new SceneObject("Coin" + i, root) { tag = "Coin", localPosition = new Vector3(i, 0, 0) };
            coin.AddComponent<SpriteRenderer>();
            coin.AddComponent<BoxCollider2D>();
            group.coins.Add(coin.AddComponent<CoinManager>());
        }
        return root;
    };

    /// <summary>
    /// The blade goes into the saw's own list, which the pool later hands out as its warnings, and
    /// the EnableCounter on the root makes each restart of the group countable.
    /// </summary>
    private static Template SawTemplate(string name) => () =>
    {
        var root = new SceneObject(name);
        var saw = root.AddComponent<Saw>();
        saw.saws.Add(new SceneObject("Blade", root) { localPosition = new Vector3(0.5f, 0, 0) });
        root.AddComponent<EnableCounter>();
        return root;
    };

    /// <summary>
    /// The CoinManager sits on the root here, not on a child as in a coin group, so the item and
    /// the placed object are one.
    /// </summary>
    private static Template ItemTemplate(string name) => () =>
    {
        var root = new SceneObject(name) { tag = "Item" };
        root.AddComponent<SpriteRenderer>();
        root.AddComponent<BoxCollider2D>();
        root.AddComponent<CoinManager>();
        return root;
    };

    /// <summary>
    /// The fill comes before the spawn because world.Spawn runs the start steps at once, and a pool
    /// may use its templates there: the press pool has both its presses when this returns.
    /// </summary>
    private static T Pool<T>(CourseWorld world, Action<T> fill) where T : Spawnable, new()
    {
        var o = new SceneObject(typeof(T).Name);
        var pool = o.AddComponent<T>();
        fill(pool);
        world.Spawn(o);
        return pool;
    }

    /// <summary>
    /// Collects the distinct template names that come up. The result equals the set of drawable
    /// templates only if there are enough draws: with five equal templates, 200 draws miss one with
    /// a chance of about 5 × 0.8^200, which is negligible.
    /// </summary>
    private static HashSet<string> Drawn(Spawnable pool, int level, int draws)
    {
        var names = new HashSet<string>();
        for (int i = 0; i < draws; i++)
        {
            pool.setLevel(level);
            pool.spawn(new Vector3(0, 10 * i, 0));
            names.Add(pool.getLastSpawn()!.name);
        }
        return names;
    }

    private static string[] Names(int count) => Enumerable.Range(0, count).Select(i => "T" + i).ToArray();

    /// <summary>
    /// Rows stand on both sides of a change, such as saws at levels 10 and 11 or 23 and 24. The
    /// limit is a ceiling and not a count of templates: 1000 for coins is far above the five that
    /// the next test fills in.
    /// </summary>
    [Theory]
    // pool, level, limit
    [InlineData("coin", 1, 1)]
    [InlineData("coin", 2, 1000)]
    [InlineData("coin", 90, 1000)]
    [InlineData("saw", 1, 3)]
    [InlineData("saw", 10, 3)]
    [InlineData("saw", 11, 4)]
    [InlineData("saw", 12, 4)]
    [InlineData("saw", 13, 5)]
    [InlineData("saw", 15, 5)]
    [InlineData("saw", 16, 6)]
    [InlineData("saw", 20, 6)]
    [InlineData("saw", 23, 6)]
    [InlineData("saw", 24, 7)]
    [InlineData("saw", 200, 7)]
    [InlineData("powerUp", 1, 2)]
    [InlineData("powerUp", 5, 2)]
    [InlineData("powerUp", 6, 3)]
    [InlineData("powerUp", 10, 3)]
    [InlineData("powerUp", 11, 5)]
    [InlineData("spike", 4, 1)]
    [InlineData("spike", 5, 2)]
    [InlineData("press", 29, 6)]
    public void EachPoolLimitsItsTemplatesByLevel(string kind, int level, int limit)
    {
        using var world = new CourseWorld();
        // The pools hold no templates, which setLevel must accept, since the limit follows from
        // the level alone.
        Spawnable pool = kind switch
        {
            "coin" => world.Add<CoinSpawn>(),
            "saw" => world.Add<SawSpawn>(),
            "powerUp" => world.Add<PowerUpSpawn>(),
            "spike" => world.Add<SpikeSpawn>(),
            _ => world.Add<HydraulicPressSpawn>(),
        };
        pool.setLevel(level);
        Assert.Equal(limit, pool.spawnLevelLimit);
    }

    [Theory]
    [InlineData(1, 5, "T0")]
    [InlineData(2, 5, "T0,T1,T2,T3,T4")]
    public void TheCoinPoolDrawsWithinItsLimit(int level, int templates, string expected)
    {
        using var world = new CourseWorld(seed: 5);
        var pool = Pool<CoinSpawn>(world, p => p.configurations.AddRange(Names(templates).Select(n => CoinTemplate(n))));
        Assert.Equal(expected.Split(',').ToHashSet(), Drawn(pool, level, 200));
    }

    /// <summary>
    /// Level 26 allows seven groups. Of eight templates the last stays locked, while with five the
    /// number of templates bounds the draw.
    /// </summary>
    [Theory]
    [InlineData(10, 8, 3)]
    [InlineData(16, 8, 6)]
    [InlineData(26, 8, 7)]
    [InlineData(26, 5, 5)]
    public void TheSawPoolUnlocksHarderGroupsWithTheLevel(int level, int templates, int expected)
    {
        using var world = new CourseWorld(seed: 6);
        var pool = Pool<SawSpawn>(world, p => p.configurations.AddRange(Names(templates).Select(SawTemplate)));
        Assert.Equal(Names(expected).ToHashSet(), Drawn(pool, level, 300));
    }

    [Theory]
    // level, draws of the newest group (of 7 unlocked) in 7000: a fifth of its share at level 24, all by 32;
    // the groups before it take what it gives up
    [InlineData(24, 100, 300)]
    [InlineData(28, 450, 750)]
    [InlineData(32, 850, 1150)]
    [InlineData(50, 850, 1150)]
    public void TheGateComesInSlowly(int level, int least, int most)
    {
        using var world = new CourseWorld(seed: 8);
        var pool = Pool<SawSpawn>(world, p => p.configurations.AddRange(Names(8).Select(SawTemplate)));
        var counts = new Dictionary<string, int>();
        for (int i = 0; i < 7000; i++)
        {
            pool.setLevel(level);
            pool.spawn(Vector3.Zero);
            string name = pool.getLastSpawn()!.name;
            counts[name] = counts.GetValueOrDefault(name) + 1;
        }
        // An even share is 7000 / 7 = 1000 draws. The bands centre on 200, 600 and 1000, so the
        // newest group has a fifth of its share at level 24, three fifths at 28 and all of it at
        // 32.
        Assert.InRange(counts.GetValueOrDefault("T6"), least, most);
        Assert.False(counts.ContainsKey("T7"));
        // The draws the newest group gives up are spread over the other six. At level 24 the upper
        // bound is (7000 - 100) / 6 + 150 = 1300.
        for (int t = 0; t < 6; t++) Assert.InRange(counts["T" + t], 850, (7000 - least) / 6 + 150);
    }

    /// <summary>
    /// At level 11 the limit of 5 is cut to the three templates, and the held bubble then takes T2
    /// out. At level 8 the limit is 3 and the same template drops out.
    /// </summary>
    [Theory]
    [InlineData(5, false, 2)]
    [InlineData(11, false, 3)]
    [InlineData(11, true, 2)]
    [InlineData(8, true, 2)]
    public void ThePowerUpPoolLeavesTheLastTemplateOutWhileTheBubbleIsHeld(int level, bool bubble, int expected)
    {
        using var world = new CourseWorld(seed: 7);
        var match = world.Match(level);
        match.playerHasBubble = bubble;
        var pool = Pool<PowerUpSpawn>(world, p => p.Powerups.AddRange(Names(3).Select(ItemTemplate)));
        Assert.Equal(Names(expected).ToHashSet(), Drawn(pool, level, 200));
    }

    [Fact]
    public void ASinglePowerUpIsStillPlacedWhileTheBubbleIsHeld()
    {
        using var world = new CourseWorld();
        // With a single template, leaving out the last would leave nothing to draw, so the
        // exclusion must not apply here.
        world.Match(20).playerHasBubble = true;
        var pool = Pool<PowerUpSpawn>(world, p => p.Powerups.Add(ItemTemplate("T0")));
        Assert.Equal(["T0"], Drawn(pool, 20, 5));
    }

    [Fact]
    public void OneTemplateDrawnThreeTimesUsesPrimarySecondPrimary()
    {
        using var world = new CourseWorld();
        var pool = Pool<CoinSpawn>(world, p => p.configurations.Add(CoinTemplate("T0")));
        var placed = new List<SceneObject>();
        for (int i = 0; i < 3; i++)
        {
            pool.setLevel(3);
            // The second instance is made only when the same template is drawn twice running, so
            // its slot is still empty after one draw.
            if (i == 1) Assert.Null(pool.spawnedClones[0]);
            pool.spawn(new Vector3(0, 10 * i, 0));
            placed.Add(pool.getLastSpawn()!);
        }
        // An instance that was just placed stays where it is, and a repeat draw uses the other
        // one. The third draw moves the primary from height 0 to 20 and leaves the second instance
        // at 10.
        Assert.Same(pool.spawned[0]!.gameObject, placed[0]);
        Assert.Same(pool.spawnedClones[0]!.gameObject, placed[1]);
        Assert.Same(placed[0], placed[2]);
        Assert.NotSame(placed[0], placed[1]);
        Assert.Equal(20f, placed[0].position.Y);
        Assert.Equal(10f, placed[1].position.Y);
    }

    [Fact]
    public void InstancesAreReusedAndNeverMoreThanTwoPerTemplate()
    {
        // over a long seeded run, check the choice against the rule for each draw
        using var world = new CourseWorld(seed: 21);
        var pool = Pool<SawSpawn>(world, p => p.configurations.AddRange(Names(3).Select(SawTemplate)));
        // Counted after the pool is spawned and before the first draw, so the six new roots
        // checked below, two for each of three templates, are the instances the draws created.
        int rootsBefore = world.engine.roots.Count;
        SceneObject? last = null;
        for (int i = 0; i < 400; i++)
        {
            pool.setLevel(30);
            pool.spawn(new Vector3(0, 10 * i, 0));
            var now = pool.getLastSpawn()!;
            // The name doubles as the template's index, T2 giving 2. This works for both instances
            // because the second bears the same name.
            int a = int.Parse(now.name[1..]);
            var primary = pool.spawned[a]!.gameObject;
            // The primary is used unless it was the very last object placed. On the first draw
            // last is null, so the primary is expected.
            Assert.Same(ReferenceEquals(primary, last) ? pool.spawnedClone[a]!.gameObject : primary, now);
            last = now;
        }
        Assert.Equal(rootsBefore + 6, world.engine.roots.Count);
        Assert.All(world.engine.roots, r => Assert.False(r.destroyed));
    }

    [Fact]
    public void TheSawPoolPlacesFourUnitsUpAndOnlyTheFirstGroupWanders()
    {
        using var world = new CourseWorld(seed: 8);
        var pool = Pool<SawSpawn>(world, p => p.configurations.AddRange(Names(2).Select(SawTemplate)));
        var xs = new Dictionary<string, List<float>> { ["T0"] = new(), ["T1"] = new() };
        for (int i = 0; i < 200; i++)
        {
            pool.setLevel(10);
            pool.spawn(new Vector3(0.5f, 100, 0));
            var o = pool.getLastSpawn()!;
            Assert.Equal(104f, o.position.Y);
            xs[o.name].Add(o.position.X);
        }
        // Only T0 shifts sideways, by up to 1.25 either way from 0.5, which allows -0.75 to 1.75.
        // The spread above 1.5 shows that the shift really varies, while T1 must keep the spawn
        // point's x exactly.
        Assert.All(xs["T0"], x => Assert.InRange(x, 0.5f - 1.25f, 0.5f + 1.25f));
        Assert.True(xs["T0"].Max() - xs["T0"].Min() > 1.5f);
        Assert.All(xs["T1"], x => Assert.Equal(0.5f, x));
    }

    [Fact]
    public void EachSawPlacementRestartsWhatTheGroupHolds()
    {
        using var world = new CourseWorld();
        var pool = Pool<SawSpawn>(world, p => p.configurations.Add(SawTemplate("T0")));
        pool.setLevel(2);
        pool.spawn(Vector3.Zero);
        var counter = pool.getLastSpawn()!.GetComponent<EnableCounter>()!;
        // Read after the first placement because building and placing the group may already have
        // switched it on. The next spawn goes to the other instance, so exactly one more switch-on
        // is due when this one returns.
        int after = counter.enables;
        pool.spawn(Vector3.Zero); // second instance
        pool.spawn(Vector3.Zero); // the first again
        Assert.Equal(after + 1, counter.enables);
        Assert.True(counter.gameObject.activeSelf);
        // The pool hands out the group's own list, not a copy.
        Assert.Same(pool.lastSaw!.Saws, pool.getWarnings());
    }

    [Fact]
    public void TheCoinPoolShowsEveryCoinAgainAndShiftsWithinTheGroupsRange()
    {
        using var world = new CourseWorld(seed: 9);
        var pool = Pool<CoinSpawn>(world, p => p.configurations.Add(CoinTemplate("T0", -0.5f, 1.5f)));
        pool.setLevel(4);
        pool.spawn(new Vector3(0, 5, 0));
        var group = pool.lastCoin!;
        var coin = group.coins[0];
        // The contact handler is called directly, so no physics step is needed. Being collected
        // switches the coin's collider off, and the pool has to undo that when the group is placed
        // again.
        coin.OnTriggerContact(world.Other("Player"));
        Assert.False(coin.boxCollider2D!.enabled);

        // One template alternates between two instances, so the group with the collected coin
        // returns on the second pass. The allowed x runs from 2 - 0.5 to 2 + 1.5; the uneven range
        // would expose swapped bounds.
        for (int i = 0; i < 100; i++)
        {
            pool.spawn(new Vector3(2f, 30 + i, 0));
            Assert.InRange(pool.lastCoin!.gameObject.position.X, 1.5f, 3.5f);
            Assert.Equal(30f + i, pool.lastCoin.gameObject.position.Y);
        }
        Assert.True(coin.boxCollider2D.enabled);
        Assert.True(coin.sprite!.enabled);
    }

    [Fact]
    public void ThePowerUpPoolShowsTheItemAgainAtItsNewPlace()
    {
        using var world = new CourseWorld(seed: 4);
        world.Match(3);
        var pool = Pool<PowerUpSpawn>(world, p => p.Powerups.Add(ItemTemplate("T0")));
        pool.setLevel(3);
        pool.spawn(new Vector3(0, 10, 0));
        var item = pool.lastPowerUp!;
        // Collecting hides the item. The following spawn uses the second instance, so only the one
        // after that can show this item again.
        item.OnTriggerContact(world.Other("Player"));
        pool.spawn(new Vector3(0, 20, 0)); // second instance
        pool.spawn(new Vector3(1, 30, 0)); // the first again, shown
        Assert.Same(item, pool.lastPowerUp);
        Assert.True(item.boxCollider2D!.enabled);
        Assert.InRange(item.gameObject.position.X, 1 - 1.25f, 1 + 1.25f);
        Assert.Equal(30f, item.gameObject.position.Y);
    }

    /// <summary>
    /// The pool gets a single press template and builds its two presses from it, in contrast to the
    /// lists of the other pools.
    /// </summary>
    private static HydraulicPressSpawn PressPool(CourseWorld world) =>
        Pool<HydraulicPressSpawn>(world, p => p.hydraulicPress = CourseTemplates.HydraulicPressTemplate);

    [Fact]
    public void ThePressPoolAlternatesItsTwoPressesAndResetsEachBeforeChoosingSides()
    {
        using var world = new CourseWorld(seed: 2);
        var pool = PressPool(world);
        // Until its first use a press is parked at height -100, below the course.
        Assert.Equal(-100f, pool.press1!.gameObject.position.Y);
        Assert.NotSame(pool.press1, pool.press2);

        pool.spawn(new Vector3(0, 10, 0));
        Assert.Same(pool.press1, pool.press);
        // A press stands 6 units above the spawn point: 10 + 6 = 16.
        Assert.Equal(16f, pool.press1.gameObject.position.Y);
        var jaw = pool.press1.leftPresses[0];
        float start = jaw.gameObject.position.X;
        // The jaws are set moving for two seconds so that the reset has something to undo. The
        // jaw's x is compared exactly after the press comes round again on the third spawn.
        pool.press1.setHydraulicPressesMovement(true, true);
        pool.press1.movePresses();
        world.RunSeconds(2f);
        Assert.NotEqual(start, jaw.gameObject.position.X, 2);

        pool.spawn(new Vector3(0, 20, 0));
        Assert.Same(pool.press2, pool.press);
        pool.spawn(new Vector3(0, 30, 0));
        Assert.Same(pool.press1, pool.press);
        Assert.Equal(start, jaw.gameObject.position.X);
        // The warnings name the first jaw of either side, whichever sides were chosen to move.
        Assert.Equal([pool.press1.leftPresses[0].gameObject, pool.press1.rightPresses[0].gameObject], pool.getWarnings());
        Assert.Same(pool.press1.gameObject, pool.getLastSpawn());
    }

    [Fact]
    public void PressSidesCloseRightHalfTheTimeLeftAQuarterBothAQuarter()
    {
        using var world = new CourseWorld(seed: 12);
        var pool = PressPool(world);
        int right = 0, left = 0, both = 0;
        const int n = 4000;
        for (int i = 0; i < n; i++)
        {
            pool.spawn(new Vector3(0, i, 0));
            var p = pool.press!;
            // A press with neither side moving would be no obstacle, so at least one must be set
            // on each draw.
            Assert.True(p.moveLeft || p.moveRight);
            if (p.moveLeft && p.moveRight) both++;
            else if (p.moveRight) right++;
            else left++;
        }
        // Of 4000 draws about 2000 should close right, 1000 left and 1000 both. The margin of 0.03
        // is close to four standard deviations for the half and more for the quarters.
        Assert.InRange(right / (double)n, 0.47, 0.53);
        Assert.InRange(left / (double)n, 0.22, 0.28);
        Assert.InRange(both / (double)n, 0.22, 0.28);
    }

    [Fact]
    public void TheSpikePoolReArmsTheSpikeWhereItStands()
    {
        using var world = new CourseWorld();
        var player = world.Spawn(new SceneObject("Player"));
        var spike = CourseTemplates.BuildSpike(new SceneObject("Spike"), player);
        world.Spawn(spike.gameObject);
        var pool = Pool<SpikeSpawn>(world, p => { p.spike = spike; p.spikeDelay = 0.7f; });
        var before = spike.gameObject.position;

        // The spawn point is ignored: the spike keeps its place, takes over the pool's delay and
        // enters its ready-up state within the call, with no frame run in between.
        pool.spawn(new Vector3(0, 55, 0));

        Assert.Same(spike.gameObject, pool.getLastSpawn());
        Assert.Equal(before, spike.gameObject.position);
        Assert.Equal(0.7f, spike.delay);
        Assert.Equal(Spike.ReadyUpTrigger, spike.animator!.currentState);
        // With null for warnings, a spike gives the spawner no parts to mark.
        Assert.Null(pool.getWarnings());
    }
}
