using System.Numerics;
using FizzClimb.match;
using FizzClimb.platform;

namespace FizzClimb.can;

/// <summary>
/// Before the launch: the first press starts the game, then a held finger drags the can, and every crossing
/// of the finger's height charges it.
/// </summary>
public sealed class Draggable : Component
{
    /// <summary>The side of the finger the can was last on.</summary>
    public enum Direction { up = 0, down = 1, neutral = 2 }

    /// <summary>A first press below this world height only starts the game (the HUD's buttons live there).</summary>
    public const float StartOnlyBelow = -6.8f;
    public const float ChargeToStartCountdown = 60f;
    /// <summary>
    /// A turn counts once the finger is this far past the can (world units): a finger resting on the can while
    /// the countdown's view trembles crossed it 0.07 up and down every few frames, each crossing a turn worth
    /// 1.75, and a still finger charged the can to the full.
    /// </summary>
    public const float TurnMargin = 0.15f;
    public const float PullPerUnit = -30f;
    public const float ScreenDepth = 10f;

    public PressGesture? press;
    public ReleaseGesture? release;
    public bool isBeingPressed;
    public RigidBody2D? rigidBody2D;
    public float speed;
    public SodaBuildUp? buildUp;
    public Direction currentDir;
    public bool isDraggable;
    public bool startedCharging;
    public bool startedGame;
    public bool isComputer;

    private bool _activatedOnce;
    private readonly GestureHooks _gestures;

    public Draggable() => _gestures = new GestureHooks(onPress, onRelease);

    protected internal override void OnEnable()
    {
        if (!_activatedOnce)
        {
            _activatedOnce = true;
            rigidBody2D = GetComponent<RigidBody2D>();
            buildUp = GetComponent<SodaBuildUp>();
            currentDir = Direction.neutral;
            startedCharging = false;
            startedGame = false;
        }
        if (!isComputer) _gestures.Listen(press, release);
    }

    protected internal override void OnDisable() => _gestures.Stop();

    private void onPress(Vector2 screenPosition)
    {
        if (!startedGame)
        {
            var world = ToWorld(screenPosition);
            GameManager.instance?.startGame();
            startedGame = true;
            if (world.Y < StartOnlyBelow) return;
        }
        if (!isDraggable) return;
        isBeingPressed = true;
        if (rigidBody2D != null)
        {
            rigidBody2D.drag = 0f;
            rigidBody2D.angularDrag = 0f;
        }
    }

    private void onRelease(Vector2 screenPosition)
    {
        if (isDraggable) stopCharging();
    }

    protected internal override void OnTick()
    {
        if (!isDraggable || !isBeingPressed || isComputer) return;
        var w = ToWorld(Input.pointerPosition);
        var can = position;
        var d = new Vector2(can.X - w.X, can.Y - w.Y);

        if (d.Y != 0f && currentDir == Direction.neutral)
        {
            currentDir = d.Y > 0f ? Direction.up : Direction.down;
        }
        else if (d.Y > TurnMargin && currentDir == Direction.down)
        {
            currentDir = Direction.up;
            buildUp?.checkCharge(can);
        }
        else if (d.Y < -TurnMargin && currentDir == Direction.up)
        {
            currentDir = Direction.down;
            buildUp?.checkCharge(can);
        }

        if (buildUp != null && buildUp.charge > ChargeToStartCountdown && !startedCharging) startCharge();

        if (rigidBody2D != null) rigidBody2D.velocity = PullVelocity(d);

        if (d.Length() > 0.1f)
        {
            float target = TiltTarget(d);
            gameObject.rotation = Angles.RotateTowards(gameObject.rotation, Angles.FromZ(target), speed * Time.deltaTime);
        }
    }

    /// <summary>The pull toward the finger: 30 units per second per unit of distance.</summary>
    public static Vector2 PullVelocity(Vector2 d)
    {
        float len = d.Length();
        if (len < 1e-5f) return Vector2.Zero;
        return d / len * (PullPerUnit * len);
    }

    /// <summary>The angle the dragged can leans to, from the finger-to-can vector.</summary>
    public static float TiltTarget(Vector2 d)
    {
        float a = MathF.Atan2(d.Y, d.X) * Angles.Rad2Deg;
        if (d.Y < 0f) a += 180f;
        return d.X > d.Y ? 180f : a + 90f;
    }

    private void startCharge()
    {
        GameManager.instance?.startCharge();
        isBeingPressed = true;
        startedCharging = true;
    }

    public void stopCharging()
    {
        isBeingPressed = false;
        if (rigidBody2D != null)
        {
            rigidBody2D.drag = 50f;
            rigidBody2D.angularDrag = 10f;
        }
        buildUp?.stopCharging();
    }

    public void setGameStart(bool state)
    {
        startedGame = state;
        buildUp?.startCharging();
    }

    public void setIsDraggable(bool value) => isDraggable = value;

    private Vector3 ToWorld(Vector2 screen)
    {
        var cam = engine.mainCamera;
        var p = new Vector3(screen.X, screen.Y, ScreenDepth);
        return cam != null ? cam.ScreenToWorld(p) : p;
    }
}
