using System.Numerics;
using System.Runtime.CompilerServices;

namespace FizzClimb.platform;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public readonly record struct Touch(int fingerId, Vector2 position, TouchPhase phase);

/// <summary>The keys the game reads; Back is a gamepad's B, which leaves a screen as Escape does.</summary>
public enum Key { Left, Right, Up, Down, Space, Escape, Enter, Back }

/// <summary>What an input backend reports for one frame. Positions are screen pixels, origin bottom-left.</summary>
public interface IInputSource
{
    /// <summary>Fills <paramref name="state"/> with this frame's devices.</summary>
    void Poll(InputState state);
}

/// <summary>
/// Reworks a frame's input after the devices are read and before taps and gestures see it, such as keys
/// that drive a finger of their own.
/// </summary>
public interface IInputFilter
{
    void Filter(InputState state);
}

/// <summary>The input snapshot of the current frame.</summary>
public sealed class InputState
{
    private readonly Touch[] _touches = new Touch[10];
    public const int KeyCount = (int)Key.Back + 1;
    private readonly bool[] _keys = new bool[KeyCount];
    private readonly bool[] _seen = new bool[KeyCount];
    private readonly bool[] _pressed = new bool[KeyCount];

    public int touchCount { get; private set; }
    public Vector2 pointerPosition;
    /// <summary>Device acceleration in units of gravity; zero on a desktop unless a stick stands in.</summary>
    public Vector3 acceleration;
    public bool gyroEnabled;
    /// <summary>The program runs on a desktop (keys steer).</summary>
    public bool isDesktop;
    /// <summary>The physical key (a <see cref="KeyCodes"/> code) first pressed this frame, for rebinding; 0 for none.</summary>
    public int pressedKeyCode;
    /// <summary>The mouse or a finger was used this frame: a touch began or the pointer moved (a new screen size is no move).</summary>
    public bool pointerUsed { get; private set; }
    /// <summary>
    /// A key or a gamepad was used more lately than the mouse or a finger: the hints name the keys. Kept across
    /// scenes, so the next race teaches what the player plays with.
    /// </summary>
    public bool keysLastUsed { get; private set; }

    private Vector2 _lastPointer;
    private (int, int) _lastScreen;
    private bool _pointerSeen;

    public Touch GetTouch(int index) => _touches[index];

    public bool GetKey(Key key) => _keys[(int)key];

    public void SetKey(Key key, bool down) => _keys[(int)key] = down;

    /// <summary>The key went down this frame: held now, not held when the previous frame read the keys.</summary>
    public bool GetKeyDown(Key key) => _pressed[(int)key];

    /// <summary>Some key went down this frame.</summary>
    public bool AnyKeyDown()
    {
        for (int k = 0; k < KeyCount; k++)
            if (_pressed[k]) return true;
        return false;
    }

    /// <summary>Takes the keys as they stand as this frame's, so presses can be told from holds.</summary>
    internal void LatchKeys()
    {
        // the eight keys as the bytes of one word, each 0 or 1: a press is down now and not seen before
        ulong keys = Word(_keys), pressed = keys & ~Word(_seen);
        Unsafe.WriteUnaligned(ref Unsafe.As<bool, byte>(ref _pressed[0]), pressed);
        Unsafe.WriteUnaligned(ref Unsafe.As<bool, byte>(ref _seen[0]), keys);
        if (pressed != 0) keysLastUsed = true;
        if (isDesktop && acceleration.X != 0f) keysLastUsed = true; // a gamepad's stick
    }

    /// <summary>Fails to build once the keys no longer fill one word's bytes, as <see cref="LatchKeys"/> reads them.</summary>
    private const byte KeysFillAWord = KeyCount == sizeof(ulong) ? 1 : -1;

    private static ulong Word(bool[] keys) => Unsafe.ReadUnaligned<ulong>(ref Unsafe.As<bool, byte>(ref keys[0]));

    /// <summary>Reads the devices' own pointer and touches, before a filter adds a finger of its own.</summary>
    internal void LatchPointer(int screenWidth, int screenHeight)
    {
        bool moved = _pointerSeen && pointerPosition != _lastPointer && _lastScreen == (screenWidth, screenHeight);
        bool began = false;
        for (int i = 0; i < touchCount; i++) began |= _touches[i].phase == TouchPhase.Began;
        pointerUsed = moved || began;
        if (pointerUsed) keysLastUsed = false;
        _lastPointer = pointerPosition;
        _lastScreen = (screenWidth, screenHeight);
        _pointerSeen = true;
    }

    public void ClearTouches() => touchCount = 0;

    public void AddTouch(Touch t)
    {
        if (touchCount < _touches.Length) _touches[touchCount++] = t;
    }

    public void ClearKeys() => Array.Clear(_keys);
}

/// <summary>
/// Turns a held/not-held pointer into touch phases (began, moved, stationary, ended), as a finger would give.
/// </summary>
public sealed class PointerTouch
{
    private bool _wasDown;
    private Vector2 _last;

    public void Feed(InputState state, bool down, Vector2 position)
    {
        state.ClearTouches();
        state.pointerPosition = position;
        if (down)
        {
            var phase = !_wasDown ? TouchPhase.Began : position != _last ? TouchPhase.Moved : TouchPhase.Stationary;
            state.AddTouch(new Touch(0, position, phase));
        }
        else if (_wasDown)
        {
            state.AddTouch(new Touch(0, position, TouchPhase.Ended));
        }
        _wasDown = down;
        _last = position;
    }
}
