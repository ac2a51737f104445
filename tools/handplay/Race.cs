/*
 * Runs one race from starting the game to reading its report. Run launches the game, finds its
 * window, hands control to Play, then stops the game and settles the outcome from the report and
 * what Play recorded. Play is one loop of grab, look, move the hand and act on the current phase,
 * with Choose picking a column and SteerMouse or SteerKeys going there. Decisions use a delayed
 * look from the shared list of sights, while measurements use the newest one. Clock, log and
 * result belong to the instance, so each race needs a new Race.
 */
using System.Diagnostics;
using System.Text;

namespace HandPlay;

public sealed record RaceOptions(string Game, string Display, int Level, int Seed, bool Keys, double Reaction, string OutDir, bool Probe = false);

/// <summary>
/// NaN means the moment never came. LaunchAt is on the race clock; the other three times are
/// seconds after LaunchAt.
/// </summary>
public sealed class RaceResult
{
    public string Outcome = "none";     // win, rival, knockout, timeout, error (from the game's report and the screen)
    public string Report = "";
    public double LaunchAt = double.NaN, FirstHazardAt = double.NaN, FirstWarningAt = double.NaN, EndAt = double.NaN;
    public int LastCanX = -1, LastCanY = -1;
    public int Frames;
    public double FrameRate;
    public List<string> Shots = new();
}

/// <summary>
/// One race played as a person would: it sees only the window, acts on what it saw one reaction time ago, and
/// moves the pointer in strokes of human length or holds and taps the arrow keys.
/// </summary>
public sealed class Race
{
    private readonly RaceOptions o;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    /// <summary>
    /// One entry per grabbed frame, in grab order and kept for the whole race, so searches for a
    /// recent look run from the end.
    /// </summary>
    private readonly List<Sight> seen = new();
    /// <summary>
    /// Whole frames are large, so only the last 1.2 s are kept, enough to reach back to the
    /// pictures wanted from before the end card.
    /// </summary>
    private readonly Queue<Frame> recent = new();
    private readonly StringBuilder log = new();
    private readonly RaceResult res = new();
    private readonly string tag;
    private double Now => clock.Elapsed.TotalSeconds;

    public Race(RaceOptions options)
    {
        o = options;
        // Names the race's output files and data directory, such as L3-keys-s7; a repeat with the
        // same level, input and seed overwrites the earlier logs.
        tag = $"L{o.Level}-{(o.Keys ? "keys" : "mouse")}-s{o.Seed}";
    }

    public RaceResult Run()
    {
        Directory.CreateDirectory(o.OutDir);
        string data = Path.Combine(Path.GetTempPath(), $"handplay-data-{Environment.ProcessId}-{tag}");
        // Data left under this name is removed first, so the race does not start from an earlier
        // one's files.
        if (Directory.Exists(data)) Directory.Delete(data, true);
        var psi = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true,
        };
        foreach (var a in new[] { o.Game, "--level", o.Level.ToString(), "--seed", o.Seed.ToString(), "--size", "750x1334",
                     "--data-dir", data, "--report", "--trace", Path.Combine(o.OutDir, tag + ".trace.csv") })
            psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = o.Display;
        using var game = Process.Start(psi)!;
        var stdout = new StringBuilder();
        // Output arrives on other threads, hence the lock. The error stream is read and dropped,
        // because a full pipe nobody reads would block the game.
        game.OutputDataReceived += (_, e) => { if (e.Data != null) lock (stdout) stdout.AppendLine(e.Data); };
        game.ErrorDataReceived += (_, e) => { };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        try
        {
            long win = FindWindow(game.Id);
            // The finally block still runs on this return, so the game is stopped and the log
            // written even when no window was found.
            if (win == 0) { res.Outcome = "error"; return res; }
            using var screen = new Screen(o.Display, clock);
            using var hand = new Hand(o.Display, win, clock);
            hand.Focus();
            Play(screen, hand, win, game);
            hand.ReleaseAll();
            File.WriteAllLines(Path.Combine(o.OutDir, tag + ".hand.log"), hand.Log);
        }
        finally
        {
            if (!game.HasExited)
            {
                // TERM comes first so the game can end by itself and print its report; it is
                // killed only after 8 s.
                using (var k = Process.Start("kill", ["-TERM", game.Id.ToString()])) k.WaitForExit();
                if (!game.WaitForExit(8000)) game.Kill();
            }
            // The wait without a time limit also waits for the redirected output to be read to its
            // end, which the timed wait does not promise. The report must be taken after it.
            game.WaitForExit();
            // The last output line starting with a brace is taken as the report; with none it
            // stays empty.
            lock (stdout) res.Report = stdout.ToString().Trim().Split('\n').LastOrDefault(l => l.StartsWith('{')) ?? "";
            File.WriteAllText(Path.Combine(o.OutDir, tag + ".log"), log.ToString());
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
        // An error or timeout stands whatever the report says. Otherwise a named winner decides,
        // then an end card without a winner means knockout; with neither, the outcome stays
        // "none".
        if (res.Outcome is not ("error" or "timeout"))
        {
            if (res.Report.Contains("\"winner\":\"Player\"")) res.Outcome = "win";
            else if (res.Report.Contains("\"winner\":\"Computer\"")) res.Outcome = "rival";
            else if (!double.IsNaN(res.EndAt)) res.Outcome = "knockout";
        }
        return res;
    }

