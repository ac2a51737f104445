using FizzClimb.platform;

namespace FizzClimb.hazards;

/// <summary>One coin or power-up item: taken by the first racing can that touches it, shown again when placed again.</summary>
public sealed class CoinManager : Component
{
    public SpriteRenderer? sprite;
    /// <summary>The pickup effect, active only after the item was taken.</summary>
    public SceneObject? particle;
    public BoxCollider2D? boxCollider2D;

    protected internal override void OnCreate()
    {
        sprite ??= GetComponent<SpriteRenderer>();
        boxCollider2D = GetComponent<BoxCollider2D>();
    }

    public void resetItem()
    {
        if (sprite != null) sprite.enabled = true;
        particle?.SetActive(false);
        if (boxCollider2D != null) boxCollider2D.enabled = true;
    }

    /// <summary>Whether the item can still be taken.</summary>
    public bool Available => boxCollider2D == null || boxCollider2D.enabled;

    protected internal override void OnTriggerContact(BoxCollider2D other)
    {
        if (!Racer.Is(other)) return;
        if (sprite != null) sprite.enabled = false;
        particle?.SetActive(true);
        if (boxCollider2D != null) boxCollider2D.enabled = false;
    }
}
