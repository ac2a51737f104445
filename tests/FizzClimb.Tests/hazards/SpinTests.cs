using FizzClimb.hazards;
using FizzClimb.platform;

namespace FizzClimb.Tests.hazards;

/// <summary>A saw's spin is a turn of game time the renderer draws, and never the object's transform.</summary>
public class SpinTests
{
    [Theory]
    [InlineData(-300f)]
    [InlineData(300f)]
    public void Spin_TurnsAtItsRateWithGameTime_WithinOneTurn_AndLeavesTheTransformAlone(float rate)
    {
        using var engine = new Engine();
        var look = new SceneObject("Look");
        var spin = look.AddComponent<Spin>();
        spin.degreesPerSecond = rate;
        Assert.Equal(0f, spin.AngleAt(5.0)); // not started yet
        engine.Spawn(look);
        double start = engine.time.time; // it starts on the next frame, at the game time it began with
        for (int i = 0; i < 90; i++) engine.Frame(1f / 60f);

        double later = engine.time.time;
        Assert.Equal(rate * (float)(later - start) % 360f, spin.AngleAt(later), 2);
        Assert.Equal(0f, spin.AngleAt(start), 3);
        Assert.InRange(spin.AngleAt(later + 100.0), -360f, 360f);
        Assert.Equal(0f, look.angle);
    }

    [Fact]
    public void Spin_StandsStillWhileGameTimeDoes()
    {
        using var engine = new Engine();
        var look = new SceneObject("Look");
        var spin = look.AddComponent<Spin>();
        engine.Spawn(look);
        engine.Frame(1f / 60f);
        engine.time.timeScale = 0f;
        double t = engine.time.time;
        for (int i = 0; i < 30; i++) engine.Frame(1f / 60f);
        Assert.Equal(t, engine.time.time);
        Assert.Equal(spin.AngleAt(t), spin.AngleAt(engine.time.time));
    }
}
