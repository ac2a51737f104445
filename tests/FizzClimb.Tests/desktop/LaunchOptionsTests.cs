/*
 * Checks how LaunchOptions.Parse turns a command line into settings, and what one short headless
 * run does with them. A refused line gives null and a reason in the out parameter; an accepted one
 * gives the options and a null error. Most tests stop at parsing. The last one passes the parsed
 * options to GameRun.Run inside the test process, then reads the save folder and the captured
 * stdout.
 */
using System.Text.Json;
using FizzClimb.Desktop;

namespace FizzClimb.Tests.desktop;

/// <summary>
/// xUnit runs the tests of one collection one after another, which matters here because the last
/// test swaps the console streams of the whole process.
/// </summary>
[Collection(WholeProcess.Name)]
public class LaunchOptionsTests
{
    [Theory]
    [InlineData("--level", "0")]
    [InlineData("--level", "two")]
    [InlineData("--gold", "-5")]
    [InlineData("--frames", "0")]
    [InlineData("--seed", "1.5")]
    [InlineData("--date", "31/12/2026")]
    [InlineData("--date", "2026-02-30")]
    [InlineData("--size", "750")]
    [InlineData("--size", "10x10")]
    [InlineData("--input", "/no/such/script.txt")]
    [InlineData("--skin", "99")]
    [InlineData("--bogus", null)]
    [InlineData("--data-dir", null)]
    [InlineData("--frame-rate", "0")]
    [InlineData("--frame-rate", "1001")]
    [InlineData("--frame-rate", "59.94")]
    [InlineData("--trace", null)]
    public void Bad_options_are_refused_with_a_reason(string option, string? value)
    {
        // A null value stands for an option given last with nothing after it.
        string[] args = value == null ? [option] : [option, value];
        Assert.Null(LaunchOptions.Parse(args, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }

    /// <summary>
    /// Two leading dashes mark an option even before a digit, so "--5" is refused here, while the
    /// single dash of "-4" is read as a seed in Good_options_are_read.
    /// </summary>
    [Theory]
    [InlineData("--data-dir", "--headless")]
    [InlineData("--screenshot", "--frames")]
    [InlineData("--input", "--report")]
    [InlineData("--level", "--5")]
    [InlineData("--date", "--autoplay")]
    [InlineData("--size", "--x")]
    public void An_option_is_never_taken_as_the_value_of_the_one_before(string option, string next)
    {
        Assert.Null(LaunchOptions.Parse([option, next, "--headless"], out var error));
        // Null alone would not tell why the line was refused, so the message must open with the
        // option left without a value and quote the word after it.
        Assert.StartsWith(option, error);
        Assert.Contains($"'{next}' is an option, not a value", error);
    }

    [Fact]
    public void A_folder_as_the_input_script_is_called_a_folder()
    {
        Assert.Null(LaunchOptions.Parse(["--input", Path.GetTempPath()], out var error));
        Assert.Contains("is a folder, not a file", error);
    }

    [Fact]
    public void The_level_message_gives_the_real_range()
    {
        // One past the top level is refused and the top itself accepted, which pins the limit from
        // both sides.
        Assert.Null(LaunchOptions.Parse(["--level", "100001"], out var error));
        Assert.Contains("from 1 to 100000", error);
        Assert.Equal(100000, LaunchOptions.Parse(["--level", "100000"], out _)!.level);
    }

    [Fact]
    public void Good_options_are_read()
    {
        var o = LaunchOptions.Parse(
            ["--data-dir", "/tmp/x", "--level", "7", "--gold", "5000", "--date", "2026-12-31T23:30", "--skin", "3",
             "--reset-save", "--spawn-one", "--seed", "-4", "--headless", "--frames", "9", "--size", "1080x2340", "--report", "--autoplay",
             "--frame-rate", "144", "--trace", "t.csv"],
            out var error)!;
        Assert.Null(error);
        Assert.Equal(("/tmp/x", 7, 5000, "2026-12-31T23:30", 3, -4, 9), (o.dataDir, o.level, o.gold, o.date, o.skin, o.seed, o.frames));
        Assert.True(o.resetSave && o.spawnOne && o.headless && o.report && o.autoplay);
        Assert.Equal((1080, 2340), (o.width, o.height));
        // The frame time is compared exactly: 144 frames a second gives 1/144, about 0.0069 s,
        // worked out in float.
        Assert.Equal((144, "t.csv", 1f / 144f), (o.frameRate, o.trace, o.FrameSeconds));
        Assert.True(o.Scripted);
    }

    [Fact]
    public void Fullscreen_IsReadForTheWindow_AndRefusedHeadless()
    {
        Assert.True(LaunchOptions.Parse(["--fullscreen"], out _)!.fullscreen);
        Assert.Null(LaunchOptions.Parse(["--fullscreen", "--headless", "--frames", "3"], out var error));
        Assert.Contains("--fullscreen", error);
    }

    [Fact]
    public void A_headless_run_writes_the_save_and_prints_one_report_line()
    {
        // The folder is only named here, so the run has to create it before it can save.
        var dir = Path.Combine(Path.GetTempPath(), "fizzclimb-cli-" + Guid.NewGuid().ToString("N"));
        var output = new StringWriter();
        var stdout = Console.Out;
        var stderr = Console.Error;
        Console.SetOut(output);
        Console.SetError(TextWriter.Null);
        try
        {
            var o = LaunchOptions.Parse(["--headless", "--frames", "5", "--data-dir", dir, "--report", "--level", "3"], out _)!;
            Assert.Equal(0, GameRun.Run(o));
        }
        finally
        {
            // Put back even when the run throws, or later tests would write into this test's
            // buffer.
            Console.SetOut(stdout);
            Console.SetError(stderr);
        }
        Assert.True(File.Exists(Path.Combine(dir, "gamesave.save")));
        var line = output.ToString().Trim();
        // All of stdout is parsed as a single JSON value, so any other text printed beside the
        // report makes this throw.
        using var json = JsonDocument.Parse(line);
        var root = json.RootElement;
        Assert.Equal("Race", root.GetProperty("scene").GetString());
        Assert.Equal(3, root.GetProperty("level").GetInt32());
        // Five frames without input leave the game on its title, so there is no winner yet.
        Assert.Equal("Title", root.GetProperty("state").GetString());
        Assert.Equal("none", root.GetProperty("winner").GetString());
        Assert.Equal(5, root.GetProperty("frames").GetInt32());
        Directory.Delete(dir, true);
    }
}
