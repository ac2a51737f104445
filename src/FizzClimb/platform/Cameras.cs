using System.Numerics;

namespace FizzClimb.platform;

/// <summary>
/// The orthographic main camera. It looks along +z (the depth axis, away from the viewer); its object's
/// position is the centre of the view, <see cref="orthographicSize"/> half the visible height in world units.
/// Screen points are pixels with the origin at the bottom left.
/// </summary>
public sealed class Camera : Component
{
    public float orthographicSize = 6f;
    public Colour background = Colour.Hex(0x202040);

    private Screen screen => engine.screen;

    public Vector3 WorldToScreen(Vector3 world)
    {
        var c = gameObject.position;
        float unitsToPixels = screen.height / (2f * orthographicSize);
        return new Vector3(
            screen.width * 0.5f + (world.X - c.X) * unitsToPixels,
            screen.height * 0.5f + (world.Y - c.Y) * unitsToPixels,
            world.Z - c.Z);
    }

    /// <summary>A screen point (x, y in pixels, z the depth in front of the camera) as a world point.</summary>
    public Vector3 ScreenToWorld(Vector3 screenPoint)
    {
        var c = gameObject.position;
        float pixelsToUnits = 2f * orthographicSize / screen.height;
        return new Vector3(
            c.X + (screenPoint.X - screen.width * 0.5f) * pixelsToUnits,
            c.Y + (screenPoint.Y - screen.height * 0.5f) * pixelsToUnits,
            c.Z + screenPoint.Z);
    }

    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        var origin = ScreenToWorld(new Vector3(screenPoint, 0f));
        return new Ray(origin, Vector3.UnitZ);
    }
}

public readonly record struct Ray(Vector3 origin, Vector3 direction);

public readonly record struct RayHit(BoxCollider3D collider, float distance);

public enum CameraStage { Body, Aim, Noise }

/// <summary>What a virtual camera computes for the main camera.</summary>
public struct CameraState
{
    public Vector3 rawPosition;
    public Quaternion rawOrientation;
    public float orthographicSize;
}

/// <summary>Adjusts a virtual camera's state after each stage of its pipeline.</summary>
public interface ICameraExtension
{
    void PostPipelineStage(VirtualCamera vcam, CameraStage stage, ref CameraState state, float deltaTime);
}

/// <summary>
/// A camera rig. The live rig with the highest priority (the most recently enabled among equals) drives the
/// main camera: positioning (follow with damping), aiming (none in 2D), noise (a gentle shake when set).
/// </summary>
public sealed class VirtualCamera : Component
{
    public float orthographicSize = 6f;
    public int priority = 10;
    public SceneObject? follow;
    public Vector3 followOffset = new(0, 0, -10);
    /// <summary>Seconds to close most of the distance to the target; 0 = locked on.</summary>
    public float damping;
    public float noiseAmplitude;
    public float noiseFrequency = 1f;
    internal long enabledOrder;
    internal Vector3 current;
    internal bool hasCurrent;
    // the rig's extensions among its object's components, in their order; components are only ever added, so
    // the list is made again when their number changes
    private readonly List<Component> _extensionComponents = new(4);
    private int _componentsSeen = -1;

    protected internal override void OnEnable()
    {
        enabledOrder = engine.cameras.NextOrder();
        hasCurrent = false;
    }

