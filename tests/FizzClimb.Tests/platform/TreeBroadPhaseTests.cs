/*
 * Runs one seeded script of adds, moves, touches and removals against the physics library's own
 * broad phase and against TreeBroadPhase, and requires the two logs to be equal line by line. Play
 * writes the log, and the theory calls it once per implementation with the same arguments. The
 * random draws depend on the seed and on how many boxes are live, not on what a broad phase
 * answers, so both runs keep in step even when their numbers differ. A separate fact measures the
 * bytes allocated while pairs are found.
 */
using FizzClimb.platform;
using nkast.Aether.Physics2D.Collision;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace FizzClimb.Tests.platform;

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other. ShopRoundTripTests,
/// which also measures allocation, carries the same collection name.
/// </summary>
[Collection(WholeProcess.Name)]
public class TreeBroadPhaseTests
{
    /// <summary>
    /// Boxes added, moved (some far, some a little, some within their fat boxes, either way), touched and
    /// removed, the same on both broad phases, now and then all of them and back; after each round the pairs
    /// reported, in order, and every proxy's number, fat box (bit for bit) and overlaps with the others.
    /// </summary>
    private static List<string> Play(IBroadPhase broadPhase, int seed, int boxes, float spread, int rounds = 12, double emptying = 0)
    {
        var random = new Random(seed);
        var reported = new List<string>();
        var live = new List<int>();
        AABB Box()
        {
            // Corners fall in 0 to spread and sides in 0.2 to 1.2, so spread against the number of
            // boxes sets how crowded the field is.
            float x = (float)random.NextDouble() * spread, y = (float)random.NextDouble() * spread;
            float w = 0.2f + (float)random.NextDouble(), h = 0.2f + (float)random.NextDouble();
            return new AABB(new AetherVector2(x, y), new AetherVector2(x + w, y + h));
        }
        void Add()
        {
            var box = Box();
            int id = broadPhase.AddProxy(ref box);
            reported.Add($"added {id}");
            live.Add(id);
        }
        for (int i = 0; i < boxes; i++) Add();
        for (int round = 0; round < rounds; round++)
        {
            // Pairs are logged as they arrive and are not sorted, so a different reporting order
            // fails the comparison too.
            broadPhase.UpdatePairs((a, b) => reported.Add($"{round}:{a}-{b}"));
            for (int i = 0; i < live.Count; i++)
            {
                double roll = random.NextDouble();
                if (roll < 0.3)
                {
                    var box = Box();
                    var d = new AetherVector2((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f);
                    broadPhase.MoveProxy(live[i], ref box, d);
                }
                else if (roll < 0.4)
                {
                    // a nudge that may stay inside the fat box
                    broadPhase.GetFatAABB(live[i], out var fat);
                    var box = new AABB(fat.LowerBound + new AetherVector2(0.11f, 0.09f), fat.UpperBound - new AetherVector2(0.08f, 0.12f));
                    broadPhase.MoveProxy(live[i], ref box, new AetherVector2(0.05f, -0.02f));
                }
                else if (roll < 0.45) broadPhase.TouchProxy(live[i]);
            }
            // The draw is taken even when emptying is 0, and then it can't succeed, because
            // NextDouble is never below 0.
            if (random.NextDouble() < emptying)
            {
                // all gone in some order, then back
                while (live.Count > 0)
                {
                    int gone = random.Next(live.Count);
                    broadPhase.RemoveProxy(live[gone]);
                    live.RemoveAt(gone);
                    // A box sometimes comes back while the others are still leaving, so freed
                    // numbers are handed out again in mid-removal and not just after the last one
                    // has gone.
                    if (random.NextDouble() < 0.2) Add();
                }
                // Next excludes its upper bound, so this adds 1 to boxes new ones; the removals
                // below can still take up to two away again.
                for (int i = random.Next(1, boxes + 1); i > 0; i--) Add();
            }
            int removals = random.Next(3);
            for (int r = 0; r < removals && live.Count > 0; r++)
            {
                int gone = random.Next(live.Count);
                broadPhase.RemoveProxy(live[gone]);
                live.RemoveAt(gone);
            }
            for (int a = random.Next(3); a > 0; a--) Add();
            foreach (int id in live)
            {
                broadPhase.GetFatAABB(id, out var fat);
                var overlaps = live.Where(other => other != id && broadPhase.TestOverlap(id, other)).OrderBy(o => o);
                reported.Add($"{round}: {id} {Bits(fat.LowerBound)} {Bits(fat.UpperBound)} touches {string.Join(",", overlaps)}");
            }
        }
        reported.Add($"proxies {broadPhase.ProxyCount}");
        return reported;
    }

    /// <summary>
    /// Hex bits tell apart values that compare equal, such as 0 (00000000) and -0 (80000000), and
    /// contain no minus sign.
    /// </summary>
    private static string Bits(AetherVector2 v) => $"{BitConverter.SingleToInt32Bits(v.X):x8}/{BitConverter.SingleToInt32Bits(v.Y):x8}";

    [Theory]
    [InlineData(1, 8, 3f, 12, 0.0)]    // a crowd: most boxes overlap
    [InlineData(2, 40, 12f, 12, 0.0)]
    [InlineData(3, 120, 40f, 12, 0.0)] // sparse, as along a course
    [InlineData(4, 3, 4f, 60, 0.3)]    // a few boxes, often none at all: the numbering's edge cases
    [InlineData(5, 30, 10f, 80, 0.1)]
    public void Proxies_are_numbered_boxed_and_paired_as_the_physics_packages_own_broad_phase_does(
        int seed, int boxes, float spread, int rounds, double emptying)
    {
        var expected = Play(new DynamicTreeBroadPhase(), seed, boxes, spread, rounds, emptying);
        var actual = Play(new TreeBroadPhase(), seed, boxes, spread, rounds, emptying);
        // Only pair lines such as "3:1-4" hold a dash, so this fails a script that never produced
        // a pair and would compare little.
        Assert.Contains(expected, line => line.Contains('-'));
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void Finding_pairs_allocates_nothing()
    {
        var broadPhase = new TreeBroadPhase();
        int pairs = 0;
        // The delegate and the variable it captures are created here, ahead of the measured
        // stretch, so their allocation isn't counted.
        BroadphaseDelegate count = (_, _) => pairs++;
        var ids = new int[6];
        for (int i = 0; i < ids.Length; i++)
        {
            // Boxes 1 wide at steps of 0.5 overlap their neighbours by half, which gives the five
            // pairs 0-1 to 4-5. Boxes two apart meet exactly at an edge, so more may be reported;
            // hence "at least 5" below.
            var box = new AABB(new AetherVector2(i * 0.5f, 0), new AetherVector2(i * 0.5f + 1, 1));
            ids[i] = broadPhase.AddProxy(ref box);
        }
        // The first pass lets one-time costs such as compilation happen before measuring. The
        // touches that follow give the second pass work to do, since no box has moved.
        broadPhase.UpdatePairs(count);
        for (int i = 0; i < ids.Length; i++) broadPhase.TouchProxy(ids[i]);
        pairs = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        broadPhase.UpdatePairs(count);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(pairs >= 5, $"{pairs} pairs");
    }
}
