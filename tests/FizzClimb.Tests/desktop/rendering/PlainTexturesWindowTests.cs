using System.Diagnostics;
using Raylib_cs;

namespace FizzClimb.Tests.desktop.rendering;

/// <summary>
/// The textures' fallback, which needs none of the window library's private GL entry points, draws the same
/// frame as the direct path. Runs the program in a real window: on the display given, else under xvfb-run;
/// with neither there is no window to test and it says so.
/// </summary>
public class PlainTexturesWindowTests
{
    /// <param name="size">a small window, whose atlas has mipmaps, and the reference one, whose atlas goes without</param>
    [Theory]
    [InlineData("375x667")]
    [InlineData("750x1334")]
    public unsafe void PlainTextures_DrawTheTitleAsTheDirectPathDoes(string size)
    {
        string dir = Path.Combine(Path.GetTempPath(), "fizzclimb-plain-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string direct = Path.Combine(dir, "direct.png"), plain = Path.Combine(dir, "plain.png");
            if (!Shoot(direct, Path.Combine(dir, "a"), size, plainTextures: false)) return;
            Assert.True(Shoot(plain, Path.Combine(dir, "b"), size, plainTextures: true));

            var a = Raylib.LoadImage(direct);
            var b = Raylib.LoadImage(plain);
            try
            {
                Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
                Raylib.ImageFormat(ref a, PixelFormat.UncompressedR8G8B8A8);
                Raylib.ImageFormat(ref b, PixelFormat.UncompressedR8G8B8A8);
                byte* pa = (byte*)a.Data, pb = (byte*)b.Data;
                long n = (long)a.Width * a.Height * 4, sum = 0;
                int worst = 0;
                for (long i = 0; i < n; i++)
                {
                    int d = Math.Abs(pa[i] - pb[i]);
                    sum += d;
                    if (d > worst) worst = d;
                }
                // the driver's mipmaps round a little differently from ours; a missing or black texture is far off
                Assert.True(sum / (double)n < 1.0, $"mean difference {sum / (double)n:F2} a channel");
                Assert.True(worst < 128, $"a channel differs by {worst}");
            }
            finally
            {
                Raylib.UnloadImage(a);
                Raylib.UnloadImage(b);
            }
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>A screenshot of the title after 20 frames; false when no window can be had here.</summary>
    private static bool Shoot(string png, string dataDir, string size, bool plainTextures)
    {
        string program = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "FizzClimb.Desktop.exe" : "FizzClimb.Desktop");
        string[] args = ["--frames", "20", "--size", size, "--seed", "1", "--data-dir", dataDir, "--screenshot", png];
        bool display = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ||
                       !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        ProcessStartInfo info;
        if (display) info = new ProcessStartInfo(program, args);
        else if (OnPath("xvfb-run")) info = new ProcessStartInfo("xvfb-run", ["-a", "-s", "-screen 0 800x1400x24", program, .. args]);
        else
        {
            Console.WriteLine("no display and no xvfb-run: the plain textures were not drawn");
            return false;
        }
        info.RedirectStandardOutput = info.RedirectStandardError = true;
        info.UseShellExecute = false;
        info.Environment["FIZZCLIMB_PLAIN_TEXTURES"] = plainTextures ? "1" : "0";
        using var p = Process.Start(info)!;
        var stderr = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {stderr.Result}");
        Assert.True(File.Exists(png), "no screenshot");
        return true;
    }

    private static bool OnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(d => File.Exists(Path.Combine(d, name)));
}
