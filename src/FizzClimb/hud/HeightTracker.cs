/*
 * Tracks the highest whole unit of Y its object has reached and colours the background to match.
 * Every third tick checkHeight raises that peak and notifies the engine's subscribers; falling
 * back changes nothing. On even ticks updateBackground blends the colours and copies the result to
 * both panels.
 */
using FizzClimb.platform;

namespace FizzClimb.hud;

/// <summary>
/// Measures how high its object has climbed, announces every whole unit gained through
/// <see cref="OnGainedHeight"/>, and tints the background by height.
/// </summary>
public sealed class HeightTracker : Component
{
    public delegate void updatedHeightAction(float height);

    private static readonly EngineLocal<updatedHeightAction> GainedHeight = new();

    /// <summary>Raised with the new whole height; one list of handlers for each engine.</summary>
    public static event updatedHeightAction? OnGainedHeight
    {
        add => GainedHeight.Value += value;
        remove => GainedHeight.Value -= value;
    }

    public float height;
    public int frameCounter;
    public UiImage? background;
    public UiImage? backgroundPanel1;
    public UiImage? backgroundPanel2;
    public Colour launchColor;
    public Colour start;
    public Colour level1;
    public Colour level2;

    protected internal override void OnStart() => height = 0f;

    protected internal override void OnTick()
    {
        frameCounter++;
        if (frameCounter % 3 == 0) checkHeight();
        if ((frameCounter & 1) == 0 && height > 1f) updateBackground();
    }

    private void checkHeight()
    {
        // Re-read at each check until the first gain; tinting waits for a height above 1, so this
        // colour is not yet blended here.
        if (height == 0f && background != null) launchColor = background.colour;
        float h = MathF.Floor(position.Y);
        // Climbing from 3 to 7.6 between checks gives one call with 7, not four.
        if (h - height >= 1f)
        {
            height = h;
            GainedHeight.Of(engine)?.Invoke(h);
        }
    }

    private void updateBackground()
    {
        if (background == null) return;
        float y = position.Y;
        // The peak picks the band, the current Y the blend: peak 150 with Y 110 gives (110 - 100)
        // / 20 = 0.5. Past 200 the last colour stays.
        if (height <= 5f) background.colour = Colour.Lerp(launchColor, start, y / 5f);
        else if (height <= 100f) background.colour = Colour.Lerp(start, level1, y / 20f);
        else if (height <= 200f) background.colour = Colour.Lerp(level1, level2, (y - 100f) / 20f);
        if (backgroundPanel1 != null) backgroundPanel1.colour = background.colour;
        if (backgroundPanel2 != null) backgroundPanel2.colour = background.colour;
    }
}