    private long FindWindow(int pid)
    {
        // A hundred tries with 200 ms between them give the game at least 20 s to open its window.
        // The last id listed is used, and 0 means none came.
        for (int i = 0; i < 100; i++)
        {
            var p = Process.Start(new ProcessStartInfo("xdotool", $"search --pid {pid}")
            {
                RedirectStandardOutput = true, UseShellExecute = false, Environment = { ["DISPLAY"] = o.Display },
            })!;
            string outp = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            var ids = outp.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            if (ids.Length > 0) return long.Parse(ids[^1]);
            Thread.Sleep(200);
        }
        return 0;
    }

    /// <summary>The newest look at least one reaction time old: what the player is acting on now.</summary>
    private Sight? Perceived()
    {
        // With a reaction of 0.25 s at time 10.00, this gives the newest look from 9.75 or before.
        // It is null until the first look is that old.
        double t = Now - o.Reaction;
        for (int i = seen.Count - 1; i >= 0; i--)
            if (seen[i].Time <= t) return seen[i];
        return null;
    }

    /// <summary>
    /// The same search for a given moment; SteerKeys uses it to get a second, older position to
    /// measure speed from.
    /// </summary>
    private Sight? PerceivedBefore(double t)
    {
        for (int i = seen.Count - 1; i >= 0; i--)
            if (seen[i].Time <= t) return seen[i];
        return null;
    }

    private void Shot(Frame f, string what)
    {
        string path = Path.Combine(o.OutDir, $"{tag}-{what}.ppm");
        f.SavePpm(path);
        res.Shots.Add(path);
    }

    /// <summary>
    /// Phases only move forward, in this order. Every move but the one out of Starting, which goes
    /// by time alone, rests on the delayed look or a time limit.
    /// </summary>
    private enum Phase { WaitTitle, Starting, Charging, Countdown, Flight, Ended }

