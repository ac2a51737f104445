using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace FizzClimb.platform;

/// <summary>
/// The physics world's broad phase: it reports the pairs of proxies near the ones that moved, each pair once,
/// in the same order as the physics package's own broad phase, and gives every proxy the number and the fat box
/// that package's box tree gives it, so contacts begin in the same order. A course holds a few dozen boxes, so
/// they are kept in flat arrays and searched in full instead of in a tree: a box that leaves its fat box is
/// given a new one in place, where the tree took it out and put it back in. The package's broad phase also
/// sorts its pairs with <c>Array.Sort</c>, which in a native build makes a new comparison delegate on every
/// call; this one sorts with a delegate made once.
/// </summary>
internal sealed class TreeBroadPhase : IBroadPhase
{
    private const int NullProxy = -1;
    /// <summary>Stands on the free stack for an inner node of the package's tree, which no proxy is ever given.</summary>
    private const int InnerNode = -2;

    private struct Pair
    {
        public int proxyA, proxyB;
    }

    /// <summary>By the larger id, then the smaller: the package's order, so contacts begin in the same order.</summary>
    private static readonly Comparison<Pair> ByProxies = static (x, y) =>
        x.proxyB != y.proxyB ? x.proxyB.CompareTo(y.proxyB) : x.proxyA.CompareTo(y.proxyA);

    // by proxy id
    private AABB[] _fat = new AABB[16];
    private FixtureProxy[] _data = new FixtureProxy[16];
    /// <summary>Where the proxy stands in <see cref="_live"/>, or -1.</summary>
    private int[] _slot = new int[16];
    /// <summary>The proxies there are, in no particular order, and their fat boxes beside them for the search.</summary>
    private int[] _live = new int[16];
    private AABB[] _liveFat = new AABB[16];

    // The tree numbers its nodes, proxies and inner nodes alike, from one pool: the last one freed is the next
    // one taken, and a fresh one (the next number) when none is free. Each proxy added below another takes an
    // inner node after its own, and each one removed while others stay frees one before its own, so the numbers
    // proxies get depend on the order of adds and removes alone, never on the tree's shape.
    private int[] _free = new int[16];
    private int _freeCount;
    private int _fresh;

    private int[] _moved = new int[16];
    private int _movedCount;
    private Pair[] _pairs = new Pair[16];
    private int _pairCount;

    /// <summary>The proxies in the world; parked ones (below) are numbered as if they were too.</summary>
    public int ProxyCount { get; private set; }

    /// <summary>
    /// While set, a request for pairs finds none and keeps the moved proxies for the next one: a body put back
    /// into the world pairs up at the world's next step, as a body switched back on does.
    /// </summary>
    internal bool holdPairs;

    /// <summary>Some proxy moved since the pairs were last found.</summary>
    internal bool hasMoves => _movedCount > 0;

    /// <summary>
    /// While set, a proxy removed keeps its number and its fat box and is only left out of the search: its body
    /// is parked out of the world, as if it stayed in it. <see cref="unparking"/> names the proxy the next add
    /// brings back, as it was, without counting as a move.
    /// </summary>
    internal bool parking;
    internal int unparking = NullProxy;
    private int _parked;

    internal bool IsMoved(int proxyId)
    {
        for (int i = 0; i < _movedCount; i++)
            if (_moved[i] == proxyId) return true;
        return false;
    }

    public int AddProxy(ref AABB aabb)
    {
        if (unparking != NullProxy)
        {
            int back = unparking;
            unparking = NullProxy;
            _parked--;
            Search(back);
            return back;
        }
        int id = TakeNode();
        if (ProxyCount + _parked > 0) TakeNode(); // the inner node joining it to the tree
        Grow(id);
        var r = new AetherVector2(Settings.AABBExtension, Settings.AABBExtension);
        _fat[id].LowerBound = aabb.LowerBound - r;
        _fat[id].UpperBound = aabb.UpperBound + r;
        _data[id] = default;
        Search(id);
        BufferMove(id);
        return id;
    }

    /// <summary>Into the boxes searched for pairs.</summary>
    private void Search(int id)
    {
        int n = ProxyCount;
        _slot[id] = n;
        _live[n] = id;
        _liveFat[n] = _fat[id];
        ProxyCount++;
    }

    public void RemoveProxy(int proxyId)
    {
        for (int i = 0; i < _movedCount; i++)
            if (_moved[i] == proxyId) _moved[i] = NullProxy;
        int n = ProxyCount;
        int slot = _slot[proxyId];
        int last = _live[n - 1];
        _live[slot] = last;
        _liveFat[slot] = _liveFat[n - 1];
        _slot[last] = slot;
        _slot[proxyId] = NullProxy;
        ProxyCount--;
        if (parking)
        {
            _parked++;
            return;
        }
        _data[proxyId] = default;
        if (ProxyCount + _parked > 0) FreeNode(InnerNode); // its parent in the tree went first
        FreeNode(proxyId);
    }

    public void MoveProxy(int proxyId, ref AABB aabb, AetherVector2 displacement)
    {
        if (_fat[proxyId].Contains(ref aabb)) return;
        AABB b = aabb;
        var r = new AetherVector2(Settings.AABBExtension, Settings.AABBExtension);
        b.LowerBound = b.LowerBound - r;
        b.UpperBound = b.UpperBound + r;
        // stretched the way it moves, as far again
        AetherVector2 d = Settings.AABBMultiplier * displacement;
        if (d.X < 0.0f) b.LowerBound.X += d.X;
        else b.UpperBound.X += d.X;
        if (d.Y < 0.0f) b.LowerBound.Y += d.Y;
        else b.UpperBound.Y += d.Y;
        _fat[proxyId] = b;
        _liveFat[_slot[proxyId]] = b;
        BufferMove(proxyId);
    }

