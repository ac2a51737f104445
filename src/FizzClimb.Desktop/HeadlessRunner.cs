using FizzClimb.match;
using FizzClimb.platform;
using FizzClimb.scenes;

namespace FizzClimb.Desktop;

/// <summary>Runs frames of 1/60 s (or 1/N s, --frame-rate N) as fast as the machine goes, with no window.</summary>
public static class HeadlessRunner
{
    /// <summary>An autoplay run gives up after ten minutes of game time (in frames of 1/60 s).</summary>
    public const int AutoplayFrameLimit = 60 * 60 * 10;

    /// <summary>A scripted run without --frames lets the last scripted frame settle this long.</summary>
    public const int ScriptTailFrames = 30;

    public static int Run(Engine engine, LaunchOptions o, ScriptedInput? script = null, FrameTrace? trace = null,
        QuitSignals? signals = null)
    {
        engine.input.isDesktop = true;
        float frame = o.FrameSeconds;
        engine.time.maxFrameTime = MathF.Max(engine.time.maxFrameTime, frame);
        engine.LoadSceneNow(RaceScene.Name);
        int autoplayLimit = (int)((long)AutoplayFrameLimit * (o.frameRate ?? LaunchOptions.DefaultFrameRate) / LaunchOptions.DefaultFrameRate);
        int limit = o.frames ?? (script != null && !o.autoplay ? script.lastFrame + ScriptTailFrames : autoplayLimit);
        int frames = 0;
        int endedAt = -1;
        while (frames < limit && !engine.quitRequested && signals?.received != true)
        {
            engine.Frame(frame);
            frames++;
            trace?.Write(engine);
            if (o.frames == null && o.autoplay)
            {
                var gm = GameManager.instance;
                if (gm != null && gm.state == RaceState.Ended && endedAt < 0) endedAt = frames;
                if (endedAt >= 0 && frames - endedAt >= 30) break; // let the end screen settle
            }
        }
        engine.Quit();
        return frames;
    }
}
