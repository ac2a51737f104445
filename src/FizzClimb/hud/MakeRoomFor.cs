using System.Numerics;
using FizzClimb.platform;

namespace FizzClimb.hud;

/// <summary>
/// Fades its object out, shrinking it a little, while another one shows, and back once it goes: the "You" tag
/// ducks into the can while the countdown's digits fill the middle of the screen, wherever the can is dragged.
/// </summary>
public sealed class MakeRoomFor : Component
{
    // scene data
    public SceneObject? other;
    public float seconds = 0.15f;
    /// <summary>The object's scale once it has made room.</summary>
    public float shrinkTo = 0.6f;

    private readonly List<UiImage> _images = new();
    private readonly List<TextLabel> _texts = new();
    private float[] _imageAlpha = [], _textAlpha = [];
    private float _shown = 1f;

    protected internal override void OnCreate()
    {
        gameObject.GetComponentsInChildren(_images);
        gameObject.GetComponentsInChildren(_texts);
        _imageAlpha = new float[_images.Count];
        for (int i = 0; i < _images.Count; i++) _imageAlpha[i] = _images[i].colour.a;
        _textAlpha = new float[_texts.Count];
        for (int i = 0; i < _texts.Count; i++) _textAlpha[i] = _texts[i].colour.a;
    }

    protected internal override void OnEnable() => Apply(snap: true);

    protected internal override void OnTick() => Apply(snap: false);

    /// <summary>How much of the object shows: 1 in full, 0 out of the way.</summary>
    public float shown => _shown;

    private void Apply(bool snap)
    {
        float target = other != null && other.activeInHierarchy ? 0f : 1f;
        if (_shown == target) return;
        float step = snap || seconds <= 0f ? 1f : Time.deltaTime / seconds;
        _shown = _shown < target ? MathF.Min(_shown + step, target) : MathF.Max(_shown - step, target);
        for (int i = 0; i < _images.Count; i++) _images[i].colour = _images[i].colour.WithAlpha(_imageAlpha[i] * _shown);
        for (int i = 0; i < _texts.Count; i++) _texts[i].colour = _texts[i].colour.WithAlpha(_textAlpha[i] * _shown);
        float s = shrinkTo + (1f - shrinkTo) * _shown;
        gameObject.localScale = new Vector3(s, s, 1f);
    }
}
