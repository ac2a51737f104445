/*
 * Tests the particle simulation without a window or renderer. Each test configures a
 * ParticleEmitter on an object spawned into the shared engine, then steps a Particles instance by
 * hand through Frame, which brackets the emitters' Emit calls between BeginFrame and EndFrame.
 * Results are read from the live count and positions, or from the thread's allocation counter.
 */
using System.Numerics;
using FizzClimb.Desktop.rendering;
using FizzClimb.platform;

namespace FizzClimb.Tests.desktop;

[Collection(WholeProcess.Name)]
public sealed class ParticlesTests : IDisposable
{
    private readonly Engine _engine = new(seed: 1);

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// The fields are set and the active flag applied before the spawn, so an emitter made with
    /// active false gets its first enable from the test itself.
    /// </summary>
    private ParticleEmitter Emitter(Action<ParticleEmitter> set, bool active = true)
    {
        var o = new SceneObject("fizz");
        var e = o.AddComponent<ParticleEmitter>();
        set(e);
        o.SetActive(active);
        _engine.Spawn(o);
        return e;
    }

    /// <summary>
    /// Only emitters passed in live can emit. With none passed, the frame just ages and moves the
    /// particles already out.
    /// </summary>
    private static void Frame(Particles p, float dt, params ParticleEmitter[] live)
    {
        p.BeginFrame(dt);
        foreach (var e in live) p.Emit(e, dt);
        p.EndFrame();
    }

    [Fact]
    public void Stream_EmitsItsRateOverTime_AndParticlesDieAfterTheirLifetime()
    {
        var e = Emitter(e => { e.emissionRate = 60f; e.lifetime = 0.5f; });
        var p = new Particles();

        // 30 frames at 60 per second emit about 30 particles. The shortest life is 0.375 s, so
        // only those from the first 0.125 s, about 8, can be gone: hence the lower bound of 20.
        for (int i = 0; i < 30; i++) Frame(p, 1f / 60f, e); // half a second
        Assert.InRange(p.count, 20, 30);                    // lifetimes vary ±25 %: some of the 30 have died

        // One second outlasts the longest life, 0.5 s plus 25 %, or 0.625 s.
        for (int i = 0; i < 60; i++) Frame(p, 1f / 60f);    // the emitter stops; what is out fades away
        Assert.Equal(0, p.count);
    }

    [Fact]
    public void Burst_FiresOncePerEnable_NotEveryFrame()
    {
        var e = Emitter(e => { e.burst = 12; e.lifetime = 10f; }, active: false);
        var p = new Particles();
        Frame(p, 0.1f);

        e.gameObject.SetActive(true);
        for (int i = 0; i < 5; i++) Frame(p, 0.1f, e);
        // Lives near 10 s far outlast the 0.7 s simulated, so the count equals the number emitted:
        // 12 now, and 24 after the second enable.
        Assert.Equal(12, p.count);

        e.gameObject.SetActive(false);
        Frame(p, 0.1f);
        e.gameObject.SetActive(true);
        Frame(p, 0.1f, e);
        Assert.Equal(24, p.count);
    }

    [Fact]
    public void Particles_MoveAlongTheEmittersTurnedDirection()
    {
        var e = Emitter(e => { e.burst = 20; e.direction = new Vector2(0, 1); e.spreadDegrees = 0f; e.startSize = 0f; e.startSpeed = 2f; }, active: false);
        e.gameObject.angle = 90f; // up, turned a quarter counter-clockwise, is left
        var p = new Particles();
        e.gameObject.SetActive(true);
        // A frame of zero length fires the burst without moving it. The next 0.1 s at speed 2
        // carries each particle about 0.2 to the left, well past the 0.05 asked for.
        Frame(p, 0f, e);
        Frame(p, 0.1f);

        foreach (var q in p.live)
        {
            Assert.True(q.position.X < -0.05f, $"moved left: {q.position}");
            Assert.InRange(q.position.Y, -1e-3f, 1e-3f);
        }
    }

    [Fact]
    public void OnceWarm_AFrameAllocatesNothing()
    {
        var stream = Emitter(e => e.emissionRate = 200f);
        var burst = Emitter(e => e.burst = 30);
        var p = new Particles();
        ParticleEmitter[] live = [stream, burst];
        // Lets whatever is allocated on first use happen before the measurement starts.
        for (int i = 0; i < 200; i++) Frame(p, 1f / 60f, live);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++)
        {
            // Enables the burst anew six times within the measured frames, so firing a burst is
            // held to zero allocations too.
            if (i % 50 == 0)
            {
                burst.gameObject.SetActive(false);
                burst.gameObject.SetActive(true);
            }
            Frame(p, 1f / 60f, live);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Pool_NeverGrowsPastItsCapacity()
    {
        var e = Emitter(e => { e.emissionRate = 100000f; e.lifetime = 5f; });
        var p = new Particles();
        // One second at this rate asks for 100000 particles and none is old enough to die, so the
        // count must stop exactly at Capacity.
        for (int i = 0; i < 10; i++) Frame(p, 0.1f, e);
        Assert.Equal(Particles.Capacity, p.count);
    }
}
