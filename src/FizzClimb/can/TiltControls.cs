using System.Numerics;
using FizzClimb.platform;

namespace FizzClimb.can;

/// <summary>
/// Steers the player's can in flight by turning it (the flight follows its orientation): toward a held finger,
/// by the arrow keys on a desktop, or by the device's tilt.
/// </summary>
public sealed class TiltControls : Component
{
    public const float Straight = 180f;
    public const float MaxLean = 50f;
    public const float DeadZone = 2f;
    public const float TouchRateFactor = 1.065f;
    public const float KeyRateDivisor = 1.5f;
    public const float KeyLeft = 230f;
    public const float KeyRight = 130f;
    public const string FactorMessage = "factor argument must be above 0";

    public PressGesture? press;
    public ReleaseGesture? release;
    public bool controlEnabled;
    public bool tiltControlsEnabled;
    public bool isBeingPressed;
    public float speed;
    /// <summary>The shortest lean an arrow key gives, seconds: a quick press still nudges the can.</summary>
    public float keyNudgeSeconds;
    public SceneObject? mouseTracker;
    /// <summary>The device gyroscope: switched on at start, never read by the steering.</summary>
    public bool m_Gyro;

    private bool _activatedOnce;
    private float _nudgeLeft, _nudgeRight;
    private readonly GestureHooks _gestures;

    public TiltControls() => _gestures = new GestureHooks(onPress, onRelease);

    protected internal override void OnEnable()
    {
        if (!_activatedOnce)
        {
            _activatedOnce = true;
            controlEnabled = false;
            isBeingPressed = false;
            Input.gyroEnabled = true;
            m_Gyro = true;
        }
        _gestures.Listen(press, release);
    }

    protected internal override void OnDisable() => _gestures.Stop();

    private void onPress(Vector2 screenPosition) => isBeingPressed = true;

    private void onRelease(Vector2 screenPosition)
    {
        isBeingPressed = false;
        resetCanOrientation();
        mouseTracker?.SetActive(false);
    }

    public void enableControls() => controlEnabled = true;
    public void disableControls() => controlEnabled = false;

    public void resetCanOrientation() => TurnToward(Straight, speed * Time.deltaTime);

    protected internal override void OnPhysicsStep()
    {
        if (!controlEnabled) return;
        float step = Time.fixedDeltaTime;
        bool left = KeyHeld(Key.Left, ref _nudgeLeft, step), right = KeyHeld(Key.Right, ref _nudgeRight, step);
        if (isBeingPressed) TouchStep(step);
        else if (Input.isDesktop && !StickStandsIn(left, right)) TurnToward(KeyTarget(left, right), speed * step / KeyRateDivisor);
        else if (tiltControlsEnabled) TurnToward(TiltTarget(Input.acceleration.X), speed * step);
    }

    /// <summary>A key counts as held while it is down and for <see cref="keyNudgeSeconds"/> after it went down.</summary>
    private bool KeyHeld(Key key, ref float nudge, float step)
    {
        if (Input.GetKeyDown(key)) nudge = keyNudgeSeconds;
        bool held = Input.GetKey(key) || nudge > 0f;
        nudge = MathF.Max(0f, nudge - step);
        return held;
    }

    /// <summary>
    /// On a desktop a gamepad's stick fills the device tilt; while it is pushed and no arrow key is held, it
    /// steers as tilt would, rather than the idle keys straightening the can.
    /// </summary>
    private bool StickStandsIn(bool left, bool right) => tiltControlsEnabled && Input.acceleration.X != 0f && !left && !right;

    private void TouchStep(float step)
    {
        var p = new Vector3(Input.pointerPosition, 10f);
        var cam = engine.mainCamera;
        var w = cam != null ? cam.ScreenToWorld(p) : p;
        if (mouseTracker != null)
        {
            mouseTracker.SetActive(true);
            PlaceTracker(new Vector2(p.X, p.Y));
        }
        TurnToward(TouchTarget(w.X - position.X), speed * TouchRateFactor * step);
    }

    /// <summary>The marker lives on the canvas: screen pixels become canvas units.</summary>
    private void PlaceTracker(Vector2 screenPixels)
    {
        var rect = mouseTracker!.GetComponent<UiRect>();
        var screen = engine.screen;
        if (rect != null) rect.SetCanvasPosition(screenPixels / screen.CanvasScale, screen.CanvasWidth);
        else mouseTracker.position = new Vector3(screenPixels, mouseTracker.position.Z);
    }

    /// <summary>The angle a finger dx world units to the right of the can asks for.</summary>
    public static float TouchTarget(float dx) => Clamp(Angles.Nearest(dx * -50f / 2.4f * 0.125f) * 10f) + Straight;

    /// <summary>The angle a sideways device acceleration (in g, positive with the right edge lowered) asks for.</summary>
    public static float TiltTarget(float accelerationX) => Clamp(Angles.Nearest(accelerationX * -45f * 2f * 0.125f) * 10f) + Straight;

    /// <summary>The angle the arrow keys ask for; left wins when both are held.</summary>
    public static float KeyTarget(bool left, bool right) => left ? KeyLeft : right ? KeyRight : Straight;

    private static float Clamp(float g)
    {
        if (MathF.Abs(g) < DeadZone) return 0f;
        if (MathF.Abs(g) > MaxLean) return MathF.Sign(g) * MaxLean;
        return g;
    }

    private void TurnToward(float angle, float maxDegrees) =>
        gameObject.rotation = Angles.RotateTowards(gameObject.rotation, Angles.FromZ(angle), maxDegrees);

    /// <summary>A gyroscope attitude in the world's frame.</summary>
    public static Quaternion GyroToWorld(Quaternion q) => new(q.X, q.Y, -q.Z, -q.W);

    /// <summary>Each component snapped to the nearest multiple of <paramref name="factor"/>.</summary>
    public static Vector3 SnapPosition(Vector3 input, float factor)
    {
        if (factor <= 0f) throw new ArgumentException(FactorMessage);
        return new Vector3(
            Angles.Nearest(input.X / factor) * factor,
            Angles.Nearest(input.Y / factor) * factor,
            Angles.Nearest(input.Z / factor) * factor);
    }
}
