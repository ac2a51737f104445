using FizzClimb.Desktop.window;
using FizzClimb.platform;

namespace FizzClimb.Tests.desktop;

public class ScreenAwakeTests
{
    /// <summary>Writes down each hold and release it is asked for.</summary>
    private sealed class FakeInhibitor(bool available) : IScreenSaverInhibitor
    {
        public readonly List<string> calls = new();

        public bool TryHold(out string why)
        {
            calls.Add("hold");
            why = available ? "" : "no screen-saver service";
            return available;
        }

        public void Release() => calls.Add("release");
        public void Dispose() => calls.Add("dispose");
    }

    /// <summary>Frames of whether the race runs in the foreground (1) or not (0), then the end of the run.</summary>
    [Theory]
    [InlineData("1 1 1", "hold release dispose")]                      // held while racing, released at quit
    [InlineData("0 1 1 0 0 1", "hold release hold release dispose")] // released while paused or minimised
    [InlineData("0 0", "dispose")]                                    // never wanted, never taken
    public void TheHold_IsTakenAndReleasedAsTheRaceComesAndGoes(string frames, string calls)
    {
        var fake = new FakeInhibitor(available: true);
        using (var awake = new ScreenAwake(fake))
            foreach (var f in frames.Split(' ')) awake.Update(f == "1");
        Assert.Equal(calls, string.Join(' ', fake.calls));
    }

    [Fact]
    public void WithoutTheService_OneLogLine_AndNoMoreTries()
    {
        var fake = new FakeInhibitor(available: false);
        var log = new DebugLog();
        using (var awake = new ScreenAwake(fake, log))
        {
            awake.Update(true);
            awake.Update(false);
            awake.Update(true);
            Assert.False(awake.held);
        }
        Assert.Equal("hold dispose", string.Join(' ', fake.calls));
        var line = Assert.Single(log.Lines);
        Assert.Contains("no screen-saver service", line);
    }

    [Fact]
    public void NoWayOnThisSystem_IsOneLogLineToo()
    {
        var log = new DebugLog();
        using var awake = new ScreenAwake(null, log);
        awake.Update(true);
        awake.Update(true);
        Assert.Single(log.Lines);
    }
}
