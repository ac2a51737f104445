/*
 * Keeps calls bound to a component and runs them against the game clock. The engine runs the due
 * ones once per unpaused frame, after the ticks, and cancels a component's calls when its object
 * is destroyed. The list is unsorted, so each run searches for the earliest.
 */
namespace FizzClimb.platform;

/// <summary>Calls of a component's methods by name after a delay of game time.</summary>
public sealed class DelayedCalls
{
    private struct Pending
    {
        public Component target;
        public Action<Component> call;
        public string name;
        public double due;
        public long order;
    }

    private readonly List<Pending> _pending = new(64);
    private readonly GameTime _time;
    private long _order;

    internal DelayedCalls(GameTime time) => _time = time;

    public int Count => _pending.Count;

    public void Schedule(Component target, string methodName, float delay)
    {
        // The name is resolved now, so an unknown one throws here and not when the call falls due.
        var call = NamedCalls.Find(target.GetType(), methodName)
                   ?? throw new MissingMethodException(target.GetType().Name, methodName);
        _pending.Add(new Pending { target = target, call = call, name = methodName, due = _time.time + delay, order = _order++ });
    }

    public void CancelAll(Component target)
    {
        // Backwards, so a removal shifts only entries already checked.
        for (int i = _pending.Count - 1; i >= 0; i--)
            if (_pending[i].target == target) _pending.RemoveAt(i);
    }

    public bool IsPending(Component target, string methodName)
    {
        for (int i = 0; i < _pending.Count; i++)
            if (_pending[i].target == target && _pending[i].name == methodName) return true;
        return false;
    }

    /// <summary>Runs every due call, earliest first; calls scheduled meanwhile wait for their own time.</summary>
    internal void RunDue()
    {
        while (true)
        {
            int best = -1;
            for (int i = 0; i < _pending.Count; i++)
            {
                var p = _pending[i];
                if (p.due > _time.time + 1e-9) continue;
                // Equal due times run in scheduling order: of two due at 2.0 with orders 5 and 6,
                // 5 goes first.
                if (best < 0 || p.due < _pending[best].due || (p.due == _pending[best].due && p.order < _pending[best].order))
                    best = i;
            }
            if (best < 0) return;
            var run = _pending[best];
            // Removed before it runs, as the call may itself schedule or cancel and shift the
            // indices.
            _pending.RemoveAt(best);
            if (run.target.gameObject.destroyed) continue;
            run.call(run.target);
        }
    }

    /// <summary>
    /// Catches calls scheduled on a component after its destruction had cancelled the rest.
    /// </summary>
    internal void DropDestroyed()
    {
        for (int i = _pending.Count - 1; i >= 0; i--)
            if (_pending[i].target.gameObject.destroyed) _pending.RemoveAt(i);
    }
}
