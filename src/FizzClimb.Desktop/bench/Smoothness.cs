using FizzClimb.match;

namespace FizzClimb.Desktop.bench;

/// <summary>How steady the flight looked in a trace.</summary>
/// <param name="steadyFrames">frames of flight after the launch had settled, until the race ended</param>
/// <param name="stillFrames">of those, the frames on which the drawn can stood where it was the frame before</param>
/// <param name="cruisingFrames">of those, the frames on which the can was not turning hard</param>
/// <param name="p99JitterPx">99th percentile of the jitter while cruising</param>
/// <param name="p99AllJitterPx">99th percentile of the jitter over all steady frames, hard turns included</param>
public readonly record struct SmoothnessFigures(int steadyFrames, int stillFrames, int cruisingFrames, float p99JitterPx,
    float maxJitterPx, float p99AllJitterPx);

/// <summary>
/// Reads a trace for how smooth the flight looks: the frames on which the drawn can stands still, and the
/// jitter, the change of the can's per-frame motion on the screen, in pixels of a 750 x 1334 window.
/// Steady flight is the flight after its first <see cref="SettleSeconds"/> (the launch and the camera's
/// blend) until the race ends; the frames round a wrap-around are left out. A can turning hard really does
/// change its motion from frame to frame (at full steering and top speed about 1.4 px a frame at 60 Hz), so
/// the jitter is read while the can cruises, turning slower than <see cref="CruiseTurnRate"/>, and over
/// all steady flight beside it.
/// </summary>
public static class Smoothness
{
    public const float SettleSeconds = 1.5f;
    public const float ReferenceHeightPx = 1334f;
    /// <summary>A move this large between frames is the wrap-around, not flight.</summary>
    public const float WrapJump = 1f;
    /// <summary>Degrees a second: turning slower than this the can cruises.</summary>
    public const float CruiseTurnRate = 30f;

    public static SmoothnessFigures Measure(IReadOnlyList<TraceSample> trace)
    {
        double flightStart = double.NaN;
        int steady = 0, still = 0, cruising = 0;
        var jitter = new List<float>(trace.Count);
        var all = new List<float>(trace.Count);
        bool hasPrev = false, hasMotion = false, prevCruising = false;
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
            bool isCruising = TurnRate(prev, s) < CruiseTurnRate;
            if (isCruising) cruising++;
            float k = ReferenceHeightPx / (2f * s.cameraSize);
            float kPrev = ReferenceHeightPx / (2f * prev.cameraSize);
            float mx = (s.canX - s.cameraX) * k - (prev.canX - prev.cameraX) * kPrev;
            float my = (s.canY - s.cameraY) * k - (prev.canY - prev.cameraY) * kPrev;
            if (hasMotion)
            {
                float dx = mx - prevMx, dy = my - prevMy;
                float j = MathF.Sqrt(dx * dx + dy * dy);
                all.Add(j);
                if (isCruising && prevCruising) jitter.Add(j);
            }
            prevMx = mx;
            prevMy = my;
            prevCruising = isCruising;
            hasMotion = true;
            prev = s;
        }
        return new SmoothnessFigures(steady, still, cruising, P99(jitter), jitter.Count > 0 ? Max(jitter) : 0f, P99(all));
    }

    /// <summary>How fast the drawn can turned between two frames, degrees a second (0 when the angle is not known).</summary>
    private static float TurnRate(in TraceSample a, in TraceSample b)
    {
        if (!float.IsFinite(a.canAngle) || !float.IsFinite(b.canAngle) || b.time <= a.time) return 0f;
        float d = MathF.Abs(b.canAngle - a.canAngle) % 360f;
        if (d > 180f) d = 360f - d;
        return d / (float)(b.time - a.time);
    }

    private static float P99(List<float> values)
    {
        if (values.Count == 0) return 0f;
        values.Sort();
        return values[Math.Min(values.Count - 1, (int)MathF.Ceiling(values.Count * 0.99f) - 1)];
    }

    private static float Max(List<float> values)
    {
        float m = 0f;
        foreach (var v in values) m = MathF.Max(m, v);
        return m;
    }
}
