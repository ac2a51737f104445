using System.Globalization;
using FizzClimb.Desktop.window;
using FizzClimb.platform;

namespace FizzClimb.Tests.desktop;

public class RaylibInputTests
{
    /// <summary>Stick positions (up is negative on a gamepad) and the swing each gives: 1 up, -1 down.</summary>
    [Theory]
    [InlineData("0 -0.3 -0.7 -0.5 -0.2 0.7 0.5 0.2", "0 0 1 1 0 -1 -1 0")]
    public void AStickSwing_StartsPastOneMarkAndEndsInsideALowerOne(string ys, string swings)
    {
        int swing = 0;
        var got = new List<string>();
        foreach (var y in ys.Split(' '))
        {
            swing = RaylibInput.Swing(swing, float.Parse(y, CultureInfo.InvariantCulture));
            got.Add(swing.ToString(CultureInfo.InvariantCulture));
        }
        Assert.Equal(swings, string.Join(' ', got));
    }

    /// <summary>
    /// Per frame: the polled state (d held, u not) and how many presses arrived, as "d1" or "u0"; then what the
    /// game sees. A press let go within a frame shows for one frame and is let go on the next, once.
    /// </summary>
    [Theory]
    [InlineData("u1 u0 u0", "1 0 0")] // a tap
    [InlineData("u1 u0 u1 u0", "1 0 1 0")] // two taps two frames apart
    [InlineData("u2 u0 u0 u0", "1 0 1 0")] // two taps in one frame: both count
    [InlineData("u1 d1 d0 u0", "1 0 1 0")] // a tap, then a press held at once: a frame up between
    [InlineData("d1 d0 d0 u0 u0", "1 1 1 0 0")] // held: no extra press at its release
    [InlineData("d1 d1 d0 u0 u0", "1 1 1 0 0")] // let go and pressed again between two polls while held: one long press
    [InlineData("u0 d0 u0", "0 1 0")] // a held press the queue missed still counts
    [InlineData("u9 u0 u0 u0 u0 u0 u0 u0 u0 u0 u0", "1 0 1 0 1 0 1 0 0 0 0")] // a burst plays out a few, not all
    public void AShortPress_IsSeenOnceFromTheFrameItArrivesAndLetGoTheNext(string frames, string seen)
    {
        var press = new ShortPress();
        var got = frames.Split(' ').Select(f => press.Update(f[0] == 'd', f[1] - '0') ? "1" : "0");
        Assert.Equal(seen, string.Join(' ', got));
    }

    [Fact]
    public void TheShippedWindowLibrary_CarriesTheSymbolsTheStickyMouseNeeds()
    {
        string lib = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        if (!File.Exists(lib)) return;
        var found = ElfSymbols.Functions(File.ReadAllBytes(lib), "GetWindowHandle", "glfwSetInputMode", "glfwGetMouseButton");
        Assert.NotNull(found);
        Assert.All(found, v => Assert.NotEqual(0ul, v));
        Assert.Null(ElfSymbols.Functions(File.ReadAllBytes(lib), "GetWindowHandle", "noSuchFunction"));
        Assert.Null(ElfSymbols.Functions([0x7f, (byte)'E', (byte)'L', (byte)'F', 2, 1, .. new byte[100]], "GetWindowHandle"));
    }

    [Fact]
    public void TheGameKeyCodes_AreTheWindowLibrarysOwn_AndEveryGameKeyIsInTheTableInOrder()
    {
        // the preferences keep key codes; the window library must read them as the same keys
        (int code, Raylib_cs.KeyboardKey key)[] same =
        [
            (KeyCodes.Space, Raylib_cs.KeyboardKey.Space), (KeyCodes.Escape, Raylib_cs.KeyboardKey.Escape),
            (KeyCodes.Enter, Raylib_cs.KeyboardKey.Enter), (KeyCodes.Left, Raylib_cs.KeyboardKey.Left),
            (KeyCodes.Right, Raylib_cs.KeyboardKey.Right), (KeyCodes.Up, Raylib_cs.KeyboardKey.Up),
            (KeyCodes.Down, Raylib_cs.KeyboardKey.Down), (KeyCodes.F1 + 10, Raylib_cs.KeyboardKey.F11),
            (KeyCodes.KpEnter, Raylib_cs.KeyboardKey.KpEnter), ('A', Raylib_cs.KeyboardKey.A),
            ('0', Raylib_cs.KeyboardKey.Zero), (320, Raylib_cs.KeyboardKey.Kp0), (KeyCodes.RightAlt, Raylib_cs.KeyboardKey.RightAlt),
        ];
        foreach (var (code, key) in same) Assert.Equal((int)key, code);
        Assert.Equal(Enum.GetValues<Key>(), RaylibInput.Table(new KeyBindings()).Select(t => t.key));
    }
}
