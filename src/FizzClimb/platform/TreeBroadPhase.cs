using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace FizzClimb.platform;

/// <summary>
/// The physics world's broad phase: a dynamic box tree that reports the pairs of proxies near the ones that
/// moved, each pair once, in the same order as the physics package's own broad phase. That one sorts its pairs
/// with <c>Array.Sort</c>, which in a native build makes a new comparison delegate on every call (a step that
/// finds two pairs or more, or a body placed by code); this one sorts with a delegate made once.
/// </summary>
internal sealed class TreeBroadPhase : IBroadPhase
{
    private const int NullProxy = -1;

    private struct Pair
    {
        public int proxyA, proxyB;
    }

    /// <summary>By the larger id, then the smaller: the package's order, so contacts begin in the same order.</summary>
    private static readonly Comparison<Pair> ByProxies = static (x, y) =>
        x.proxyB != y.proxyB ? x.proxyB.CompareTo(y.proxyB) : x.proxyA.CompareTo(y.proxyA);

    private readonly DynamicTree<FixtureProxy> _tree = new();
    private readonly BroadPhaseQueryCallback _onQueryHit;
    private int[] _moved = new int[16];
    private int _movedCount;
    private Pair[] _pairs = new Pair[16];
    private int _pairCount;
    private int _queryProxy;

    public TreeBroadPhase() => _onQueryHit = OnQueryHit;

    public int ProxyCount { get; private set; }

    /// <summary>
    /// While set, a request for pairs finds none and keeps the moved proxies for the next one: a body put back
    /// into the world pairs up at the world's next step, as a body switched back on does.
    /// </summary>
    internal bool holdPairs;

    /// <summary>Some proxy moved since the pairs were last found.</summary>
    internal bool hasMoves => _movedCount > 0;

    public int AddProxy(ref AABB aabb)
    {
        int id = _tree.AddProxy(ref aabb);
        ProxyCount++;
        BufferMove(id);
        return id;
    }

    public void RemoveProxy(int proxyId)
    {
        for (int i = 0; i < _movedCount; i++)
            if (_moved[i] == proxyId) _moved[i] = NullProxy;
        ProxyCount--;
        _tree.RemoveProxy(proxyId);
    }

    public void MoveProxy(int proxyId, ref AABB aabb, AetherVector2 displacement)
    {
        if (_tree.MoveProxy(proxyId, ref aabb, displacement)) BufferMove(proxyId);
    }

    public void TouchProxy(int proxyId) => BufferMove(proxyId);

    public void SetProxy(int proxyId, ref FixtureProxy proxy) => _tree.SetUserData(proxyId, proxy);

    public FixtureProxy GetProxy(int proxyId) => _tree.GetUserData(proxyId);

    public void GetFatAABB(int proxyId, out AABB aabb) => _tree.GetFatAABB(proxyId, out aabb);

    public bool TestOverlap(int proxyIdA, int proxyIdB) => _tree.TestFatAABBOverlap(proxyIdA, proxyIdB);

    public void Query(BroadPhaseQueryCallback callback, ref AABB aabb) => _tree.Query(callback, ref aabb);

    public void RayCast(BroadPhaseRayCastCallback callback, ref RayCastInput input) => _tree.RayCast(callback, ref input);

    public void ShiftOrigin(AetherVector2 newOrigin) => _tree.ShiftOrigin(newOrigin);

    public void UpdatePairs(BroadphaseDelegate callback)
    {
        if (holdPairs) return;
        _pairCount = 0;
        for (int i = 0; i < _movedCount; i++)
        {
            _queryProxy = _moved[i];
            if (_queryProxy == NullProxy) continue;
            // the fat box, so that a pair that may touch later is not missed
            var fat = _tree.GetFatAABB(_queryProxy);
            _tree.Query(_onQueryHit, ref fat);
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

    private bool OnQueryHit(int proxyId)
    {
        if (proxyId == _queryProxy) return true; // no pair with itself
        if (_pairCount == _pairs.Length) Array.Resize(ref _pairs, _pairs.Length * 2);
        _pairs[_pairCount++] = new Pair { proxyA = Math.Min(proxyId, _queryProxy), proxyB = Math.Max(proxyId, _queryProxy) };
        return true;
    }

    private void BufferMove(int proxyId)
    {
        if (_movedCount == _moved.Length) Array.Resize(ref _moved, _moved.Length * 2);
        _moved[_movedCount++] = proxyId;
    }
}