    private void Play(Screen screen, Hand hand, long win, Process game)
    {
        var phase = Phase.WaitTitle;
        double phaseAt = Now, lastStroke = 0, greenAt = double.NaN, keyStrokeAt = 0, cardSeenAt = double.NaN;
        bool strokeUp = true, sawHazard = false, sawWarning = false, shotLaunch = false;
        double target = double.NaN, lastTap = 0, lastKeyChange = 0;
        int standMarks = 0;
        double probeX = double.NaN;
        int frames = 0;
        double firstFrameAt = double.NaN;
        // The clock started when the Race was made, so the 200 s include starting the game and
        // finding its window.
        while (Now < 200)
        {
            if (game.HasExited) { Note("game exited"); break; }
            var f = screen.Grab(win, Eye.W, Eye.H);
            // No picture this time is not fatal: wait a little and try again, with the exit check
            // above ending the loop if the game is gone.
            if (f == null) { Thread.Sleep(20); continue; }
            frames++;
            if (double.IsNaN(firstFrameAt)) firstFrameAt = f.Time;
            recent.Enqueue(f);
            while (recent.Count > 0 && recent.Peek().Time < f.Time - 1.2) recent.Dequeue();
            var now = Eye.Look(f);
            seen.Add(now);
            var p = Perceived();
            // Runs on every turn with a picture, before any phase acts, since strokes advance and
            // tapped keys come up only here. A stroke begun below makes its first move on the next
            // turn.
            hand.Tick();

            // moments worth a picture are taken from what the screen showed, not from what the player noticed
            if (phase == Phase.Flight && !sawHazard && now.DangerAhead > 40)
            {
                // Flight starts about a reaction time after the launch, so a hazard already in
                // view by then is timed at the first frame checked, not at zero.
                sawHazard = true; res.FirstHazardAt = f.Time - res.LaunchAt; Shot(f, "first-hazard");
                Note($"first hazard in view, top y {now.DangerTop}");
            }
            if (phase == Phase.Flight && !sawWarning && now.WarningSigns > 0)
            {
                sawWarning = true; res.FirstWarningAt = f.Time - res.LaunchAt;
                Note("first warning sign in view");
            }
            if (phase == Phase.Flight && !shotLaunch && f.Time - res.LaunchAt > 0.4) { shotLaunch = true; Shot(f, "launch"); }
            if (phase == Phase.Flight && now.Card && double.IsNaN(cardSeenAt))
            {
                cardSeenAt = f.Time;
                res.EndAt = f.Time - res.LaunchAt;
                var before = recent.Where(r => r.Time < f.Time - 0.05).ToList();
                // the last frames before the card: what the knock-out looked like
                var a = before.LastOrDefault(r => r.Time <= f.Time - 0.5);
                // For a card at 30.0 s, the two pictures are the newest frames from 29.5 or before
                // and 29.8 or before.
                var b = before.LastOrDefault(r => r.Time <= f.Time - 0.2);
                if (a != null) Shot(a, "end-0.5s");
                if (b != null) Shot(b, "end-0.2s");
                var last = seen.LastOrDefault(x => x.CanFound && x.Time < f.Time - 0.05);
                if (last != null) { res.LastCanX = last.CanX; res.LastCanY = last.CanY; }
                Note($"end card in view; can last seen at {res.LastCanX},{res.LastCanY}");
            }
            // The loop goes on for 1.3 s after the card first shows, which gives the player time
            // to notice it and let go, then saves the card's picture.
            if (!double.IsNaN(cardSeenAt) && Now - cardSeenAt > 1.3)
            {
                Shot(f, "card");
                break;
            }
            // Nothing is old enough to act on yet.
            if (p == null) continue;

            switch (phase)
            {
                case Phase.WaitTitle:
                    if (p.CanOnStand && Now - phaseAt > 0.5)
                    {
                        // start as a new player would: click the can, or Enter (the outline starts on the can)
                        if (o.Keys) hand.Tap("Return", 0.08);
                        else hand.Click(269, 845);
                        Note("start pressed");
                        phase = Phase.Starting; phaseAt = Now;
                    }
                    break;
                case Phase.Starting:
                    // Waits out the change of screen plus a reaction time, 0.85 s at the usual
                    // 0.25, before taking hold.
                    if (Now - phaseAt > 0.6 + o.Reaction)
                    {
                        if (o.Keys) hand.KeyDown("space");
                        else { hand.MoveNow(269, 845); hand.Down(); }
                        phase = Phase.Charging; phaseAt = Now; lastStroke = 0;
                        Note("charging");
                    }
                    break;
                case Phase.Charging:
                    // The stand marks counted here are the measure for spotting the launch. The
                    // mouse button is let go now, but in key mode space stays down until the
                    // launch is seen.
                    if (p.GaugeGreen)
                    {
                        greenAt = Now;
                        standMarks = p.StandMarks;
                        if (!o.Keys) hand.Up();
                        phase = Phase.Countdown; phaseAt = Now;
                        Note("gauge green seen: stop shaking");
                        break;
                    }
                    if (o.Keys)
                    {
                        // Up and Down in turn, at a finger's pace
                        if (Now - keyStrokeAt > 0.22) { hand.Tap(strokeUp ? "Up" : "Down", 0.07); strokeUp = !strokeUp; keyStrokeAt = Now; }
                    }
                    else if (!hand.Stroking && Now - lastStroke > 0.02)
                    {
                        // Strokes of 320 pixels in 0.2 s, up and down by turns, each begun only
                        // when the last has finished.
                        hand.StrokeTo(269, strokeUp ? 690 : 1010, 0.2);
                        strokeUp = !strokeUp; lastStroke = Now;
                    }
                    // Returning here skips the frame count and rate at the end of Play, and the
                    // outcome is left for Run to settle.
                    if (Now - phaseAt > 12) { Note("charge did not take"); return; }
                    break;
                case Phase.Countdown:
                    // the launch as seen: the can leaves its stand
                    if ((standMarks >= 10 && p.StandMarks < standMarks * 0.3) || Now - greenAt > 4.5)
                    {
                        // The time of the look, not of noticing it, so the reaction time is not
                        // counted into the launch. With 40 marks on the stand, fewer than 12 means
                        // it has left; with under 10 the share is not used, and 4.5 s after green
                        // counts as the launch.
                        res.LaunchAt = p.Time;
                        if (o.Keys) hand.KeyUp("space");
                        else { hand.MoveNow(p.CanFound ? p.CanX : 375, 780); hand.Down(); }
                        // Starting from the can's own column makes Choose stay there until another
                        // is clearly better.
                        phase = Phase.Flight; phaseAt = Now; target = p.CanFound ? p.CanX : 375;
                        Note($"launch seen (screen time {p.Time:F2})");
                    }
                    if (Now - greenAt > 8) { Note("no launch seen"); return; }
                    break;
                case Phase.Flight:
                    if (p.Card) { phase = Phase.Ended; hand.ReleaseAll(); Note("end card noticed"); break; }
                    if (o.Probe)
                    {
                        // The probe gets the newest look, not the delayed one, as it measures the
                        // game's answer and not the player's. False ends Play.
                        if (!Probe(hand, now, Now - phaseAt, ref probeX)) return;
                        break;
                    }
                    // With the can out of sight nothing new is decided; held keys and the stroke
                    // under way carry on.
                    if (!p.CanFound) break;
                    target = Choose(p, target);
                    if (o.Keys) SteerKeys(hand, p, target, ref lastTap, ref lastKeyChange);
                    else SteerMouse(hand, target);
                    break;
                case Phase.Ended:
                    break;
            }
        }
        // Reached in flight without an end card, whether the 200 s ran out or the game exited.
        if (double.IsNaN(cardSeenAt) && phase == Phase.Flight) { res.Outcome = "timeout"; }
        res.Frames = frames;
        res.FrameRate = frames / Math.Max(0.001, Now - firstFrameAt);
    }