    internal CameraState Evaluate(float dt, List<ICameraExtension> scratch, double time)
    {
        var state = new CameraState
        {
            rawPosition = gameObject.position,
            rawOrientation = Quaternion.Identity,
            orthographicSize = orthographicSize,
        };
        if (follow != null)
        {
            var target = follow.drawnPosition + followOffset; // frames what is drawn, between physics steps
            if (!hasCurrent || damping <= 0f || dt <= 0f) current = target;
            else
            {
                float k = 1f - MathF.Exp(-dt * 3f / damping);
                current += (target - current) * k;
            }
            hasCurrent = true;
            state.rawPosition = current;
        }
        scratch.Clear();
        LiveExtensions(scratch);
        Extend(scratch, CameraStage.Body, ref state, dt);
        Extend(scratch, CameraStage.Aim, ref state, dt);
        if (noiseAmplitude > 0f && !engine.settings.reducedMotion) // reduced motion: no shake
        {
            float t = (float)time * noiseFrequency;
            state.rawPosition += new Vector3(MathF.Sin(t * 13.1f) * noiseAmplitude, MathF.Sin(t * 17.3f + 1.7f) * noiseAmplitude, 0);
        }
        Extend(scratch, CameraStage.Noise, ref state, dt);
        return state;
    }

    /// <summary>The extensions live now, as a lookup of the object's live components would find them.</summary>
    private void LiveExtensions(List<ICameraExtension> into)
    {
        var cs = gameObject.components;
        if (cs.Count != _componentsSeen)
        {
            _extensionComponents.Clear();
            for (int i = 0; i < cs.Count; i++)
                if (cs[i] is ICameraExtension) _extensionComponents.Add(cs[i]);
            _componentsSeen = cs.Count;
        }
        for (int i = 0; i < _extensionComponents.Count; i++)
        {
            var c = _extensionComponents[i];
            if (c.isActiveAndEnabled) into.Add((ICameraExtension)c);
        }
    }

    private void Extend(List<ICameraExtension> exts, CameraStage stage, ref CameraState state, float dt)
    {
        for (int i = 0; i < exts.Count; i++) exts[i].PostPipelineStage(this, stage, ref state, dt);
    }
}

/// <summary>Picks the live virtual camera and applies its state to the main camera, blending on a change.</summary>
public sealed class CameraBrain
{
    private readonly List<VirtualCamera> _rigs = new(8);
    private readonly List<ICameraExtension> _scratch = new(4);
    private long _order;
    private VirtualCamera? _active;
    private float _blendLeft;
    private Vector3 _blendFromPos;
    private float _blendFromSize;

    public float blendTime = 0.6f;
    public Camera? main;

    internal long NextOrder() => ++_order;

    internal void Register(VirtualCamera v) => _rigs.Add(v);
    internal void Unregister(VirtualCamera v) => _rigs.Remove(v);

    internal void Update(float dt, double time)
    {
        if (main == null || main.gameObject.destroyed) return;
        VirtualCamera? best = null;
        for (int i = 0; i < _rigs.Count; i++)
        {
            var r = _rigs[i];
            if (!r.isActiveAndEnabled) continue;
            if (best == null || r.priority > best.priority || (r.priority == best.priority && r.enabledOrder > best.enabledOrder))
                best = r;
        }
        if (best == null) return;
        if (best != _active)
        {
            if (_active != null)
            {
                _blendLeft = blendTime;
                _blendFromPos = main.gameObject.position;
                _blendFromSize = main.orthographicSize;
            }
            _active = best;
        }
        var state = best.Evaluate(dt, _scratch, time);
        var pos = state.rawPosition;
        float size = state.orthographicSize;
        if (_blendLeft > 0f)
        {
            _blendLeft = MathF.Max(0f, _blendLeft - dt);
            float t = 1f - _blendLeft / blendTime;
            t = t * t * (3f - 2f * t);
            pos = Vector3.Lerp(_blendFromPos, pos, t);
            size = _blendFromSize + (size - _blendFromSize) * t;
        }
        main.gameObject.position = pos;
        main.orthographicSize = size;
    }

    /// <summary>
    /// While the game stands still the view keeps its place but takes the live rig's lens, so a window resized
    /// then (the rigs refit themselves) shows the world at the new shape's zoom; a blend half done waits.
    /// </summary>
    internal void FitLens()
    {
        if (main == null || main.gameObject.destroyed || _active == null || _blendLeft > 0f) return;
        main.orthographicSize = _active.orthographicSize;
    }
}
