using System.Globalization;
using System.Numerics;
using System.Text;
using FizzClimb.platform;

namespace FizzClimb.Lab;

/// <summary>What a hand does on one frame: a finger on the reference canvas, and the keys it holds.</summary>
public sealed class Hand
{
    public bool down;
    /// <summary>On the 750 x 1334 canvas, origin top left, y down: the script's own units.</summary>
    public Vector2 at = new(ScriptedInput.CanvasWidth / 2f, ScriptedInput.CanvasHeight / 2f);
    public readonly bool[] keys = new bool[InputState.KeyCount];

    public void Lift()
    {
        down = false;
        Array.Clear(keys);
    }
}

/// <summary>Something that moves a hand from what the game shows.</summary>
public interface IPlayer
{
    /// <summary>Sets <paramref name="hand"/> for frame <paramref name="frame"/> (1 is the first).</summary>
    void Act(int frame, Hand hand);
}

/// <summary>
/// Feeds a player's hand into the engine exactly as an `--input` script would, and writes that script as it
/// goes: positions are rounded to quarter canvas units (exact in the script's text), and the touch and keys
/// reach the game through the same steps as <see cref="ScriptedInput"/>, so the program replays the race.
/// </summary>
public sealed class ScriptRecorder : IInputSource
{
    private static readonly string[] KeyNames = ["left", "right", "up", "down", "space", "escape", "enter"];

    private readonly IPlayer _player;
    private readonly Screen _screen;
    private readonly PointerTouch _pointer = new();
    private readonly Hand _hand = new();
    private readonly bool[] _keys = new bool[InputState.KeyCount];
    private readonly StringBuilder? _script;
    private bool _down;
    private Vector2 _at = new(ScriptedInput.CanvasWidth / 2f, ScriptedInput.CanvasHeight / 2f);

    public ScriptRecorder(IPlayer player, Screen screen, bool write)
    {
        _player = player;
        _screen = screen;
        if (write) _script = new StringBuilder("# a race played by the balance lab\n");
    }

    public int frame { get; private set; }

    public void Poll(InputState state)
    {
        frame++;
        _player.Act(frame, _hand);
        var at = new Vector2(Quarter(_hand.at.X, ScriptedInput.CanvasWidth), Quarter(_hand.at.Y, ScriptedInput.CanvasHeight));
        bool moved = at != _at;
        if (_hand.down && !_down) Line($"down {N(at.X)} {N(at.Y)}");
        else if (!_hand.down && _down) Line(moved ? $"up {N(at.X)} {N(at.Y)}" : "up");
        else if (moved) Line($"move {N(at.X)} {N(at.Y)}");
        _down = _hand.down;
        _at = at;
        for (int k = 0; k < _keys.Length; k++)
        {
            if (_hand.keys[k] == _keys[k]) continue;
            _keys[k] = _hand.keys[k];
            Line($"key {KeyNames[k]} {(_keys[k] ? "down" : "up")}");
        }
        // as the script player does it
        _pointer.Feed(state, _down, ToScreen(_at));
        for (int k = 0; k < _keys.Length; k++) state.SetKey((Key)k, _keys[k]);
        state.acceleration = Vector3.Zero;
    }

    /// <summary>The whole script; the replay runs to its last frame and a little after.</summary>
    public string Script()
    {
        if (_script == null) return "";
        return _script.ToString() + $"{frame} end\n";
    }

    private void Line(string text) => _script?.Append(frame).Append(' ').Append(text).Append('\n');

    private static float Quarter(float v, float max) => Math.Clamp(MathF.Round(v * 4f) / 4f, 0f, max);

    private static string N(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    private Vector2 ToScreen(Vector2 canvas)
    {
        float scale = _screen.height / ScriptedInput.CanvasHeight;
        return new Vector2(_screen.width * 0.5f + (canvas.X - ScriptedInput.CanvasWidth * 0.5f) * scale, (ScriptedInput.CanvasHeight - canvas.Y) * scale);
    }
}
