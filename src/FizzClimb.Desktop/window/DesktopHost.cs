using FizzClimb.platform;

namespace FizzClimb.Desktop;

/// <summary>The game in a real window.</summary>
public static class DesktopHost
{
    /// <summary>Runs until the window closes or the frame count is reached; returns the frames run.</summary>
    public static int Run(Engine engine, LaunchOptions o)
    {
        Console.Error.WriteLine("fizzclimb: the window is not built yet; use --headless");
        return 0;
    }
}
