using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace FizzClimb.platform;

/// <summary>
/// Which lifecycle hooks a component type overrides, found once per type, so the loop skips the empty ones.
/// <see cref="Component"/> keeps its types' methods through trimming, so this holds in a native build too.
/// </summary>
internal static class LifecycleHooks
{
    private static readonly ConcurrentDictionary<Type, ComponentHooks> Hooks = new();

    public static ComponentHooks Of(Component c)
    {
        var t = c.GetType();
        if (!Hooks.TryGetValue(t, out var hooks)) Hooks[t] = hooks = Find(t);
        return hooks;
    }

    private static ComponentHooks Find(
        [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)] Type t)
    {
        var hooks = ComponentHooks.None;
        if (Overrides(t, nameof(Component.OnTick))) hooks |= ComponentHooks.Tick;
        if (Overrides(t, nameof(Component.OnPhysicsStep))) hooks |= ComponentHooks.PhysicsStep;
        if (Overrides(t, nameof(Component.OnLateTick))) hooks |= ComponentHooks.LateTick;
        if (Overrides(t, nameof(Component.OnTriggerContact))) hooks |= ComponentHooks.Trigger;
        if (Overrides(t, nameof(Component.OnApplicationQuit))) hooks |= ComponentHooks.Quit;
        return hooks;
    }

    private static bool Overrides(
        [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)] Type t,
        string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return m != null && m.DeclaringType != typeof(Component);
    }
}
