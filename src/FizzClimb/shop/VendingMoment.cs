using System.Numerics;
using FizzClimb.platform;

namespace FizzClimb.shop;

/// <summary>
/// The moment of a purchase: the can won leaves its shelf and drops into the tray, and then the
/// preview opens, about a second in all. A tap or a key skips to the preview. While it plays the shop's
/// controls take nothing.
/// </summary>
public sealed class VendingMoment : Component
{
    // scene data
    /// <summary>The preview's can, which does the falling; it rests in the tray.</summary>
    public SceneObject? can;
    public float dropSeconds = 0.6f;
    public float restSeconds = 0.4f;
    /// <summary>The can's scale on the shelf against its scale in the tray.</summary>
    public float shelfScale = 0.5f;

    private Action<int>? _done;
    private int _skin = -1;
    private float _elapsed;
    private Vector3 _from, _rest;
    private int _startFrame = -1, _endFrame = -1;

    /// <summary>A purchase is falling, or its moment ended this very frame (the press that skipped it is spent).</summary>
    public bool holdsInput => _skin >= 0 || _endFrame == engine.time.frameCount;

    /// <summary>Drops the can of <paramref name="skinId"/> from <paramref name="fromWorld"/>; then <paramref name="done"/> opens the preview.</summary>
    public void play(int skinId, Vector3 fromWorld, Action<int> done)
    {
        if (can == null)
        {
            done(skinId);
            return;
        }
        _done = done;
        _skin = skinId;
        _elapsed = 0f;
        _startFrame = engine.time.frameCount;
        _rest = can.localPosition;
        can.SetActive(true);
        can.position = fromWorld;
        _from = can.localPosition;
        can.localScale = new Vector3(shelfScale, shelfScale, 1f);
        can.localPosition = _from;
    }

    protected internal override void OnTick()
    {
        if (_skin < 0 || can == null) return;
        if (engine.time.frameCount != _startFrame && Pressed())
        {
            finish();
            return;
        }
        _elapsed += engine.time.deltaTime;
        float t = dropSeconds <= 0f ? 1f : MathF.Min(_elapsed / dropSeconds, 1f);
        // falls as things fall, faster and faster, and shrinks no more once in the tray
        float fall = t * t;
        can.localPosition = Vector3.Lerp(_from, _rest, fall);
        float s = shelfScale + (1f - shelfScale) * t;
        can.localScale = new Vector3(s, s, 1f);
        if (_elapsed >= dropSeconds + restSeconds) finish();
    }

    private bool Pressed()
    {
        var input = Input;
        if (input.touchCount > 0 && input.GetTouch(0).phase == TouchPhase.Began) return true;
        return input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.Back);
    }

    private void finish()
    {
        int skin = _skin;
        _skin = -1;
        _endFrame = engine.time.frameCount;
        if (can != null)
        {
            can.localPosition = _rest;
            can.localScale = Vector3.One;
        }
        _done?.Invoke(skin);
    }
}
