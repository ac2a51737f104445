using System.Diagnostics;

namespace HandPlay;

/// <summary>
/// The hand: one long-lived xdotool reading commands line by line, so a press costs no new process.
/// Pointer strokes take human time (Fitts' law, minimum-jerk path); keys are held or tapped.
/// </summary>
public sealed class Hand : IDisposable
{
    private Process xdo;
    private readonly string display;
    private readonly long window;
    private readonly Stopwatch clock;
    public readonly List<string> Log = new();

    private double px = 375, py = 780;              // where the pointer is now
    private double sx, sy, ex, ey, st, sd;           // the stroke under way: from, to, start time, duration
    private bool stroking;
    public bool ButtonDown { get; private set; }
    private readonly HashSet<string> held = new();
    private readonly List<(double at, string key)> pendingUps = new();

    // pointing: movement time = a + log2(1 + D / W) / throughput (Soukoreff & MacKenzie: 3.7 to 4.9 bits/s)
    public const double FittsA = 0.10, FittsWidth = 100, Throughput = 4.5;

    public Hand(string display, long window, Stopwatch clock)
    {
        this.window = window;
        this.clock = clock;
        this.display = display;
        xdo = StartXdo();
    }

    private Process StartXdo()
    {
        var psi = new ProcessStartInfo("xdotool", "-") { RedirectStandardInput = true, UseShellExecute = false };
        psi.Environment["DISPLAY"] = display;
        return Process.Start(psi)!;
    }

    private double Now => clock.Elapsed.TotalSeconds;

    private void Send(string cmd)
    {
        // xdotool quits on an X error; a new one picks up where it left off
        if (xdo.HasExited) { xdo.Dispose(); xdo = StartXdo(); Log.Add($"{Now:F3} (xdotool restarted)"); }
        try
        {
            xdo.StandardInput.WriteLine(cmd);
            xdo.StandardInput.Flush();
        }
        catch (IOException) { Log.Add($"{Now:F3} (lost: {cmd})"); return; }
        Log.Add($"{Now:F3} {cmd}");
    }

    /// <summary>Keyboard focus on the game, tried until the window takes it (no window manager here).</summary>
    public void Focus()
    {
        for (int i = 0; i < 20; i++)
        {
            var psi = new ProcessStartInfo("xdotool", $"windowfocus --sync {window}") { UseShellExecute = false, RedirectStandardError = true };
            psi.Environment["DISPLAY"] = display;
            using var p = Process.Start(psi)!;
            p.StandardError.ReadToEnd();
            if (p.WaitForExit(2000) && p.ExitCode == 0) { Log.Add($"{Now:F3} focused"); return; }
            Thread.Sleep(200);
        }
        Log.Add($"{Now:F3} focus failed");
    }

    public void MoveNow(double x, double y)
    {
        px = x; py = y; stroking = false;
        Send($"mousemove --window {window} {(int)x} {(int)y}");
    }

    /// <summary>Starts a stroke to (x, y) taking Fitts' time, or the given duration.</summary>
    public void StrokeTo(double x, double y, double? duration = null)
    {
        double d = Math.Sqrt((x - px) * (x - px) + (y - py) * (y - py));
        sx = px; sy = py; ex = x; ey = y; st = Now;
        sd = duration ?? FittsA + Math.Log2(1 + d / FittsWidth) / Throughput;
        stroking = true;
    }

    public double StrokeEndX => stroking ? ex : px;
    public bool Stroking => stroking;

    public void Down() { if (!ButtonDown) { Send("mousedown 1"); ButtonDown = true; } }
    public void Up() { if (ButtonDown) { Send("mouseup 1"); ButtonDown = false; } }
    public void Click(double x, double y) { MoveNow(x, y); Send("click 1"); }

    public void KeyDown(string k) { if (held.Add(k)) Send($"keydown {k}"); }
    public void KeyUp(string k) { if (held.Remove(k)) Send($"keyup {k}"); }
    public bool Held(string k) => held.Contains(k);

    /// <summary>A quick press: down now, up after the given time (checked in <see cref="Tick"/>).</summary>
    public void Tap(string k, double hold = 0.07)
    {
        KeyDown(k);
        pendingUps.Add((Now + hold, k));
    }

    public void ReleaseAll()
    {
        foreach (var k in held.ToArray()) KeyUp(k);
        pendingUps.Clear();
        Up();
    }

    /// <summary>Moves the pointer along its stroke and lets go of tapped keys; called every loop turn.</summary>
    public void Tick()
    {
        double now = Now;
        for (int i = pendingUps.Count - 1; i >= 0; i--)
            if (pendingUps[i].at <= now) { KeyUp(pendingUps[i].key); pendingUps.RemoveAt(i); }
        if (!stroking) return;
        double u = Math.Clamp((now - st) / sd, 0, 1);
        double m = u * u * u * (10 - 15 * u + 6 * u * u);
        double nx = sx + (ex - sx) * m, ny = sy + (ey - sy) * m;
        if ((int)nx != (int)px || (int)ny != (int)py)
        {
            px = nx; py = ny;
            Send($"mousemove --window {window} {(int)px} {(int)py}");
        }
        if (u >= 1) stroking = false;
    }

    public void Dispose()
    {
        try
        {
            ReleaseAll();
            xdo.StandardInput.Close();
            if (!xdo.WaitForExit(2000)) xdo.Kill();
        }
        catch (Exception) { }
        xdo.Dispose();
    }
}
