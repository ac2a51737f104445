using System.Numerics;
using FizzClimb.platform;

namespace FizzClimb.shop;

/// <summary>Drops the previewed can into the tray with a small bounce each time the preview opens.</summary>
public sealed class PreviewDrop : Component
{
    // scene data
    /// <summary>Where the can rests, in its parent's frame.</summary>
    public Vector3 rest;
    public float dropHeight = 0.7f;
    public float seconds = 0.22f;

    private float _elapsed;

    protected internal override void OnEnable()
    {
        _elapsed = 0f;
        gameObject.localPosition = rest + new Vector3(0f, dropHeight, 0f);
    }

    protected internal override void OnTick()
    {
        if (_elapsed >= seconds) return;
        _elapsed += engine.time.deltaTime;
        float t = seconds <= 0f ? 1f : MathF.Min(_elapsed / seconds, 1f);
        gameObject.localPosition = rest + new Vector3(0f, dropHeight * (1f - EaseOutBounce(t)), 0f);
    }

    private static float EaseOutBounce(float t)
    {
        // a fall that lands, lifts a little and lands again
        if (t < 0.7f) return t * t / 0.49f;
        float u = (t - 0.85f) / 0.15f;
        return 1f - 0.08f * (1f - u * u);
    }
}
