using System.Runtime.InteropServices;

namespace FizzClimb.Desktop.rendering;

/// <summary>
/// The drawing's own state for each thing it draws now and then (a label's laid-out text, an emitter's carry).
/// A key not seen for a while gives its state back, and a new key takes a spare one, so a thing shown for the
/// first time mid-race allocates nothing.
/// </summary>
internal sealed class SeenStates<TKey, TState> where TKey : notnull where TState : class, new()
{
    private struct Slot
    {
        public TState state;
        public int lastSeen;
    }

    private readonly Dictionary<TKey, Slot> _slots;
    private readonly List<TKey> _forget;
    private readonly Stack<TState> _spare;

    public SeenStates(int spares)
    {
        _slots = new Dictionary<TKey, Slot>(spares);
        _forget = new List<TKey>(spares);
        _spare = new Stack<TState>(spares);
        for (int i = 0; i < spares; i++) _spare.Push(new TState());
    }

    /// <summary>The key's state, marked seen at <paramref name="now"/>; <paramref name="fresh"/> when it was just taken.</summary>
    public TState Get(TKey key, int now, out bool fresh)
    {
        ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(_slots, key, out bool known);
        fresh = !known;
        if (fresh) slot.state = _spare.Count > 0 ? _spare.Pop() : new TState();
        slot.lastSeen = now;
        return slot.state;
    }

    /// <summary>Gives back the states of keys not seen for more than <paramref name="after"/> ticks.</summary>
    public void ForgetUnseen(int now, int after)
    {
        _forget.Clear();
        foreach (var pair in _slots)
            if (now - pair.Value.lastSeen > after) _forget.Add(pair.Key);
        for (int i = 0; i < _forget.Count; i++)
            if (_slots.Remove(_forget[i], out var slot)) _spare.Push(slot.state);
        _forget.Clear();
    }

    public void Clear() => _slots.Clear();
}
