using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;
using FizzClimb.Desktop;
using FizzClimb.persistence;
using FizzClimb.platform;

namespace FizzClimb.Tests.desktop;

/// <summary>The program run as an unlucky or hostile user would: odd folders, a second copy, a kill signal.</summary>
[Collection(WholeProcess.Name)]
public sealed class HostileHostTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "fizzclimb-hostile-" + Guid.NewGuid().ToString("N"));

    public HostileHostTests() => Directory.CreateDirectory(_root);

    private readonly List<Process> _programs = new();
    private readonly Dictionary<Process, System.Text.StringBuilder> _stderr = new();
    private string? _immutable;

    public void Dispose()
    {
        foreach (var p in _programs)
        {
            if (!p.HasExited) p.Kill();
            p.Dispose();
        }
        if (_immutable != null) Immutable(_immutable, false);
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    private static (int code, string stdout, string stderr) Run(params string[] args) => ProgramRun.Run(args);

    /// <summary>Every entry under <paramref name="dir"/> with its bytes, to show that nothing was touched.</summary>
    private static string Snapshot(string dir) => string.Join("\n",
        Directory.EnumerateFileSystemEntries(dir, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
            .Select(p => new FileInfo(p).LinkTarget is { } link ? $"{p} -> {link}"
                : RegularFileReader.KindOf(p) == FileKind.Regular && Path.GetFileName(p) != DataFolderLock.FileName
                    ? $"{p} {Convert.ToHexString(File.ReadAllBytes(p))}" : p));

    public static TheoryData<string> UnusableFolders => new() { "a file", "under a file", "/proc", "under /proc", "read-only" };

    [Theory]
    [MemberData(nameof(UnusableFolders))]
    public void A_data_folder_that_cannot_be_used_is_refused_with_code_2_naming_it_and_nothing_is_written(string kind)
    {
        string file = Path.Combine(_root, "notes.txt");
        File.WriteAllText(file, "mine");
        string ro = Path.Combine(_root, "ro");
        Directory.CreateDirectory(ro);
        string dir = kind switch
        {
            "a file" => file,
            "under a file" => Path.Combine(file, "game"),
            "/proc" => "/proc",
            "under /proc" => "/proc/fizzclimb",
            _ => ro,
        };
        if (dir.StartsWith("/proc") && !OperatingSystem.IsLinux()) return;
        if (kind == "read-only" && !ReadOnly(ro)) return; // this machine offers no way to take away writing
        if (kind == "read-only") _immutable = ro;
        string before = Snapshot(_root);

        var (code, _, stderr) = Run("--headless", "--frames", "5", "--data-dir", dir);

        Assert.Equal(2, code);
        Assert.Contains($"'{dir}'", stderr);
        Assert.Contains(kind switch
        {
            "a file" => "is a file, not a folder",
            "under a file" => $"'{file}' is a file",
            "under /proc" => "cannot be made",
            _ => "cannot be written to",
        }, stderr);
        Assert.Equal(before, Snapshot(_root));
        Assert.False(Directory.Exists("/proc/fizzclimb"));
    }

    public static TheoryData<string, string> BadOutputTargets => new()
    {
        { "--trace", "the save" }, { "--trace", "a set-aside save" }, { "--trace", "a temporary preferences file" },
        { "--trace", "a link to the save" }, { "--trace", "the save through a linked folder" }, { "--trace", "a FIFO" },
        { "--trace", "a device" }, { "--trace", "a folder" }, { "--trace", "a dangling link" }, { "--trace", "under a file" },
        { "--trace", "the records" }, { "--screenshot", "the window file" }, { "--screenshot", "the lock" }, { "--screenshot", "a FIFO" }, { "--screenshot", "a folder" },
    };

    /// <summary>A trace or a picture aimed at the game's own files or at what is no regular file is refused before anything is written.</summary>
    [Theory]
    [MemberData(nameof(BadOutputTargets))]
    public void An_output_aimed_at_the_games_files_or_at_no_regular_file_is_refused_with_code_2_and_nothing_is_written(string option, string kind)
    {
        if (OperatingSystem.IsWindows()) return; // no FIFOs or links to make there
        string dir = Path.Combine(_root, "data");
        Assert.Equal(0, Run("--headless", "--frames", "3", "--gold", "4321", "--data-dir", dir).code);
        string save = Path.Combine(dir, SaveManager.FileName);
        string fifo = Path.Combine(_root, "fifo");
        mkfifo(fifo, 0x1b6);
        File.CreateSymbolicLink(Path.Combine(_root, "save-link.csv"), save);
        Directory.CreateSymbolicLink(Path.Combine(_root, "data-link"), dir);
        File.CreateSymbolicLink(Path.Combine(_root, "dangling.csv"), Path.Combine(_root, "nowhere.csv"));
        File.WriteAllText(Path.Combine(_root, "notes.txt"), "mine");
        string target = kind switch
        {
            "the save" => save,
            "a set-aside save" => save + ".bad.2",
            "a temporary preferences file" => Path.Combine(dir, "preferences.txt.tmp"),
            "a link to the save" => Path.Combine(_root, "save-link.csv"),
            "the save through a linked folder" => Path.Combine(_root, "data-link", SaveManager.FileName),
            "a FIFO" => fifo,
            "a device" => "/dev/full",
            "a folder" => _root,
            "a dangling link" => Path.Combine(_root, "dangling.csv"),
            "under a file" => Path.Combine(_root, "notes.txt", "trace.csv"),
            "the window file" => Path.Combine(dir, "window.txt"),
            "the records" => Path.Combine(dir, Records.FileName),
            _ => Path.Combine(dir, DataFolderLock.FileName),
        };
        string fresh = Path.Combine(_root, "fresh");
        string before = Snapshot(_root);

        // the folder given is the real one, or a new one (which must then not be made)
        string[] run = option == "--screenshot" ? ["--frames", "3"] : ["--headless", "--frames", "3"];
        bool ours = target.StartsWith(dir, StringComparison.Ordinal) || kind.Contains("save");
        var (code, _, stderr) = Run([.. run, option, target, "--data-dir", ours ? dir : fresh]);

        Assert.Equal(2, code);
        Assert.Contains($"{option} '{target}'", stderr);
        Assert.Equal(before, Snapshot(_root));
        Assert.True(SaveFileFormat.TryDecode(File.ReadAllBytes(save), out var kept, out _));
        Assert.Equal(4321, kept!.numberOfCoins);
    }

    [Fact]
    public void A_trace_that_cannot_be_written_mid_run_stops_with_one_log_line_and_the_run_goes_on()
    {
        var log = new DebugLog();
        using var trace = new FrameTrace(new StreamWriter(new FailingStream(after: 100)), log);
        var sample = new TraceSample(1, 0.5, FizzClimb.match.RaceState.RaceFlight, 1f, 2f, 3f, 4f, 5f);
        for (int i = 0; i < 10_000; i++) trace.Write(sample);
        trace.Dispose();
        Assert.True(trace.stopped);
        Assert.Single(log.Lines, l => l.StartsWith("Trace stopped"));
    }

    /// <summary>A file on a disk that fills after a few bytes.</summary>
    private sealed class FailingStream(int after) : Stream
    {
        private long _written;
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => _written;
        public override long Position { get => _written; set => throw new NotSupportedException(); }
        public override void Flush() { if (_written > after) throw new IOException("No space left on device", 28); }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count)
        {
            _written += count;
            if (_written > after) throw new IOException("No space left on device", 28);
        }
    }

    public static TheoryData<string> LostStreams => new() { "2>&-", "2>/dev/full", ">&-", ">/dev/full", ">&- 2>&-" };

    /// <summary>Logging and the report never end the game: the run saves and exits 0, and a lost report is a note on stderr.</summary>
    [Theory]
    [MemberData(nameof(LostStreams))]
    public void A_closed_or_full_stdout_or_stderr_costs_nothing_but_what_was_written_there(string redirection)
    {
        if (OperatingSystem.IsWindows()) return;
        string dir = Path.Combine(_root, "data");
        string errors = Path.Combine(_root, "stderr.txt");
        // stderr goes to a file unless it is the one taken away
        string shell = $"exec \"$0\" \"$@\" {(redirection.Contains("2>") ? "" : $"2>'{errors}'")} {redirection}";
        var info = new ProcessStartInfo("/bin/sh") { UseShellExecute = false };
        foreach (var a in new[] { "-c", shell, ProgramPath, "--headless", "--frames", "5", "--gold", "777", "--report", "--data-dir", dir })
            info.ArgumentList.Add(a);
        using var game = Process.Start(info)!;
        game.WaitForExit();

        Assert.Equal(0, game.ExitCode);
        Assert.True(SaveFileFormat.TryDecode(File.ReadAllBytes(Path.Combine(dir, SaveManager.FileName)), out var save, out _));
        Assert.Equal(777, save!.numberOfCoins);
        if (!redirection.Contains("2>")) Assert.Contains("--report line could not be written to stdout", File.ReadAllText(errors));
    }

    [Fact]
    public void A_second_copy_on_the_same_folder_exits_with_code_1_and_reads_and_writes_nothing()
    {
        string dir = Path.Combine(_root, "data");
        // the first copy waits on the title screen, where nothing is written after the match start's save;
        // its trace says when it is there. Headless frames run as fast as the machine goes, so no number of
        // them it could reach while this test is descheduled may end it: it is killed below
        string firstTrace = Path.Combine(_root, "first.csv");
        var first = StartProgram("--headless", "--frames", $"{int.MaxValue}", "--data-dir", dir, "--trace", firstTrace);
        WaitForTrace(first, firstTrace, "Title", 1);
        // a save the second copy would set aside, were it to read it, and a file it would rewrite
        File.WriteAllBytes(Path.Combine(dir, "gamesave.save"), [1, 2, 3]);
        File.WriteAllText(Path.Combine(dir, "preferences.txt"), "SkinId 2\n");
        string before = Snapshot(dir);

        string trace = Path.Combine(_root, "second.csv");
        var (code, stdout, stderr) = Run("--headless", "--frames", "5", "--report", "--data-dir", dir, "--trace", trace);

        Assert.Equal(1, code);
        Assert.False(File.Exists(trace)); // the trace it would have written is not left behind
        Assert.Contains("already running", stderr);
        Assert.Equal("", stdout);
        Assert.Equal(before, Snapshot(dir));

        // the lock belongs to the process: killed outright, it leaves none behind
        first.Kill();
        first.WaitForExit();
        Assert.Equal(0, Run("--headless", "--frames", "5", "--data-dir", dir).code);
    }

    public static readonly string[] WindowFaults =
    [
        "a quick click on the can", "a quick Enter", "closed from outside", "killed from outside", "the X server killed",
        "the sound server killed",
    ];

    /// <summary>
    /// The game in a window on an X server of its own, as a player or the desktop would treat it: a quick click or
    /// key (pressed and let go within one frame) counts, and no fault of the display or the sound server loses the
    /// save or leaves the game hanging. Skipped where there is no Xvfb and xdotool.
    /// </summary>
    /// <remarks>The cases run side by side, each on its own X server, so the window's start-up is waited for once.</remarks>
    [Fact]
    public void In_the_window_a_quick_press_counts_and_no_fault_of_the_display_or_the_sound_loses_the_save()
    {
        if (!OperatingSystem.IsLinux() || !OnPath("Xvfb") || !OnPath("xdotool")) return;
        var cases = WindowFaults.Select(kind => Task.Run(() =>
        {
            try
            {
                WindowCase(kind, Path.Combine(_root, kind.Replace(' ', '-')));
                return null;
            }
            catch (Exception e)
            {
                return $"{kind}: {e.Message}";
            }
        })).ToArray();
        var failed = cases.Select(c => c.Result).Where(f => f != null).ToList();
        Assert.True(failed.Count == 0, string.Join("\n", failed));
    }

    private void WindowCase(string kind, string root)
    {
        Directory.CreateDirectory(root);
        bool sound = kind == "the sound server killed";
        if (sound && (!OnPath("pulseaudio") || !OnPath("pactl"))) return;
        var display = StartHelper("Xvfb", "-displayfd", "1", "-nolisten", "tcp", "-screen", "0", "1000x1500x24");
        string number = display.StandardOutput.ReadLine()!; // the server's word that it is ready
        var env = new Dictionary<string, string> { ["DISPLAY"] = ":" + number };
        Process? server = null;
        string socket = Path.Combine(root, "pulse");
        if (sound)
        {
            // a sound server of our own, on a socket of its own
            server = StartHelper("pulseaudio", "-n", $"--load=module-native-protocol-unix socket={socket} auth-anonymous=1",
                "--load=module-null-sink", "--exit-idle-time=-1", "--daemonize=no", "--use-pid-file=no");
            env["PULSE_SERVER"] = "unix:" + socket;
            // its answer to a client is its word that it is ready (the socket's file is made before it listens)
            while (!Helper(env, "pactl", "-s", "unix:" + socket, "info").Contains("Server Name"))
                Assert.False(server.WaitForExit(10), "the sound server did not start");
        }
        string dir = Path.Combine(root, "data");
        string trace = Path.Combine(root, "window.csv");
        var game = StartProgram(env, "--size", "750x1334", "--data-dir", dir, "--trace", trace);
        WaitForTrace(game, trace, "Title", 1);
        string window = Helper(env, "xdotool", "search", "--pid", game.Id.ToString()).Split('\n')[0];
        if (sound)
        {
            // the game's stream on the server is its word that the sound is up
            while (!Helper(env, "pactl", "-s", "unix:" + socket, "list", "short", "sink-inputs").Contains("protocol-native"))
            {
                Assert.False(game.HasExited, "the game ended before its sound was up");
                Assert.DoesNotContain("no sound device could be opened", Said(game));
            }
        }
        // the quit path must make the save again
        string save = Path.Combine(dir, SaveManager.FileName);
        File.Delete(save);
        int now = LastFrame(trace);
        switch (kind)
        {
            case "a quick click on the can":
                Helper(env, "xdotool", "mousemove", "--window", window, "269", "845", "click", "1");
                WaitForPressRead(game, trace);
                break;
            case "a quick Enter":
                Helper(env, "xdotool", "mousemove", "--window", window, "375", "200", "key", "Return");
                WaitForPressRead(game, trace);
                break;
            case "closed from outside": Helper(env, "xdotool", "windowclose", window); break;
            case "killed from outside": Helper(env, "xdotool", "windowkill", window); break;
            case "the X server killed": display.Kill(); break;
            default:
                server!.Kill();
                // the game plays on without it
                WaitForTrace(game, trace, "Title", now + 60);
                break;
        }
        if (kind.StartsWith('a') || sound) Assert.Equal(0, kill(game.Id, 15));

        // a hang guard, not a measure: closing the sound is bounded to 2 s, the rest takes no waiting
        Assert.True(game.WaitForExit(120_000), $"{kind}: the game did not quit");
        game.WaitForExit();
        bool lost = kind is "killed from outside" or "the X server killed";
        Assert.True(game.ExitCode == (lost ? 1 : 0), $"{kind}: exit code {game.ExitCode}: {Said(game)}");
        Assert.True(SaveFileFormat.TryDecode(File.ReadAllBytes(save), out _, out _), $"{kind}: no save written");
        if (lost) Assert.Contains("the connection to the display was lost; the game was saved", Said(game).ToString());
        if (kind == "closed from outside") Assert.True(File.Exists(Path.Combine(dir, "window.txt")));
    }

    /// <summary>
    /// xdotool has handed the press to the X server when it returns; from then on the game must start within a
    /// bound of its own frames (a lost press never does). The bound is wide, as a loaded machine draws frames
    /// late, and counted in frames, not in time.
    /// </summary>
    private void WaitForPressRead(Process game, string trace) =>
        WaitForTrace(game, trace, "Ready", 0, before: LastFrame(trace) + 600);

    /// <summary>The last whole frame a running game's trace shows.</summary>
    private static int LastFrame(string trace)
    {
        using var file = new FileStream(trace, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        file.Seek(Math.Max(0, file.Length - 4096), SeekOrigin.Begin);
        var lines = new StreamReader(file).ReadToEnd().Split('\n');
        return lines.Length >= 2 && int.TryParse(lines[^2].Split(',')[0], out int f) ? f : 0;
    }

    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, program)));

    private Process StartHelper(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        var p = Process.Start(info)!;
        p.ErrorDataReceived += static (_, _) => { };
        p.BeginErrorReadLine();
        lock (_programs) _programs.Add(p);
        return p;
    }

    /// <summary>Runs a helper to its end and hands back what it printed.</summary>
    private static string Helper(Dictionary<string, string> env, string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        foreach (var (k, v) in env) info.Environment[k] = v;
        using var p = Process.Start(info)!;
        string output = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        return output.Trim();
    }

    /// <summary>
    /// A level-2 race flown into the lead and paused there: it stands still until the signal comes, however late
    /// (it is run with no end of its own; headless, the paused frames come as fast as the machine goes).
    /// </summary>
    private const string PausedRace = """
        10 down 375 700
        11 up
        30 down 269 845
        31-185 shake 269 690 1010 22
        186 up
        400-430 key left down
        900 key escape down
        901 key escape up
        """;

    [Fact]
    public void A_quit_signal_mid_race_saves_the_race_coins_and_exits_0()
    {
        if (OperatingSystem.IsWindows()) return; // no such signals there
        (string name, int number)[] signals = [("SIGTERM", 15), ("SIGINT", 2), ("SIGHUP", 1)];
        string script = Path.Combine(_root, "paused.txt");
        File.WriteAllText(script, PausedRace);
        // one game a signal, side by side, each paused in flight with coins taken, so no race can end before its signal
        var games = signals.Select(s => StartProgram("--headless", "--level", "2", "--seed", "168", "--input", script,
            "--frames", $"{int.MaxValue}", "--report", "--data-dir", Path.Combine(_root, s.name),
            "--trace", Path.Combine(_root, s.name + ".csv"))).ToArray();
        // each is signalled as soon as its trace shows the pause menu up (the escape is read on frame 900)
        var signalledAt = new int[games.Length];
        for (int i = 0; i < games.Length; i++)
        {
            string trace = Path.Combine(_root, signals[i].name + ".csv");
            WaitForTrace(games[i], trace, "RaceFlight", 902);
            signalledAt[i] = LastFrame(trace);
            Assert.Equal(0, kill(games[i].Id, signals[i].number));
        }

        for (int i = 0; i < games.Length; i++)
        {
            var (game, name) = (games[i], signals[i].name);
            // a lost signal is a bound of the game's own frames, counted from the signal (a paused game runs
            // them as fast as the machine goes)
            while (!game.WaitForExit(10))
                Assert.False(LastFrame(Path.Combine(_root, name + ".csv")) > signalledAt[i] + ScriptedInput.MaxFrame,
                    $"{name}: the game ran {ScriptedInput.MaxFrame} frames past its signal");
            game.WaitForExit();
            Assert.True(game.ExitCode == 0, $"{name}: exit code {game.ExitCode}");
            using var report = JsonDocument.Parse(game.StandardOutput.ReadToEnd().Split('\n').Last(l => l.StartsWith('{')));
            var root = report.RootElement;
            Assert.True(root.GetProperty("state").GetString() == "RaceFlight", $"{name}: the race was not under way");
            Assert.True(root.GetProperty("frames").GetInt32() < int.MaxValue, $"{name}: the run ran out of frames before the signal");
            Assert.True(root.GetProperty("coinsCollected").GetInt32() > 0, $"{name}: no coins collected yet");
            Assert.True(SaveFileFormat.TryDecode(File.ReadAllBytes(Path.Combine(_root, name, "gamesave.save")), out var save, out _));
            Assert.True(root.GetProperty("coins").GetInt32() == save!.numberOfCoins, $"{name}: the save holds {save.numberOfCoins} coins");
            // the report comes after the quit's writes: it says what the file holds
            Assert.Equal(save.currentLevel, root.GetProperty("savedLevel").GetInt32());
            Assert.False(root.GetProperty("saveFailed").GetBoolean(), $"{name}: a save failed");
        }
    }

    /// <summary>
    /// Waits until <paramref name="game"/>'s trace shows a frame of at least <paramref name="frame"/> in
    /// <paramref name="state"/>: the child's own word that it is ready, however slow the machine. A child that
    /// ends first fails the test with what it said.
    /// </summary>
    private void WaitForTrace(Process game, string trace, string state, int frame, int before = int.MaxValue)
    {
        while (true)
        {
            // a bound in frames: the state must come before the game has run that far
            if (before != int.MaxValue && File.Exists(trace) && LastFrame(trace) > before && !ShowsState(trace, state))
                Assert.Fail($"the game's trace did not reach {state} by frame {before}");
            if (File.Exists(trace))
            {
                using var file = new FileStream(trace, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
                file.Seek(Math.Max(0, file.Length - 4096), SeekOrigin.Begin);
                var lines = new StreamReader(file).ReadToEnd().Split('\n');
                // the last line may be half written
                for (int i = lines.Length - 2; i >= 0 && i >= lines.Length - 3; i--)
                {
                    var cells = lines[i].Split(',');
                    if (cells.Length > 2 && cells[2] == state && int.TryParse(cells[0], out int f) && f >= frame) return;
                }
            }
            if (game.WaitForExit(10))
            {
                game.WaitForExit(); // the drained stderr is complete
                Assert.Fail($"the game ended (exit code {game.ExitCode}) before its trace showed frame {frame} in {state}: {Said(game)}");
            }
        }
    }

    private static string ProgramPath => Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "FizzClimb.Desktop.exe" : "FizzClimb.Desktop");

    /// <summary>What a game started here has written to stderr so far.</summary>
    private string Said(Process game)
    {
        System.Text.StringBuilder said;
        lock (_programs) said = _stderr[game];
        lock (said) return said.ToString();
    }

    /// <summary>Whether any line of the trace so far is in <paramref name="state"/>.</summary>
    private static bool ShowsState(string trace, string state)
    {
        using var file = new FileStream(trace, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(file).ReadToEnd().Contains($",{state},", StringComparison.Ordinal);
    }

    private Process StartProgram(params string[] args) => StartProgram(null, args);

    /// <summary>
    /// The game, with the quit signals at their defaults: a signal ignored by whoever started the tests (nohup,
    /// a script's background job) is inherited as ignored, and the game rightly leaves it so, but here the tests
    /// send it.
    /// </summary>
    private Process StartProgram(Dictionary<string, string>? env, params string[] args) => OperatingSystem.IsLinux()
        ? Start(env, "env", ["--default-signal=HUP,INT,TERM", ProgramPath, .. args])
        : Start(env, ProgramPath, args);

    private Process Start(Dictionary<string, string>? env, string program, string[] args)
    {
        var info = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (env != null) foreach (var (k, v) in env) info.Environment[k] = v;
        foreach (var a in args) info.ArgumentList.Add(a);
        var p = Process.Start(info)!;
        // drained as it comes, so a chatty game never stalls on a full pipe; kept to say why it ended
        var said = new System.Text.StringBuilder();
        lock (_programs)
        {
            _stderr[p] = said;
            _programs.Add(p);
        }
        p.ErrorDataReceived += (_, e) => { lock (said) said.AppendLine(e.Data); };
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>Takes writing away from <paramref name="dir"/>; false when that cannot be done here.</summary>
    private static bool ReadOnly(string dir)
    {
        if (OperatingSystem.IsWindows()) return false;
        // the superuser writes through permissions, but not into an immutable folder
        if (Environment.UserName == "root") return Immutable(dir, true);
        File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        return true;
    }

    private static bool Immutable(string dir, bool on)
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root" || !Directory.Exists(dir)) return false;
        try
        {
            using var chattr = Process.Start(new ProcessStartInfo("chattr", [on ? "+i" : "-i", dir]) { RedirectStandardError = true });
            chattr!.WaitForExit();
            return chattr.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false; // no chattr
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, int mode);
}
