namespace FizzClimb.Desktop.window;

/// <summary>One desktop's way of holding off its screen saver and sleep.</summary>
public interface IScreenSaverInhibitor : IDisposable
{
    /// <summary>Holds them off; false, with the reason, where this desktop offers no way.</summary>
    bool TryHold(out string why);

    void Release();
}
