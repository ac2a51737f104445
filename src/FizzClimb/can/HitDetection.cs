using FizzClimb.hazards;
using FizzClimb.match;
using FizzClimb.platform;

namespace FizzClimb.can;

/// <summary>
/// Turns a can's trigger contacts into race events by the tag of what it touched, and reports them, with the
/// can's id, to the match controller.
/// </summary>
public sealed class HitDetection : Component
{
    /// <summary>The kinds of object a can meets; each bears the enumerator's name as its tag.</summary>
    public enum Tags { Coin = 0, Item = 1, Player = 2, Hazard = 3, Magnet = 4, Bubble = 5, Plastic = 6 }

    // Tag strings, compared exactly (case-sensitive, no trimming).
    public const string CoinTag = nameof(Tags.Coin);
    public const string ItemTag = nameof(Tags.Item);
    public const string PlayerTag = nameof(Tags.Player);
    public const string HazardTag = nameof(Tags.Hazard);
    public const string MagnetTag = nameof(Tags.Magnet);
    public const string BubbleTag = nameof(Tags.Bubble);
    public const string PlasticTag = nameof(Tags.Plastic);

    public BoxCollider2D? boxCollider2D;
    public GameManager.Id id;
    public bool hurtboxEnabled;
    public bool hitboxEnabled;
    private bool _activatedOnce;

    /// <summary>A hazard touched this can while it could be hurt: which one, for tools that study the course.</summary>
    public event Action<HitDetection, BoxCollider2D>? hazardTouched;

    protected internal override void OnEnable()
    {
        if (_activatedOnce) return;
        _activatedOnce = true;
        boxCollider2D = GetComponent<BoxCollider2D>();
        hurtboxEnabled = true;
        hitboxEnabled = true;
    }

    protected internal override void OnTriggerContact(BoxCollider2D other)
    {
        var gm = GameManager.instance;
        if (gm == null) return;
        string otherTag = other.gameObject.tag;
        if (string.Equals(otherTag, CoinTag, StringComparison.Ordinal) && hitboxEnabled) gm.coinHit(id);
        if (string.Equals(otherTag, HazardTag, StringComparison.Ordinal) && hurtboxEnabled && HurtsWhereItStands())
        {
            hazardTouched?.Invoke(this, other);
            gm.gotHit(id, HazardKinds.Of(other.gameObject));
        }
        if (string.Equals(otherTag, ItemTag, StringComparison.Ordinal) && hitboxEnabled) gm.gotItem(id);
        if (string.Equals(otherTag, MagnetTag, StringComparison.Ordinal)) { } // a magnet acts through its own force
        if (string.Equals(otherTag, BubbleTag, StringComparison.Ordinal) && hitboxEnabled) gm.gotBubble(id);
        if (string.Equals(otherTag, PlasticTag, StringComparison.Ordinal) && hitboxEnabled) gm.gotPlastic(id);
    }

    /// <summary>
    /// A mirror clone is hurt only while its middle stands on the course: beyond the edge it is under the side
    /// panel, and a blade that touched it there knocked the player out by a can nobody could see.
    /// </summary>
    private bool HurtsWhereItStands() =>
        GetComponent<SodaClone>() == null || MathF.Abs(gameObject.position.X) < SodaLaunch.WrapAt;

    public void disableHurtbox() => hurtboxEnabled = false;
    public void enableHurtbox() => hurtboxEnabled = true;

    public void disableHitbox()
    {
        if (boxCollider2D != null) boxCollider2D.enabled = false;
    }

    public void enableHitbox()
    {
        if (boxCollider2D != null) boxCollider2D.enabled = true;
    }

    public GameManager.Id getId() => id;
}
