/*
 * Checks how an engine reads its preferences file when something unusable sits at that path. Each
 * test puts the bad content in place first, then starts an Engine, because the file is read and
 * its problems logged while the engine is being built. After that come assertions on the log, the
 * values in memory and what is left on disk. Console.Error is redirected for one test and has to
 * be put back.
 */
using FizzClimb.Desktop;
using FizzClimb.platform;
using FizzClimb.scenes;

namespace FizzClimb.Tests.platform;

/// <summary>
/// xUnit runs the tests of one collection one after another, which matters here because
/// Console.SetError changes the whole process.
/// </summary>
[Collection(WholeProcess.Name)]
public class PreferencesTests
{
    [Theory]
    [MemberData(nameof(HostileFiles.Kinds), MemberType = typeof(HostileFiles))]
    public void Anything_but_a_preferences_file_is_moved_aside_for_defaults(string kind)
    {
        using var w = new TestWorld();
        string path = w.engine.storage!.PathOf(Preferences.FileName);
        // When Make returns false this case ends early and passes without asserting anything.
        if (!HostileFiles.Make(kind, path)) return;

        var engine = HostileFiles.WithinTimeout(() => new Engine(new Storage(w.dir)));

        Assert.False(engine.preferences.HasKey("muteAudio"));
        Assert.True(HostileFiles.StillThere(kind, path + ".bad"));
        Assert.Contains(engine.log.Lines, l => l.Contains("kept aside"));
        engine.preferences.SetInt("muteAudio", 1);
        // Writes finish in the background, so the fresh Preferences below could read the disk too
        // early without this wait.
        engine.storage!.WaitForWrites();
        Assert.Equal(1, new Preferences(new Storage(w.dir)).GetInt("muteAudio"));
        engine.Dispose();
    }

    [Fact]
    public void A_file_that_cannot_be_moved_aside_is_no_crash_and_is_never_written_over()
    {
        using var w = new TestWorld();
        string path = w.engine.storage!.PathOf(Preferences.FileName);
        // One byte over the limit is enough for the file to be refused for its size.
        File.WriteAllBytes(path, new byte[Preferences.MaxFileBytes + 1]);
        using (var readOnly = HostileFiles.ReadOnlyFolder(w.dir))
        {
            if (readOnly == null) return;
            using var engine = new Engine(new Storage(w.dir));
            engine.preferences.SetInt("muteAudio", 1);
            Assert.Equal(1, engine.preferences.GetInt("muteAudio")); // kept for the run
            Assert.Contains(engine.log.Lines, l => l.Contains("nor moved aside") && l.Contains("not saved"));
        }
        // Checked after the read-only folder is released. An unchanged length shows that SetInt
        // did not replace the file.
        Assert.Equal(Preferences.MaxFileBytes + 1, new FileInfo(path).Length);
    }

    [Fact]
    public void What_reading_the_preferences_logs_is_printed_like_every_other_log_line()
    {
        string dir = Path.Combine(Path.GetTempPath(), "fizzclimb-prefs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // "loud" is not an integer, so reading this line logs exactly one message while the engine
        // is created.
        File.WriteAllText(Path.Combine(dir, Preferences.FileName), "muteAudio=loud\n");
        var stderr = Console.Error;
        var captured = new StringWriter();
        try
        {
            // The redirect has to come before CreateEngine, or the line logged during construction
            // would miss the capture.
            Console.SetError(captured);
            using var engine = GameRun.CreateEngine(LaunchOptions.Parse(["--data-dir", dir], out _)!);
            engine.log.Log("a later line");
        }
        finally
        {
            Console.SetError(stderr);
            Directory.Delete(dir, recursive: true);
        }
        string[] lines = captured.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        Assert.Contains("muteAudio=loud", lines[0]);
        Assert.Equal("a later line", lines[1].TrimEnd('\r'));
    }
}
