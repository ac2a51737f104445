namespace FizzClimb.Desktop.window;

/// <summary>How big the window opens.</summary>
public static class WindowSizing
{
    public const int ReferenceWidth = 750;
    public const int ReferenceHeight = 1334;
    public const float MonitorShare = 0.9f;

    /// <summary>
    /// The reference portrait size, scaled down (never up) so it fills at most 90 % of the monitor's height
    /// and width. An unknown monitor (0 x 0) gets the reference size.
    /// </summary>
    public static (int width, int height) Default(int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0) return (ReferenceWidth, ReferenceHeight);
        float fit = MathF.Min(1f, MathF.Min(monitorHeight * MonitorShare / ReferenceHeight, monitorWidth * MonitorShare / ReferenceWidth));
        int w = Math.Max(WindowState.MinSide, (int)MathF.Round(ReferenceWidth * fit));
        int h = Math.Max(WindowState.MinSide, (int)MathF.Round(ReferenceHeight * fit));
        return (w, h);
    }

    /// <summary>A remembered window is used only where it fits on the monitor; otherwise it shrinks to fit, keeping its shape.</summary>
    public static (int width, int height) Fit(int width, int height, int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0) return (width, height);
        float fit = MathF.Min(1f, MathF.Min((float)monitorWidth / width, (float)monitorHeight / height));
        return (Math.Max(WindowState.MinSide, (int)(width * fit)), Math.Max(WindowState.MinSide, (int)(height * fit)));
    }
}