    public void TouchProxy(int proxyId) => BufferMove(proxyId);

    public void SetProxy(int proxyId, ref FixtureProxy proxy) => _data[proxyId] = proxy;

    public FixtureProxy GetProxy(int proxyId) => _data[proxyId];

    public void GetFatAABB(int proxyId, out AABB aabb) => aabb = _fat[proxyId];

    public bool TestOverlap(int proxyIdA, int proxyIdB) => AABB.TestOverlap(ref _fat[proxyIdA], ref _fat[proxyIdB]);

    public void Query(BroadPhaseQueryCallback callback, ref AABB aabb)
    {
        for (int i = 0; i < ProxyCount; i++)
        {
            int id = _live[i];
            if (AABB.TestOverlap(ref _fat[id], ref aabb) && !callback(id)) return;
        }
    }

    /// <summary>Every proxy whose fat box the ray crosses, nearest clipping first as the callback asks (the game casts no rays here).</summary>
    public void RayCast(BroadPhaseRayCastCallback callback, ref RayCastInput input)
    {
        var p1 = input.Point1;
        var p2 = input.Point2;
        float maxFraction = input.MaxFraction;
        for (int i = 0; i < ProxyCount; i++)
        {
            int id = _live[i];
            var t = p1 + maxFraction * (p2 - p1);
            AABB segment;
            AetherVector2.Min(ref p1, ref t, out segment.LowerBound);
            AetherVector2.Max(ref p1, ref t, out segment.UpperBound);
            if (!AABB.TestOverlap(ref _fat[id], ref segment)) continue;
            var sub = new RayCastInput { Point1 = p1, Point2 = p2, MaxFraction = maxFraction };
            float value = callback(ref sub, id);
            if (value == 0f) return;
            if (value > 0f) maxFraction = value;
        }
    }

    public void ShiftOrigin(AetherVector2 newOrigin)
    {
        for (int i = 0; i < ProxyCount; i++)
        {
            int id = _live[i];
            _fat[id].LowerBound -= newOrigin;
            _fat[id].UpperBound -= newOrigin;
            _liveFat[i] = _fat[id];
        }
    }

    public void UpdatePairs(BroadphaseDelegate callback)
    {
        if (holdPairs) return;
        _pairCount = 0;
        var live = _live.AsSpan(0, ProxyCount);
        var boxes = _liveFat.AsSpan(0, live.Length);
        for (int i = 0; i < _movedCount; i++)
        {
            int moved = _moved[i];
            if (moved == NullProxy) continue;
            // the fat box, so that a pair that may touch later is not missed; its bounds held apart, so the
            // search over the others keeps them at hand
            ref readonly var fat = ref _fat[moved];
            float loX = fat.LowerBound.X, loY = fat.LowerBound.Y, hiX = fat.UpperBound.X, hiY = fat.UpperBound.Y;
            for (int k = 0; k < boxes.Length; k++)
            {
                ref readonly var b = ref boxes[k];
                if (Apart(in b, loX, loY, hiX, hiY)) continue;
                int other = live[k];
                if (other == moved) continue; // no pair with itself
                AddPair(Math.Min(other, moved), Math.Max(other, moved));
            }
        }
        _movedCount = 0;

        var pairs = _pairs.AsSpan(0, _pairCount);
        pairs.Sort(ByProxies);
        for (int i = 0; i < pairs.Length; i++)
        {
            // a pair found from both of its proxies comes twice, side by side once sorted
            if (i > 0 && pairs[i].proxyA == pairs[i - 1].proxyA && pairs[i].proxyB == pairs[i - 1].proxyB) continue;
            callback(pairs[i].proxyA, pairs[i].proxyB);
        }
    }

    /// <summary>
    /// The package's overlap test, turned round: it asks whether a bound minus the other is above zero, which
    /// for floats (infinities and NaN included) is whether the one is above the other. The second box comes
    /// as its bounds.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Apart(in AABB a, float loX, float loY, float hiX, float hiY) =>
        loX > a.UpperBound.X || loY > a.UpperBound.Y || a.LowerBound.X > hiX || a.LowerBound.Y > hiY;

    private void AddPair(int a, int b)
    {
        if (_pairCount == _pairs.Length) Array.Resize(ref _pairs, _pairs.Length * 2);
        _pairs[_pairCount++] = new Pair { proxyA = a, proxyB = b };
    }

    private int TakeNode() => _freeCount > 0 ? _free[--_freeCount] : _fresh++;

    private void FreeNode(int node)
    {
        if (_freeCount == _free.Length) Array.Resize(ref _free, _free.Length * 2);
        _free[_freeCount++] = node;
    }

    /// <summary>Room for proxy <paramref name="id"/> and for one more live proxy.</summary>
    private void Grow(int id)
    {
        if (id < 0) throw new InvalidOperationException("the broad phase numbered a proxy as an inner node");
        int size = _fat.Length;
        while (size <= id || size <= ProxyCount) size *= 2;
        if (size == _fat.Length) return;
        Array.Resize(ref _fat, size);
        Array.Resize(ref _data, size);
        Array.Resize(ref _slot, size);
        Array.Resize(ref _live, size);
        Array.Resize(ref _liveFat, size);
    }

    private void BufferMove(int proxyId)
    {
        if (_movedCount == _moved.Length) Array.Resize(ref _moved, _moved.Length * 2);
        _moved[_movedCount++] = proxyId;
    }
}
