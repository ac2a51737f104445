using System.Runtime.CompilerServices;

namespace FizzClimb.platform;

/// <summary>
/// A value each engine keeps for itself: the game's singletons, its class-wide events, its text caches. Two
/// engines in one process (a test beside another, races on every core) never share one. <see cref="Value"/>
/// reads the engine running on this thread (<see cref="Engine.current"/>), so a static property over it keeps a
/// process-wide name; <see cref="Of"/> reads a given engine.
/// </summary>
public sealed class EngineLocal<T> where T : class
{
    private readonly int _slot = EngineLocalSlots.Next();

    /// <summary>The value of the engine running on this thread; null when there is none.</summary>
    public T? Value
    {
        get => Engine.current is { } e ? Of(e) : null;
        set => Set(Engine.current ?? throw new InvalidOperationException("no engine runs on this thread"), value);
    }

    // only Set writes this slot, so what it holds is a T or null: read without a type check
    public T? Of(Engine engine) => Unsafe.As<T?>(engine.GetLocal(_slot));

    public void Set(Engine engine, T? value) => engine.SetLocal(_slot, value);
}

internal static class EngineLocalSlots
{
    private static int _count;

    public static int Next() => Interlocked.Increment(ref _count) - 1;
}
