namespace FizzClimb.platform;

/// <summary>What a player can rebind: the keys of the race. Menus follow them (steering keys move the focus sideways, the charge key presses).</summary>
public enum GameAction { SteerLeft, SteerRight, Charge, Pause }

/// <summary>A physical key and the game key it gives.</summary>
public readonly record struct KeyMapping(int code, Key key);

/// <summary>
/// Physical keys by the common desktop key codes (letters and digits as their capital ASCII codes, the rest
/// from 256 up), which stay the same between builds and so are what the preferences keep. The desktop's
/// window library numbers its keys the same way.
/// </summary>
public static class KeyCodes
{
    public const int None = 0, Space = 32, Escape = 256, Enter = 257, Tab = 258, Backspace = 259, Insert = 260,
        Delete = 261, Right = 262, Left = 263, Down = 264, Up = 265, PageUp = 266, PageDown = 267, Home = 268,
        End = 269, F1 = 290, KpEnter = 335, LeftShift = 340, LeftControl = 341, LeftAlt = 342, RightShift = 344,
        RightControl = 345, RightAlt = 346;

    private static readonly Dictionary<int, string> Names = BuildNames();

    private static Dictionary<int, string> BuildNames()
    {
        var names = new Dictionary<int, string>
        {
            [Space] = "Space", [Escape] = "Escape", [Enter] = "Enter", [Tab] = "Tab", [Backspace] = "Backspace",
            [Insert] = "Insert", [Delete] = "Delete", [Right] = "Right arrow", [Left] = "Left arrow",
            [Down] = "Down arrow", [Up] = "Up arrow", [PageUp] = "Page Up", [PageDown] = "Page Down", [Home] = "Home",
            [End] = "End", [KpEnter] = "Keypad Enter", [LeftShift] = "Left Shift", [LeftControl] = "Left Ctrl",
            [LeftAlt] = "Left Alt", [RightShift] = "Right Shift", [RightControl] = "Right Ctrl", [RightAlt] = "Right Alt",
            [39] = "'", [44] = ",", [45] = "-", [46] = ".", [47] = "/", [59] = ";", [61] = "=", [91] = "[",
            [92] = "\\", [93] = "]", [96] = "`",
        };
        for (int c = '0'; c <= '9'; c++) names[c] = ((char)c).ToString();
        for (int c = 'A'; c <= 'Z'; c++) names[c] = ((char)c).ToString();
        for (int i = 0; i < 12; i++) names[F1 + i] = "F" + (i + 1);
        for (int i = 0; i < 10; i++) names[320 + i] = "Keypad " + i;
        names[330] = "Keypad ."; names[331] = "Keypad /"; names[332] = "Keypad *"; names[333] = "Keypad -";
        names[334] = "Keypad +"; names[336] = "Keypad =";
        return names;
    }

    public static bool Known(int code) => Names.ContainsKey(code);

    public static string Name(int code) => Names.TryGetValue(code, out var n) ? n : "Key " + code;
}

/// <summary>How a rebinding went.</summary>
public enum RebindOutcome
{
    Bound,
    /// <summary>The key was another action's; that action took this one's old key.</summary>
    Swapped,
    /// <summary>The key is kept for menus and charging (Up, Down, Enter, Escape), or is not one the game knows.</summary>
    Refused,
}

/// <summary>
/// Which physical key gives each rebindable action. Escape always pauses as well, whatever the pause key is,
/// so the menu can never be locked out; Up, Down and Enter stay fixed (charge strokes and pressing buttons).
/// F11 belongs to the window (fullscreen) and cannot be taken.
/// </summary>
public sealed class KeyBindings
{
    public const int ActionCount = (int)GameAction.Pause + 1;
    private static readonly int[] Defaults = [KeyCodes.Left, KeyCodes.Right, KeyCodes.Space, KeyCodes.Escape];
    private static readonly string[] PreferenceKeys = ["keySteerLeft", "keySteerRight", "keyCharge", "keyPause"];
    private const int F11 = KeyCodes.F1 + 10;

    private readonly int[] _codes = (int[])Defaults.Clone();
    private readonly KeyMapping[] _table = new KeyMapping[ActionCount + 5];

    public KeyBindings() => BuildTable();

    /// <summary>Grows with every change, so a card can tell when to refresh its names.</summary>
    public int version { get; private set; }

    public int this[GameAction action] => _codes[(int)action];

    public static int DefaultFor(GameAction action) => Defaults[(int)action];

    public static string PreferenceKey(GameAction action) => PreferenceKeys[(int)action];

    public string NameOf(GameAction action) => KeyCodes.Name(_codes[(int)action]);

    /// <summary>Every physical key the game listens to and the game key it gives (a key may appear once per game key).</summary>
    public ReadOnlySpan<KeyMapping> table => _table;

    /// <summary>The physical keys that give a game key (a new array; made only when the bindings change).</summary>
    public int[] CodesFor(Key key)
    {
        int n = 0;
        foreach (var m in _table) if (m.key == key) n++;
        var codes = new int[n];
        n = 0;
        foreach (var m in _table)
            if (m.key == key && Array.IndexOf(codes, m.code, 0, n) < 0) codes[n++] = m.code;
        return n == codes.Length ? codes : codes[..n];
    }

    /// <summary>Whether a key may be given to an action at all.</summary>
    public static bool Bindable(GameAction action, int code)
    {
        if (!KeyCodes.Known(code)) return false;
        if (code == KeyCodes.Escape) return action == GameAction.Pause;
        return code is not (KeyCodes.Up or KeyCodes.Down or KeyCodes.Enter or KeyCodes.KpEnter or F11);
    }

    public RebindOutcome Rebind(GameAction action, int code)
    {
        if (!Bindable(action, code)) return RebindOutcome.Refused;
        int a = (int)action, old = _codes[a];
        var outcome = RebindOutcome.Bound;
        for (int i = 0; i < ActionCount; i++)
        {
            if (i == a || _codes[i] != code) continue;
            if (!Bindable((GameAction)i, old)) return RebindOutcome.Refused; // Escape cannot move to a steering key
            _codes[i] = old;
            outcome = RebindOutcome.Swapped;
        }
        _codes[a] = code;
        BuildTable();
        version++;
        return outcome;
    }

    public void ResetToDefaults()
    {
        Defaults.CopyTo(_codes, 0);
        BuildTable();
        version++;
    }

    private void BuildTable()
    {
        _table[0] = new(_codes[(int)GameAction.SteerLeft], Key.Left);
        _table[1] = new(_codes[(int)GameAction.SteerRight], Key.Right);
        _table[2] = new(_codes[(int)GameAction.Charge], Key.Space);
        _table[3] = new(_codes[(int)GameAction.Pause], Key.Escape);
        // fixed: Escape pauses whatever the pause key is
        _table[4] = new(KeyCodes.Escape, Key.Escape);
        _table[5] = new(KeyCodes.Up, Key.Up);
        _table[6] = new(KeyCodes.Down, Key.Down);
        _table[7] = new(KeyCodes.Enter, Key.Enter);
        _table[8] = new(KeyCodes.KpEnter, Key.Enter);
    }
}