    /// <summary>
    /// Where the can should be: the column with the least steel and warning yellow above and beside it, nearer
    /// things weighing more, moving little when nothing is in the way, and keeping the last choice unless another is
    /// clearly better.
    /// </summary>
    private double Choose(Sight p, double previous)
    {
        double Cost(double x)
        {
            double c = 0;
            foreach (var (dx, dy) in p.Danger)
            {
                if (Math.Abs(dx - x) >= 78) continue;
                // Cells level with the can or below it count as distance 0 and weigh a full 1; one
                // 250 above weighs 0.5 and one 750 above 0.25.
                double above = Math.Max(0, p.CanY - dy);
                c += 1.0 / (1 + above / 250.0);
            }
            // In danger cells, 100 pixels cost 5 for leaving the can's place, 1 for leaving the
            // middle at 375 and 8 for leaving the last choice.
            return c + 0.05 * Math.Abs(x - p.CanX) + 0.01 * Math.Abs(x - 375) + (double.IsNaN(previous) ? 0 : 0.08 * Math.Abs(x - previous));
        }
        double best = double.NaN, bestCost = double.MaxValue;
        for (int x = 90; x <= 660; x += 10)
        {
            double c = Cost(x);
            if (c < bestCost) { bestCost = c; best = x; }
        }
        // At a best cost of 20 the margin is 6, so the old column stays up to a cost of 26.
        // Without this the target would jump between columns of nearly equal cost.
        if (!double.IsNaN(previous) && Cost(previous) <= bestCost + 4 + 0.1 * bestCost) return previous;
        if (best != previous) Note($"target {best} (can at {p.CanX},{p.CanY}, {p.Danger.Count} danger cells, {p.WarningSigns} signs)");
        return best;
    }

    /// <summary>The finger held down and moved to where the can should go, in strokes of human length.</summary>
    private static void SteerMouse(Hand hand, double target)
    {
        // Compared with where the stroke will end, not where the pointer is, so a stroke under way
        // is not restarted each turn. A target more than 25 away replaces it from the pointer's
        // present place.
        if (Math.Abs(hand.StrokeEndX - target) > 25) hand.StrokeTo(target, 780);
        hand.Down();
    }

