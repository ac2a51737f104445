using FizzClimb.match;

namespace FizzClimb.Desktop.bench;

/// <summary>How steady the flight looked in a trace.</summary>
public readonly record struct SmoothnessFigures(int steadyFrames, int stillFrames, float p99JitterPx, float maxJitterPx);

/// <summary>
/// Reads a trace for how smooth the flight looks: the frames on which the drawn can stands still, and the
/// jitter, the change of the can's per-frame motion on the screen, in pixels of a 750 x 1334 window.
/// Steady flight is the flight after its first <see cref="SettleSeconds"/> (the launch and the camera's
/// blend) until the race ends; the frames round a wrap-around are left out.
/// </summary>
public static class Smoothness
{
    public const float SettleSeconds = 1.5f;
    public const float ReferenceHeightPx = 1334f;
    /// <summary>A move this large between frames is the wrap-around, not flight.</summary>
    public const float WrapJump = 1f;

    public static SmoothnessFigures Measure(IReadOnlyList<TraceSample> trace)
    {
        double flightStart = double.NaN;
        int steady = 0, still = 0;
        var jitter = new List<float>(trace.Count);
        bool hasPrev = false, hasMotion = false;
        TraceSample prev = default;
        float prevMx = 0f, prevMy = 0f;
        for (int i = 0; i < trace.Count; i++)
        {
            var s = trace[i];
            bool flying = s.state is RaceState.RaceFlight or RaceState.TutorialFlight;
            if (!flying)
            {
                if (!double.IsNaN(flightStart)) break; // the flight is over
                continue;
            }
            if (double.IsNaN(flightStart)) flightStart = s.time;
            if (s.time - flightStart < SettleSeconds || !float.IsFinite(s.canX) || !float.IsFinite(s.cameraSize)) continue;
            steady++;
            if (!hasPrev)
            {
                prev = s;
                hasPrev = true;
                continue;
            }
            if (MathF.Abs(s.canX - prev.canX) > WrapJump || MathF.Abs(s.canY - prev.canY) > WrapJump)
            {
                prev = s;
                hasMotion = false;
                continue;
            }
            if (s.canX == prev.canX && s.canY == prev.canY) still++;
            float k = ReferenceHeightPx / (2f * s.cameraSize);
            float kPrev = ReferenceHeightPx / (2f * prev.cameraSize);
            float mx = (s.canX - s.cameraX) * k - (prev.canX - prev.cameraX) * kPrev;
            float my = (s.canY - s.cameraY) * k - (prev.canY - prev.cameraY) * kPrev;
            if (hasMotion)
            {
                float dx = mx - prevMx, dy = my - prevMy;
                jitter.Add(MathF.Sqrt(dx * dx + dy * dy));
            }
            prevMx = mx;
            prevMy = my;
            hasMotion = true;
            prev = s;
        }
        if (jitter.Count == 0) return new SmoothnessFigures(steady, still, 0f, 0f);
        jitter.Sort();
        int p99 = Math.Min(jitter.Count - 1, (int)MathF.Ceiling(jitter.Count * 0.99f) - 1);
        return new SmoothnessFigures(steady, still, jitter[p99], jitter[^1]);
    }
}
