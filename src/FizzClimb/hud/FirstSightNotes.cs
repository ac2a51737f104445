using System.Numerics;
using FizzClimb.course;
using FizzClimb.hazards;
using FizzClimb.match;
using FizzClimb.platform;

namespace FizzClimb.hud;

/// <summary>The kinds of course element a first-sight note names, each a bit in the preferences.</summary>
public enum SightKind { Lightning = 0, Plastic = 1, Magnet = 2, Bubble = 3, Saw = 4, Spike = 5, Press = 6 }

/// <summary>
/// The first time each power-up and hazard kind comes into view, a one-line note names it for a moment. What has
/// been seen is kept in the preferences, written when the race ends (or the scene or the game closes), never
/// mid-race: a note costs the race nothing but setting a text made at the start.
/// </summary>
public sealed class FirstSightNotes : Component
{
    public const string SeenKey = "seenNotes";
    public const int KindCount = (int)SightKind.Press + 1;

    // scene data
    public SceneObject? panel;
    public TextLabel? label;
    /// <summary>The note for each kind, in <see cref="SightKind"/>'s order.</summary>
    public string[] texts = [];
    public float seconds = 2f;

    private readonly SceneObject?[] _pending = new SceneObject?[KindCount];
    private readonly Action<Spawnable, SceneObject> _placed;
    private int _seen;
    private bool _dirty;
    private float _showing;

    public FirstSightNotes() => _placed = placed;

    /// <summary>The kinds seen so far, a bit each.</summary>
    public int seen => _seen;

    public bool showing => _showing > 0f;

    protected internal override void OnEnable() => SpawnerManager.OnPlaced += _placed;

    protected internal override void OnDisable()
    {
        SpawnerManager.OnPlaced -= _placed;
        Keep();
    }

    protected internal override void OnStart()
    {
        _seen = engine.preferences.GetInt(SeenKey, 0);
        panel?.SetActive(false);
    }

    protected internal override void OnApplicationQuit() => Keep();

    /// <summary>A course element was placed above the cans: each kind in it not seen yet waits to come into view.</summary>
    private void placed(Spawnable pool, SceneObject element)
    {
        switch (pool.getSpawnType())
        {
            case Spawnable.SpawnType.Saw:
                Pend(SightKind.Saw, element);
                Pend(SightKind.Plastic, element.GetComponentInChildren<Plastic>()?.gameObject);
                Pend(SightKind.Magnet, element.GetComponentInChildren<Magnet>()?.gameObject);
                break;
            case Spawnable.SpawnType.PowerUp:
                if (string.Equals(element.tag, FizzClimb.can.HitDetection.ItemTag, StringComparison.Ordinal)) Pend(SightKind.Lightning, element);
                else if (string.Equals(element.tag, FizzClimb.can.HitDetection.BubbleTag, StringComparison.Ordinal)) Pend(SightKind.Bubble, element);
                break;
            case Spawnable.SpawnType.Spike:
                // the spike stands below the cans; it is in view when its blade is
                Pend(SightKind.Spike, element.GetComponent<Spike>()?.hitbox ?? element);
                break;
            case Spawnable.SpawnType.HydraulicPress:
                Pend(SightKind.Press, element);
                break;
        }
    }

    private void Pend(SightKind kind, SceneObject? o)
    {
        int k = (int)kind;
        if (o == null || (_seen & (1 << k)) != 0) return;
        _pending[k] ??= o;
    }

    protected internal override void OnLateTick()
    {
        if (_dirty && GameManager.instance is { state: RaceState.Ended }) Keep();
        if (_showing > 0f)
        {
            _showing -= engine.time.deltaTime;
            if (_showing <= 0f) panel?.SetActive(false);
            return;
        }
        var camera = engine.mainCamera;
        if (camera == null) return;
        // the hazards first: they are what knocks a can out
        for (int k = KindCount - 1; k >= 0; k--)
        {
            var o = _pending[k];
            if (o == null) continue;
            if ((_seen & (1 << k)) != 0 || o.destroyed)
            {
                _pending[k] = null;
                continue;
            }
            if (!o.activeInHierarchy || !InView(camera, o.position)) continue;
            _pending[k] = null;
            Show(k);
            return;
        }
    }

    private bool InView(Camera camera, Vector3 world)
    {
        var s = camera.WorldToScreen(world);
        return s.Y >= 0f && s.Y <= engine.screen.height && s.X >= 0f && s.X <= engine.screen.width;
    }

    private void Show(int k)
    {
        _seen |= 1 << k;
        _dirty = true;
        if (label != null && k < texts.Length) label.text = texts[k];
        if (panel != null)
        {
            panel.SetActive(false);
            panel.SetActive(true);
        }
        _showing = seconds;
    }

    /// <summary>Writes what has been seen; the preferences write their file, so never mid-race.</summary>
    private void Keep()
    {
        if (!_dirty) return;
        _dirty = false;
        engine.preferences.SetInt(SeenKey, _seen);
    }
}
