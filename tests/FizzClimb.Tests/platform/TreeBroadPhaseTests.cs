using FizzClimb.platform;
using nkast.Aether.Physics2D.Collision;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace FizzClimb.Tests.platform;

[Collection(WholeProcess.Name)]
public class TreeBroadPhaseTests
{
    /// <summary>
    /// Boxes added, moved (some far, some a little), touched and removed, the same on both broad phases; after
    /// each round the pairs reported, in order.
    /// </summary>
    private static List<string> Play(IBroadPhase broadPhase, int seed, int boxes, float spread)
    {
        var random = new Random(seed);
        var reported = new List<string>();
        var live = new List<int>();
        AABB Box()
        {
            float x = (float)random.NextDouble() * spread, y = (float)random.NextDouble() * spread;
            float w = 0.2f + (float)random.NextDouble(), h = 0.2f + (float)random.NextDouble();
            return new AABB(new AetherVector2(x, y), new AetherVector2(x + w, y + h));
        }
        for (int i = 0; i < boxes; i++)
        {
            var box = Box();
            live.Add(broadPhase.AddProxy(ref box));
        }
        for (int round = 0; round < 12; round++)
        {
            broadPhase.UpdatePairs((a, b) => reported.Add($"{round}:{a}-{b}"));
            for (int i = 0; i < live.Count; i++)
            {
                double roll = random.NextDouble();
                if (roll < 0.3)
                {
                    var box = Box();
                    broadPhase.MoveProxy(live[i], ref box, new AetherVector2(0.5f, -0.25f));
                }
                else if (roll < 0.35) broadPhase.TouchProxy(live[i]);
            }
            if (live.Count > 2 && random.NextDouble() < 0.5)
            {
                int gone = random.Next(live.Count);
                broadPhase.RemoveProxy(live[gone]);
                live.RemoveAt(gone);
            }
            if (random.NextDouble() < 0.5)
            {
                var box = Box();
                live.Add(broadPhase.AddProxy(ref box));
            }
        }
        reported.Add($"proxies {broadPhase.ProxyCount}");
        return reported;
    }

    [Theory]
    [InlineData(1, 8, 3f)]   // a crowd: most boxes overlap
    [InlineData(2, 40, 12f)]
    [InlineData(3, 120, 40f)] // sparse, as along a course
    public void Pairs_come_as_the_physics_packages_own_broad_phase_reports_them(int seed, int boxes, float spread)
    {
        var expected = Play(new DynamicTreeBroadPhase(), seed, boxes, spread);
        var actual = Play(new TreeBroadPhase(), seed, boxes, spread);
        Assert.Contains(expected, line => line.Contains('-'));
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void Finding_pairs_allocates_nothing()
    {
        var broadPhase = new TreeBroadPhase();
        int pairs = 0;
        BroadphaseDelegate count = (_, _) => pairs++;
        var ids = new int[6];
        for (int i = 0; i < ids.Length; i++)
        {
            var box = new AABB(new AetherVector2(i * 0.5f, 0), new AetherVector2(i * 0.5f + 1, 1));
            ids[i] = broadPhase.AddProxy(ref box);
        }
        broadPhase.UpdatePairs(count);
        for (int i = 0; i < ids.Length; i++) broadPhase.TouchProxy(ids[i]);
        pairs = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        broadPhase.UpdatePairs(count);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(pairs >= 5, $"{pairs} pairs");
    }
}
