/*
 * Turns a method name into a delegate callable on a Component, and separately works out which
 * lifecycle hooks a type overrides. Find goes through Build, which searches the type's hierarchy,
 * and MakeOpen, which wraps the match. Both answers stay in static concurrent dictionaries, so
 * later requests for the same key skip reflection.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace FizzClimb.platform;

/// <summary>
/// Parameterless methods of component types, looked up by name once per type and kept as delegates,
/// for delayed calls and animation events.
/// </summary>
internal static class MethodCache
{
    /// <summary>
    /// A failed lookup is kept too, as null.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), Action<Component>?> Methods = new();
    private static readonly ConcurrentDictionary<Type, ComponentHooks> Hooks = new();

    public static Action<Component>? Find(Type type, string name) =>
        Methods.GetOrAdd((type, name), static key => Build(key.Item1, key.Item2));

    private static Action<Component>? Build(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        // Walks up one type at a time because reflection on a derived type does not return a
        // base's private methods; the nearest declaration wins.
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            var method = t.GetMethod(name, flags | BindingFlags.DeclaredOnly, binder: null, Type.EmptyTypes, null);
            if (method == null) continue;
            // T must be the declaring type t, known only at run time, so the cast in MakeOpen also
            // accepts types derived from it.
            var open = typeof(MethodCache).GetMethod(nameof(MakeOpen), BindingFlags.Static | BindingFlags.NonPublic)!
                .MakeGenericMethod(t);
            return (Action<Component>)open.Invoke(null, [method])!;
        }
        return null;
    }

    private static Action<Component> MakeOpen<T>(MethodInfo method) where T : Component
    {
        // No target is bound, so the instance becomes the argument; a method that returns a value
        // throws here.
        var call = method.CreateDelegate<Action<T>>();
        return c => call((T)c);
    }

    public static ComponentHooks HooksOf(Type type) => Hooks.GetOrAdd(type, static t =>
    {
        var hooks = ComponentHooks.None;
        if (Overrides(t, nameof(Component.OnTick))) hooks |= ComponentHooks.Tick;
        if (Overrides(t, nameof(Component.OnPhysicsStep))) hooks |= ComponentHooks.PhysicsStep;
        if (Overrides(t, nameof(Component.OnLateTick))) hooks |= ComponentHooks.LateTick;
        if (Overrides(t, nameof(Component.OnTriggerContact))) hooks |= ComponentHooks.Trigger;
        if (Overrides(t, nameof(Component.OnApplicationQuit))) hooks |= ComponentHooks.Quit;
        return hooks;
    });

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        // An override reports the overriding class as its declaring type, even when inherited from
        // an intermediate base.
        return m != null && m.DeclaringType != typeof(Component);
    }
}
