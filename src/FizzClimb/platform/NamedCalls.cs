using System.Collections.Concurrent;

namespace FizzClimb.platform;

/// <summary>
/// The parameterless operations of component types that delayed calls and animation events reach by name.
/// A component type lists its own in its static constructor, which runs before its first instance exists:
/// <code>static Spike() => NamedCalls.Add&lt;Spike&gt;(nameof(attack), static s => s.attack());</code>
/// A name no type up the hierarchy lists is not found (a delayed call to it throws).
/// </summary>
public static class NamedCalls
{
    private static readonly ConcurrentDictionary<(Type, string), Action<Component>> Table = new();

    public static void Add<T>(string name, Action<T> call) where T : Component =>
        Table[(typeof(T), name)] = c => call((T)c);

    /// <summary>The operation of that name on the type or the nearest base type that lists one.</summary>
    public static Action<Component>? Find(Type type, string name)
    {
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
            if (Table.TryGetValue((t, name), out var call)) return call;
        return null;
    }
}
