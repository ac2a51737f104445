using FizzClimb.match;
using FizzClimb.platform;
using FizzClimb.scenes;

namespace FizzClimb.Desktop;

/// <summary>Runs frames of 1/60 s (or 1/N s, --frame-rate N) as fast as the machine goes, with no window.</summary>
public static class HeadlessRunner
{
    /// <summary>An autoplay run gives a race at least ten minutes of game time (in frames of 1/60 s).</summary>
    public const int AutoplayFrameLimit = 60 * 60 * 10;

    /// <summary>
    /// Game seconds per unit of course an autoplayed race is given beyond that: a climb at two units a second,
    /// where the cans fly at about 5.5. Races grow longer every five levels (a won race at level 1000 takes
    /// about 90,000 frames), so the limit grows with them and only a race that has stopped getting anywhere
    /// reaches it.
    /// </summary>
    public const float AutoplaySecondsPerUnit = 0.5f;

    /// <summary>Frames of <paramref name="frameRate"/> a second an autoplayed race to <paramref name="goalHeight"/> may run.</summary>
    public static long AutoplayFramesFor(float goalHeight, int frameRate) =>
        (long)Math.Max(AutoplayFrameLimit / 60.0, goalHeight * (double)AutoplaySecondsPerUnit) * frameRate;

    /// <summary>A scripted run without --frames lets the last scripted frame settle this long.</summary>
    public const int ScriptTailFrames = 30;

    /// <summary>
    /// Runs the frames; <paramref name="unfinished"/> says that an autoplayed race hit its frame limit before
    /// it ended, which has been said on stderr.
    /// </summary>
    public static int Run(Engine engine, LaunchOptions o, out bool unfinished, ScriptedInput? script = null, FrameTrace? trace = null,
        QuitSignals? signals = null)
    {
        unfinished = false;
        engine.input.isDesktop = true;
        float frame = o.FrameSeconds;
        engine.time.maxFrameTime = MathF.Max(engine.time.maxFrameTime, frame);
        engine.LoadSceneNow(RaceScene.Name);
        var match = GameManager.instance;
        long autoplayLimit = AutoplayFramesFor(match?.GoalHeight(match.level) ?? 0f, o.frameRate ?? LaunchOptions.DefaultFrameRate);
        long limit = o.frames ?? (script != null && !o.autoplay ? script.lastFrame + ScriptTailFrames : autoplayLimit);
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
        if (o.frames == null && o.autoplay && endedAt < 0 && frames >= limit && GameManager.instance?.state != RaceState.Ended)
        {
            unfinished = true;
            Console.Error.WriteLine($"fizzclimb: the race did not end within {limit} frames ({limit / (double)(o.frameRate ?? LaunchOptions.DefaultFrameRate) / 60:0} minutes of play); stopped unfinished");
        }
        engine.Quit();
        return frames;
    }
}
