using System.Globalization;
using System.Numerics;

namespace FizzClimb.platform;

/// <summary>A script that cannot be read: says which line and why.</summary>
public sealed class InputScriptException : Exception
{
    public InputScriptException(int line, string message) : base($"line {line}: {message}") => this.line = line;

    public int line { get; }
}

/// <summary>
/// Touches, keys and tilt played back by frame number from a small text script, so a race can be replayed
/// exactly, headless or in the window. Positions are on the 750 x 1334 reference canvas, origin at the top
/// left, y growing downward (as read off a screenshot); frame 1 is the first frame the engine runs.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    public const float CanvasWidth = 750f;
    public const float CanvasHeight = 1334f;

    /// <summary>Frame numbers go up to this (about 46 hours at 60 frames a second).</summary>
    public const int MaxFrame = 10_000_000;

    private enum Op : byte { Down, Move, Up, KeyDown, KeyUp, Tilt, End }

    private readonly struct Step
    {
        public Step(int frame, Op op, Vector2 at = default, Key key = default, float tilt = 0f)
        {
            this.frame = frame;
            this.op = op;
            this.at = at;
            this.key = key;
            this.tilt = tilt;
        }

        public readonly int frame;
        public readonly Op op;
        public readonly Vector2 at;
        public readonly Key key;
        public readonly float tilt;
        /// <summary>Where the step stands in the script, so steps on one frame play in line order.</summary>
        public int order { get; init; }
    }

    /// <summary>
    /// A glide or a shake over a range of frames, worked out frame by frame as it plays rather than
    /// spelled out a step a frame, so a long range costs no memory.
    /// </summary>
    private readonly struct Sweep
    {
        public Sweep(int from, int to, int order, Vector2 a, Vector2 b, float period)
        {
            this.from = from;
            this.to = to;
            this.order = order;
            this.a = a;
            this.b = b;
            this.period = period;
        }

        public readonly int from, to, order;
        public readonly Vector2 a, b;
        /// <summary>0 for a glide from a to b; else a shake at a.X between a.Y and b.Y, once per period.</summary>
        public readonly float period;

        public Vector2 At(int f)
        {
            if (period == 0f) return Vector2.Lerp(a, b, (f - from) / (float)(to - from));
            // a triangle wave: from Y1 to Y2 and back once per period
            float phase = (f - from) % period / period;
            float u = phase < 0.5f ? phase * 2f : 2f - phase * 2f;
            return new Vector2(a.X, a.Y + (b.Y - a.Y) * u);
        }
    }

    private readonly Step[] _steps;
    private readonly Sweep[] _sweeps;
    private int _firstSweep;
    private readonly PointerTouch _pointer = new();
    private readonly bool[] _keys = new bool[InputState.KeyCount];
    private int _next;
    private int _frame;
    private bool _down;
    private Vector2 _at = new(CanvasWidth / 2f, CanvasHeight / 2f);
    private float _tilt;

    private ScriptedInput(Step[] steps, Sweep[] sweeps)
    {
        _steps = steps;
        _sweeps = sweeps;
        for (int i = 0; i < _steps.Length; i++)
            if (_steps[i].frame > lastFrame) lastFrame = _steps[i].frame;
        for (int i = 0; i < _sweeps.Length; i++)
            if (_sweeps[i].to > lastFrame) lastFrame = _sweeps[i].to;
    }

    /// <summary>The last frame the script names; a headless run without --frames stops a little after it.</summary>
    public int lastFrame { get; }

    /// <summary>The frame the next poll plays.</summary>
    public int frame => _frame + 1;

    /// <summary>The screen whose pixels the touches land on (the engine's, once installed).</summary>
    public Screen screen = new();

    /// <summary>The largest script read; a longer one is surely not a script.</summary>
    public const int MaxFileBytes = 16 << 20;

    /// <summary>Reads and parses the script at <paramref name="path"/>; only a regular file of at most 16 MiB is read.</summary>
    public static ScriptedInput Load(string path) =>
        RegularFileReader.TryReadText(path, MaxFileBytes, out var text, out var problem) switch
        {
            FileReadOutcome.Read => Parse(text),
            FileReadOutcome.Missing => throw new FileNotFoundException("there is no such file", path),
            _ => throw new IOException($"cannot be read: {problem}"),
        };

    /// <summary>Plays this script into <paramref name="engine"/>'s input from its next frame on.</summary>
    public void Install(Engine engine)
    {
        screen = engine.screen;
        engine.inputSource = this;
    }

    /// <summary>Reads a script; a bad line throws <see cref="InputScriptException"/> naming it.</summary>
    public static ScriptedInput Parse(string text)
    {
        var steps = new List<Step>();
        var sweeps = new List<Sweep>();
        void Add(Step s) => steps.Add(s with { order = steps.Count + sweeps.Count });
        void AddSweep(int from, int to, Vector2 a, Vector2 b, float period) =>
            sweeps.Add(new Sweep(from, to, steps.Count + sweeps.Count, a, b, period));
        // editors on some systems start a text file with a byte-order mark
        if (text.StartsWith('\uFEFF')) text = text[1..];
        var lines = text.Split('\n');
        int lastStart = 0;
        bool fingerDown = false;
        for (int n = 0; n < lines.Length; n++)
        {
            int lineNo = n + 1;
            var line = lines[n];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var words = line.Split([' ', '\t', '\r'], StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) continue;
            var (from, to) = Frames(words[0], lineNo);
            if (from < lastStart)
                throw new InputScriptException(lineNo, $"frame {from} comes before frame {lastStart} of an earlier line; keep the lines in frame order");
            lastStart = from;
            if (words.Length < 2) throw new InputScriptException(lineNo, "a frame number needs a command after it (down, move, up, key, tilt, shake or end)");
            string cmd = words[1].ToLowerInvariant();
            bool range = to != from;
            switch (cmd)
            {
                case "down" or "up" when range:
                    throw new InputScriptException(lineNo, $"'{cmd}' happens on one frame, not a range");
                case "down":
                    Need(words, 4, lineNo, "down X Y");
                    if (fingerDown) throw new InputScriptException(lineNo, "the finger is already down; lift it with 'up' first");
                    fingerDown = true;
                    Add(new Step(from, Op.Down, Point(words, 2, lineNo)));
                    break;
                case "up":
                    if (words.Length == 4) Add(new Step(from, Op.Move, Point(words, 2, lineNo)));
                    else Need(words, 2, lineNo, "up [X Y]");
                    if (!fingerDown) throw new InputScriptException(lineNo, "no finger is down to lift");
                    fingerDown = false;
                    Add(new Step(from, Op.Up));
                    break;
                case "move":
                    if (!range)
                    {
                        Need(words, 4, lineNo, "move X Y");
                        Add(new Step(from, Op.Move, Point(words, 2, lineNo)));
                        break;
                    }
                    Need(words, 6, lineNo, "FROM-TO move X1 Y1 X2 Y2");
                    AddSweep(from, to, Point(words, 2, lineNo), Point(words, 4, lineNo), 0f);
                    break;
                case "shake":
                {
                    Need(words, 6, lineNo, "FROM-TO shake X Y1 Y2 PERIOD");
                    float x = Number(words[2], lineNo, 0f, CanvasWidth);
                    float y1 = Number(words[3], lineNo, 0f, CanvasHeight);
                    float y2 = Number(words[4], lineNo, 0f, CanvasHeight);
                    float period = Number(words[5], lineNo, 2f, 100000f);
                    AddSweep(from, to, new Vector2(x, y1), new Vector2(x, y2), period);
                    break;
                }
                case "key":
                {
                    Need(words, 4, lineNo, "key left|right|up|down|space|escape|enter down|up");
                    var key = KeyOf(words[2], lineNo);
                    string state = words[3].ToLowerInvariant();
                    if (state is not ("down" or "up"))
                        throw new InputScriptException(lineNo, $"a key goes 'down' or 'up', not '{words[3]}'");
                    if (range)
                    {
                        // held over the range, released after it
                        Add(new Step(from, state == "down" ? Op.KeyDown : Op.KeyUp, key: key));
                        Add(new Step(to + 1, state == "down" ? Op.KeyUp : Op.KeyDown, key: key));
                    }
                    else Add(new Step(from, state == "down" ? Op.KeyDown : Op.KeyUp, key: key));
                    break;
                }
                case "tilt":
                    Need(words, 3, lineNo, "tilt X");
                    Add(new Step(from, Op.Tilt, tilt: Number(words[2], lineNo, -1f, 1f)));
                    break;
                case "end":
                    Need(words, 2, lineNo, "end");
                    Add(new Step(to, Op.End));
                    break;
                default:
                    throw new InputScriptException(lineNo, $"unknown command '{words[1]}' (down, move, up, key, tilt, shake or end)");
            }
        }
        // a key range's release may land after a later line's frame: play steps in frame order, then line order
        var ordered = steps.ToArray();
        Array.Sort(ordered, static (x, y) => x.frame != y.frame ? x.frame.CompareTo(y.frame) : x.order.CompareTo(y.order));
        return new ScriptedInput(ordered, sweeps.ToArray());
    }

    private static (int from, int to) Frames(string word, int lineNo)
    {
        int dash = word.IndexOf('-', 1);
        if (dash < 0) return (Frame(word, lineNo), Frame(word, lineNo));
        int from = Frame(word[..dash], lineNo);
        int to = Frame(word[(dash + 1)..], lineNo);
        if (to < from) throw new InputScriptException(lineNo, $"the range {word} ends before it starts");
        return (from, to);
    }

    private static int Frame(string word, int lineNo)
    {
        if (!int.TryParse(word, NumberStyles.None, CultureInfo.InvariantCulture, out int f) || f < 1 || f > MaxFrame)
            throw new InputScriptException(lineNo, $"'{word}' is not a frame number (1 to {MaxFrame}, or a range like 10-40)");
        return f;
    }

    private static void Need(string[] words, int count, int lineNo, string form)
    {
        if (words.Length != count) throw new InputScriptException(lineNo, $"expected 'FRAME {form}'");
    }

    private static Vector2 Point(string[] words, int at, int lineNo) =>
        new(Number(words[at], lineNo, 0f, CanvasWidth), Number(words[at + 1], lineNo, 0f, CanvasHeight));

    private static float Number(string word, int lineNo, float min, float max)
    {
        if (!float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
            throw new InputScriptException(lineNo, $"'{word}' is not a number");
        if (v < min || v > max)
            throw new InputScriptException(lineNo, $"{word} is outside {min.ToString(CultureInfo.InvariantCulture)}..{max.ToString(CultureInfo.InvariantCulture)}");
        return v;
    }

    private static Key KeyOf(string word, int lineNo) => word.ToLowerInvariant() switch
    {
        "left" => Key.Left,
        "right" => Key.Right,
        "up" => Key.Up,
        "down" => Key.Down,
        "space" => Key.Space,
        "escape" => Key.Escape,
        "enter" => Key.Enter,
        _ => throw new InputScriptException(lineNo, $"unknown key '{word}' (left, right, up, down, space, escape or enter)"),
    };

    public void Poll(InputState state)
    {
        _frame++;
        bool began = false, ended = false;
        int placedBy = -1; // the script order of the step that last set the position this frame
        while (_next < _steps.Length && _steps[_next].frame <= _frame)
        {
            var s = _steps[_next++];
            switch (s.op)
            {
                case Op.Down: _down = true; began = true; _at = s.at; placedBy = s.order; break;
                case Op.Move: _at = s.at; placedBy = s.order; break;
                case Op.Up: _down = false; ended = true; break;
                case Op.KeyDown: _keys[(int)s.key] = true; break;
                case Op.KeyUp: _keys[(int)s.key] = false; break;
                case Op.Tilt: _tilt = s.tilt; break;
            }
        }
        // a sweep under way moves the finger unless a later line already placed it this frame
        for (int i = _firstSweep; i < _sweeps.Length && _sweeps[i].from <= _frame; i++)
        {
            ref readonly var sweep = ref _sweeps[i];
            if (sweep.to < _frame)
            {
                if (i == _firstSweep) _firstSweep++;
                continue;
            }
            if (sweep.order < placedBy) continue;
            _at = sweep.At(_frame);
            placedBy = sweep.order;
        }
        // a tap that goes down and up on one frame shows as begun now and ended on the next frame
        _pointer.Feed(state, _down || (began && ended), ToScreen(_at));
        for (int k = 0; k < _keys.Length; k++) state.SetKey((Key)k, _keys[k]);
        state.acceleration = new Vector3(_tilt, 0f, 0f);
    }

    /// <summary>A reference-canvas point as screen pixels: scaled to the screen's height, centred across it.</summary>
    public Vector2 ToScreen(Vector2 canvas)
    {
        float scale = screen.height / CanvasHeight;
        return new Vector2(screen.width * 0.5f + (canvas.X - CanvasWidth * 0.5f) * scale, (CanvasHeight - canvas.Y) * scale);
    }
}
