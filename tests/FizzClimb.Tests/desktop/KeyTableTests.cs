/*
 * Checks which window-library keys RaylibInput.Table lists for a game key, first with untouched
 * bindings and then after some actions are rebound.
 */
using FizzClimb.Desktop.window;
using FizzClimb.platform;
using Raylib_cs;

namespace FizzClimb.Tests.desktop;

/// <summary>The window's key table comes from the bindings, whose codes are the window library's own.</summary>
public class KeyTableTests
{
    /// <summary>
    /// Hands back the keys of the first row for the game key. A missing row throws with the key's
    /// name, so it can't pass as an empty list.
    /// </summary>
    private static KeyboardKey[] KeysOf(KeyBindings b, Key key)
    {
        foreach (var (k, keys, _) in RaylibInput.Table(b))
            if (k == key) return keys;
        throw new InvalidOperationException(key.ToString());
    }

    [Fact]
    public void Defaults_AreTheArrowsSpaceEscapeAndEnter()
    {
        var b = new KeyBindings();
        Assert.Equal([KeyboardKey.Left], KeysOf(b, Key.Left));
        Assert.Equal([KeyboardKey.Right], KeysOf(b, Key.Right));
        Assert.Equal([KeyboardKey.Up], KeysOf(b, Key.Up));
        Assert.Equal([KeyboardKey.Down], KeysOf(b, Key.Down));
        Assert.Equal([KeyboardKey.Space], KeysOf(b, Key.Space));
        Assert.Equal([KeyboardKey.Escape], KeysOf(b, Key.Escape));
        // Two keys share this row, and the comparison is by position, so the main Enter must come
        // before the keypad's.
        Assert.Equal([KeyboardKey.Enter, KeyboardKey.KpEnter], KeysOf(b, Key.Enter));
    }

    [Fact]
    public void Rebound_TheNewKeysPlayTheGameKeys_AndEscapeStillPauses()
    {
        var b = new KeyBindings();
        b.Rebind(GameAction.SteerLeft, 'A');
        b.Rebind(GameAction.Charge, KeyCodes.LeftShift);
        b.Rebind(GameAction.Pause, 'P');
        Assert.Equal([KeyboardKey.A], KeysOf(b, Key.Left));
        Assert.Equal([KeyboardKey.LeftShift], KeysOf(b, Key.Space));
        // Steering left swapped its arrow for A, but pausing gains P in front and keeps Escape
        // behind it.
        Assert.Equal([KeyboardKey.P, KeyboardKey.Escape], KeysOf(b, Key.Escape));
        Assert.Equal("Left Shift", KeyCodes.Name((int)KeyboardKey.LeftShift));
        Assert.Equal("F11", KeyCodes.Name((int)KeyboardKey.F11));
        Assert.Equal("Keypad 7", KeyCodes.Name((int)KeyboardKey.Kp7));
    }
}