    /// <summary>Arrow keys: held for a long way, tapped for a short one, judged against where the can is drifting.</summary>
    private void SteerKeys(Hand hand, Sight p, double target, ref double lastTap, ref double lastKeyChange)
    {
        var older = PerceivedBefore(p.Time - 0.1);
        // Pixels per second, left at 0 when there is no usable older look. The limit keeps one
        // misread position from throwing the aim far off.
        double vx = 0;
        if (older != null && older.CanFound && p.Time - older.Time > 0.03)
            vx = Math.Clamp((p.CanX - older.CanX) / (p.Time - older.Time), -1500, 1500);
        // Aims from where the can will be in 0.3 s. At 300 and drifting right at 400 a second it
        // counts as 420, so a target of 450 leaves 30: a tap, where the bare distance of 150 would
        // call for a hold.
        double err = target - (p.CanX + vx * 0.3);
        // Leaves at least 0.06 s between key changes, as a hand would.
        if (Now - lastKeyChange < 0.06) return;
        string want = err > 45 ? "Right" : err < -45 ? "Left" : "";
        string other = want == "Right" ? "Left" : "Right";
        if (want != "")
        {
            // The opposite key comes up first, so the two are not held together.
            if (hand.Held(other)) { hand.KeyUp(other); lastKeyChange = Now; }
            if (!hand.Held(want)) { hand.KeyDown(want); lastKeyChange = Now; }
            return;
        }
        bool anyHeld = hand.Held("Left") || hand.Held("Right");
        // A tap lasts 0.07 s, so waiting 0.1 s after the last one lets it finish before keys are
        // released here.
        if (anyHeld && Now - lastTap > 0.1) { hand.KeyUp("Left"); hand.KeyUp("Right"); lastKeyChange = Now; }
        // Only errors from 15 to 45 get here and are tapped, at most once every 0.25 s; anything
        // nearer is left alone.
        if (Math.Abs(err) > 15 && Now - lastTap > 0.25)
        {
            hand.Tap(err > 0 ? "Right" : "Left", 0.07);
            lastTap = Now; lastKeyChange = Now;
        }
    }

    /// <summary>
    /// Steering answer, timed on the screen itself: after the launch, a held key (or a stroke of the pointer to one
    /// side), a quick tap, and letting go, with the can's x on every look written to the log.
    /// </summary>
    private int probeStep;

    /// <summary>
    /// Each step runs once, as probeStep moves on, at set times after the launch was seen. The
    /// caller keeps baseX between turns; it is fixed at the first sight of the can after 0.9 s, and
    /// the mouse strokes wait for it.
    /// </summary>
    private bool Probe(Hand hand, Sight now, double t, ref double baseX)
    {
        if (now.CanFound) Note($"probe t {t:F3} can {now.CanX} {now.CanY} held {(hand.Held("Left") ? "L" : "")}{(hand.Held("Right") ? "R" : "")}{(hand.ButtonDown ? "B" : "")}");
        if (double.IsNaN(baseX) && now.CanFound && t > 0.9) baseX = now.CanX;
        if (o.Keys)
        {
            if (probeStep == 0 && t >= 1.0) { hand.KeyDown("Right"); Note("probe: Right down"); probeStep++; }
            if (probeStep == 1 && t >= 1.6) { hand.KeyUp("Right"); Note("probe: Right up"); probeStep++; }
            if (probeStep == 2 && t >= 3.5) { hand.Tap("Left", 0.08); Note("probe: Left tap"); probeStep++; }
        }
        else if (!double.IsNaN(baseX))
        {
            if (probeStep == 0 && t >= 1.0) { hand.StrokeTo(baseX + 200, 780); Note("probe: stroke right"); probeStep++; }
            // Both ends are measured from baseX, so this stroke goes 150 back left and stops 50
            // right of the start.
            if (probeStep == 1 && t >= 3.5) { hand.StrokeTo(baseX + 50, 780); Note("probe: stroke back left"); probeStep++; }
        }
        return t < 5.5;
    }

    /// <summary>
    /// Stamped with the race clock, as the frames and the hand's log are, so the records can be
    /// lined up; Run writes it all out at the end.
    /// </summary>
    private void Note(string s) => log.AppendLine($"{Now:F3} {s}");
}
