using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;
using FizzClimb.Desktop;
using FizzClimb.persistence;
using FizzClimb.platform;

namespace FizzClimb.Tests.desktop;

/// <summary>The program run as an unlucky or hostile user would: odd folders, a second copy, a kill signal.</summary>
public sealed class HostileHostTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "fizzclimb-hostile-" + Guid.NewGuid().ToString("N"));

    public HostileHostTests() => Directory.CreateDirectory(_root);

    private readonly List<Process> _programs = new();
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
            .Select(p => File.Exists(p) && Path.GetFileName(p) != DataFolderLock.FileName ? $"{p} {Convert.ToHexString(File.ReadAllBytes(p))}" : p));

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

    [Fact]
    public void A_second_copy_on_the_same_folder_exits_with_code_1_and_reads_and_writes_nothing()
    {
        string dir = Path.Combine(_root, "data");
        string idle = Path.Combine(_root, "idle.txt");
        File.WriteAllText(idle, $"{ScriptedInput.MaxFrame} end\n");
        // the first copy waits on the title screen, where nothing is written after the match start's save
        var first = StartProgram("--headless", "--input", idle, "--data-dir", dir);
        for (int i = 0; i < 300 && !File.Exists(Path.Combine(dir, "gamesave.save")); i++) Thread.Sleep(20);
        Assert.False(first.HasExited);
        // a save the second copy would set aside, were it to read it, and a file it would rewrite
        File.WriteAllBytes(Path.Combine(dir, "gamesave.save"), [1, 2, 3]);
        File.WriteAllText(Path.Combine(dir, "preferences.txt"), "SkinId 2\n");
        string before = Snapshot(dir);

        var (code, stdout, stderr) = Run("--headless", "--frames", "5", "--report", "--data-dir", dir);

        Assert.Equal(1, code);
        Assert.Contains("already running", stderr);
        Assert.Equal("", stdout);
        Assert.Equal(before, Snapshot(dir));

        // the lock belongs to the process: killed outright, it leaves none behind
        first.Kill();
        first.WaitForExit();
        Assert.Equal(0, Run("--headless", "--frames", "5", "--data-dir", dir).code);
    }

    [Fact]
    public void A_quit_signal_mid_race_saves_the_race_coins_and_exits_0()
    {
        if (OperatingSystem.IsWindows()) return; // no such signals there
        (string name, int number)[] signals = [("SIGTERM", 15), ("SIGINT", 2), ("SIGHUP", 1)];
        // one game a signal, side by side; at this level and seed the race is still in flight after 200,000 frames
        var games = signals.Select(s => StartProgram("--headless", "--autoplay", "--level", "5000", "--seed", "2",
            "--frames", "10000000", "--report", "--data-dir", Path.Combine(_root, s.name),
            "--trace", Path.Combine(_root, s.name + ".csv"))).ToArray();
        // signal each once its trace shows it well into the flight
        foreach (var s in signals) WaitForFrame(Path.Combine(_root, s.name + ".csv"), "RaceFlight", 1500);
        for (int i = 0; i < games.Length; i++) Assert.Equal(0, kill(games[i].Id, signals[i].number));

        for (int i = 0; i < games.Length; i++)
        {
            var (game, name) = (games[i], signals[i].name);
            Assert.True(game.WaitForExit(60_000), $"{name}: the game did not quit"); // a busy machine is slow to let go
            Assert.True(game.ExitCode == 0, $"{name}: exit code {game.ExitCode}");
            using var report = JsonDocument.Parse(game.StandardOutput.ReadToEnd().Split('\n').Last(l => l.StartsWith('{')));
            var root = report.RootElement;
            Assert.True(root.GetProperty("state").GetString() == "RaceFlight", $"{name}: the race was not under way");
            Assert.True(root.GetProperty("coinsCollected").GetInt32() > 0, $"{name}: no coins collected yet");
            Assert.True(SaveFileFormat.TryDecode(File.ReadAllBytes(Path.Combine(_root, name, "gamesave.save")), out var save, out _));
            Assert.True(root.GetProperty("coins").GetInt32() == save!.numberOfCoins, $"{name}: the save holds {save.numberOfCoins} coins");
        }
    }

    /// <summary>Waits until the trace a running game writes reaches <paramref name="frame"/> in <paramref name="state"/>.</summary>
    private static void WaitForFrame(string trace, string state, int frame)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(30))
        {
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
            Thread.Sleep(10);
        }
        Assert.Fail($"{trace} never reached frame {frame} in {state}");
    }

    private Process StartProgram(params string[] args)
    {
        var info = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "FizzClimb.Desktop.exe" : "FizzClimb.Desktop"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) info.ArgumentList.Add(a);
        var p = Process.Start(info)!;
        // drained as it comes, so a chatty game never stalls on a full pipe
        p.ErrorDataReceived += static (_, _) => { };
        p.BeginErrorReadLine();
        _programs.Add(p);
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
}
