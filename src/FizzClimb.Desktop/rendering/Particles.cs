using System.Numerics;
using FizzClimb.platform;

namespace FizzClimb.Desktop.rendering;

/// <summary>
/// The fizz: particles of every emitter, simulated in world space from a fixed pool. Streams emit while
/// their emitter is live; an emitter with a burst count emits that many at once each time it is enabled.
/// Particles outlive the emitter that made them. Nothing is allocated per frame once every emitter is known.
/// </summary>
public sealed class Particles
{
    public struct Particle
    {
        public Vector2 position, velocity;
        public float age, life, size;
        public Colour colour;
        public int order;
    }

    private sealed class Emitter
    {
        public float carry;
        public int burstSerial;
    }

    public const int Capacity = 4096;
    private const float Drag = 1.6f;
    private const int ForgetAfterFrames = 300;

    private readonly Particle[] _pool = new Particle[Capacity];
    // pooled objects come back often (a coin's sparkle): a forgotten emitter's state serves the next new one
    private readonly SeenStates<ParticleEmitter, Emitter> _emitters = new(64);
    private readonly int[] _orders = new int[8];
    private uint _seed = 0x9E3779B9u;
    private int _frame;

    public int count { get; private set; }
    public ReadOnlySpan<Particle> live => _pool.AsSpan(0, count);

    /// <summary>The distinct sorting orders of the live particles (at most 8; more share the last).</summary>
    public ReadOnlySpan<int> orders => _orders.AsSpan(0, _orderCount);
    private int _orderCount;

    /// <summary>Starts a frame of <paramref name="dt"/> seconds: ages and moves every particle.</summary>
    public void BeginFrame(float dt)
    {
        _frame++;
        float damp = MathF.Exp(-Drag * dt);
        int w = 0;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref _pool[i];
            p.age += dt;
            if (p.age >= p.life) continue;
            p.velocity *= damp;
            p.position += p.velocity * dt;
            if (w != i) _pool[w] = p;
            w++;
        }
        count = w;
        if ((_frame & 127) == 0) _emitters.ForgetUnseen(_frame, ForgetAfterFrames);
    }

    /// <summary>A live emitter this frame: emits its stream for <paramref name="dt"/>, or its burst once per enable.</summary>
    public void Emit(ParticleEmitter e, float dt)
    {
        var state = _emitters.Get(e, _frame, out bool fresh);
        if (fresh)
        {
            state.carry = 0f;
            state.burstSerial = 0;
        }
        var o = e.gameObject;
        var at = o.drawnPosition;
        float angle = o.drawnAngle;
        if (state.burstSerial != e.BurstSerial)
        {
            state.burstSerial = e.BurstSerial;
            if (e.burst > 0) Spawn(e, new Vector2(at.X, at.Y), angle, e.drawnBurst, 0f);
        }
        if (e.burst > 0 || dt <= 0f || e.drawnRate <= 0f) return;
        state.carry += e.drawnRate * dt;
        int n = (int)state.carry;
        state.carry -= n;
        if (n > 0) Spawn(e, new Vector2(at.X, at.Y), angle, n, dt);
    }

    /// <summary>Ends the emitting part of a frame: collects the orders the particles draw at.</summary>
    public void EndFrame()
    {
        _orderCount = 0;
        for (int i = 0; i < count; i++)
        {
            int o = _pool[i].order;
            bool known = false;
            for (int k = 0; k < _orderCount; k++)
                if (_orders[k] == o) { known = true; break; }
            if (known) continue;
            if (_orderCount < _orders.Length) _orders[_orderCount++] = o;
            else _pool[i].order = _orders[_orders.Length - 1];
        }
    }

    public void Clear()
    {
        count = 0;
        _orderCount = 0;
        _emitters.Clear();
    }

    private void Spawn(ParticleEmitter e, Vector2 at, float angleDeg, int n, float spreadTime)
    {
        float baseRad = angleDeg * Angles.Deg2Rad;
        float cb = MathF.Cos(baseRad), sb = MathF.Sin(baseRad);
        var dir = e.direction;
        if (dir.LengthSquared() < 1e-8f) dir = new Vector2(0, 1);
        dir = Vector2.Normalize(new Vector2(dir.X * cb - dir.Y * sb, dir.X * sb + dir.Y * cb));
        float halfSpread = e.spreadDegrees * 0.5f * Angles.Deg2Rad;
        for (int i = 0; i < n && count < Capacity; i++)
        {
            float turn = (Next() * 2f - 1f) * halfSpread;
            float c = MathF.Cos(turn), s = MathF.Sin(turn);
            var d = new Vector2(dir.X * c - dir.Y * s, dir.X * s + dir.Y * c);
            float speed = e.drawnSpeed * (0.65f + 0.35f * Next());
            float age = spreadTime * Next();
            ref var p = ref _pool[count++];
            p.velocity = d * speed;
            p.position = at + new Vector2(Next() - 0.5f, Next() - 0.5f) * e.startSize + p.velocity * age;
            p.age = age;
            p.life = MathF.Max(0.05f, e.lifetime * (0.75f + 0.5f * Next()));
            p.size = e.startSize * (0.7f + 0.6f * Next());
            p.colour = e.startColour;
            p.order = e.sortingOrder;
        }
    }

    /// <summary>How a particle looks at its age: size grows a little, alpha fades out over the last part.</summary>
    public static (float size, float alpha) Look(in Particle p)
    {
        float t = p.age / p.life;
        float fade = t < 0.55f ? 1f : 1f - (t - 0.55f) / 0.45f;
        return (p.size * (0.75f + 0.5f * t), p.colour.a * Math.Clamp(fade, 0f, 1f));
    }

    private float Next()
    {
        // xorshift: the game's own random source stays untouched by drawing
        _seed ^= _seed << 13;
        _seed ^= _seed >> 17;
        _seed ^= _seed << 5;
        return (_seed >> 8) * (1f / 16777216f);
    }
}
