using System.Numerics;
using FizzClimb.platform;

namespace FizzClimb.shop;

/// <summary>
/// A tap on a locked can pops up a short note over it (it is locked; buying wins one), which goes away by
/// itself. While a preview is open the shelves take no taps, so neither does this.
/// </summary>
public sealed class LockedHint : Component
{
    // scene data
    public SceneObject? hint;
    /// <summary>The preview pop-up; no hint while it is open.</summary>
    public SceneObject? popUp;
    /// <summary>Where the note stands for each skin id, in its parent's frame.</summary>
    public List<Vector3> positions = new();
    public float seconds = 1.8f;
    /// <summary>The note grows from this scale to full size as it appears.</summary>
    public float popFrom = 0.8f;
    public float popSeconds = 0.12f;

    private readonly Action<int> _show;
    private float _shown = -1f;

    public LockedHint() => _show = show;

    /// <summary>The skin id of the can the note is shown for, or -1 when it is hidden.</summary>
    public int shownFor { get; private set; } = -1;

    protected internal override void OnEnable() => Sodabutton.OnLockedClicked += _show;

    protected internal override void OnDisable() => Sodabutton.OnLockedClicked -= _show;

    private void show(int skinId)
    {
        if (hint == null || (popUp != null && popUp.activeSelf)) return;
        if (skinId >= 0 && skinId < positions.Count) hint.localPosition = positions[skinId];
        hint.localScale = new Vector3(popFrom, popFrom, 1f);
        hint.SetActive(true);
        shownFor = skinId;
        _shown = 0f;
    }

    protected internal override void OnTick()
    {
        if (shownFor < 0 || hint == null) return;
        _shown += engine.time.deltaTime;
        // a preview opened meanwhile (a purchase) takes the place of the note
        if (_shown >= seconds || (popUp != null && popUp.activeSelf))
        {
            hint.SetActive(false);
            shownFor = -1;
            return;
        }
        float t = popSeconds <= 0f ? 1f : MathF.Min(_shown / popSeconds, 1f);
        float s = popFrom + (1f - popFrom) * t;
        hint.localScale = new Vector3(s, s, 1f);
    }
}
