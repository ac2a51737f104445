using System.Numerics;
using FizzClimb.platform;

namespace FizzClimb.hazards;

/// <summary>A piece of plastic at a random x; it breaks (and slows the can, through the can's own hit detection) when touched.</summary>
public sealed class Plastic : Component
{
    public const string WaitingState = "PlasticWaiting";
    public const string BreakingState = "PlasticBreaking";

    /// <summary>Half-width of the random world x.</summary>
    public float range;
    public Animator? animator;

    protected internal override void OnCreate() => animator = GetComponent<Animator>();

    protected internal override void OnEnable() => resetPlastic();

    public void resetPlastic()
    {
        float x = Random.Range(-range, range);
        var p = gameObject.position;
        gameObject.position = new Vector3(x, p.Y, p.Z);
        animator?.Play(WaitingState);
    }

    protected internal override void OnTriggerContact(BoxCollider2D other)
    {
        if (Racer.Is(other)) animator?.Play(BreakingState);
    }
}
