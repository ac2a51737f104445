using System.Numerics;
using FizzClimb.match;
using FizzClimb.platform;
using FizzClimb.scenes;

namespace FizzClimb.can;

/// <summary>
/// Flies a racing can: the start place and speed at launch, then each physics step the speed falls, the can
/// flies along its own down axis, wraps at the sides of the course and reports its climb to the match.
/// </summary>
public sealed class SodaLaunch : Component
{
    static SodaLaunch()
    {
        NamedCalls.Add<SodaLaunch>(nameof(stop), static l => l.stop());
        NamedCalls.Add<SodaLaunch>(nameof(launch), static l => l.launch());
        NamedCalls.Add<SodaLaunch>(nameof(setCamera), static l => l.setCamera());
    }

    public const float MaxStartFactor = 21f;
    public const float BaseStartSpeed = 10f;
    public const float SpeedDivisor = 1.95f;
    public const float SoftBelow = 11f;
    public const float SoftRelief = 2.5f;
    public const float WrapAt = 3f;
    public const float WrapInset = 0.25f;
    /// <summary>
    /// How far a wrap moves the can across: the course's width less the inset. Every wrap moves it by the same
    /// distance, so it reappears exactly where the mirror clone on the far side stood (the clones stand this
    /// far out), and a can that reaches the edge lands the inset inside the other edge.
    /// </summary>
    public const float WrapShift = 2f * WrapAt - WrapInset;
    public const float HitSlowDown = 4f;
    public const float ItemBoost = 2.75f;
    public const float ItemCap = 32f;
    public const float RubberBandSpeed = 17f;
    public const float FlightDrag = 0.1f;
    public const float BrakeDrag = 400f;

    public const string LaunchTrigger = "launch";
    public const string HitTrigger = "Hit";
    public const string DieTrigger = "Die";
    public const string ItemTrigger = "Item";

    public SceneObject? spawnPoint;
    public RigidBody2D? rigidBody2D;
    public float speed;
    public float offset;
    public int direction;
    public float deacceleration;
    public float currentDeacceleration;
    public Animator? animator;
    public SceneObject? virtualCamera;
    public bool launched;
    public ParticleEmitter? particles;
    public bool isComputer;
    public bool canStop;
    public bool gotHitUnder11;
    private bool _activatedOnce;

    protected internal override void OnEnable()
    {
        if (_activatedOnce) return;
        _activatedOnce = true;
        rigidBody2D = GetComponent<RigidBody2D>();
        currentDeacceleration = deacceleration;
        animator = GetComponent<Animator>();
        canStop = false;
        gotHitUnder11 = true;
    }

    /// <summary>The start speed for a start-speed factor (the charge / 10): 10 more than the factor, at most 31.</summary>
    public static float StartSpeed(float startSpeedFactor) => MathF.Min(startSpeedFactor, MaxStartFactor) + BaseStartSpeed;

    public void setLaunch(float startSpeedFactor)
    {
        if (spawnPoint != null)
        {
            gameObject.position = spawnPoint.position + Vector3.UnitX * offset * direction;
            gameObject.rotation = spawnPoint.rotation;
            gameObject.SnapDrawnPose();
        }
        speed = StartSpeed(startSpeedFactor);
        animator?.SetTrigger(LaunchTrigger);
    }

    public void launch()
    {
        launched = true;
        if (rigidBody2D != null) rigidBody2D.drag = FlightDrag;
        if (!isComputer) engine.audio.Play(Sounds.Launch);
        particles?.gameObject.SetActive(true); // the can is sealed until the fizz bursts out
    }

    public void setCamera()
    {
        if (!isComputer) virtualCamera?.SetActive(true);
    }

    public void unsetCamera()
    {
        if (!isComputer) Invoke(nameof(stop), 0.01f);
    }

    public void stop()
    {
        canStop = true;
        if (rigidBody2D != null) rigidBody2D.drag = BrakeDrag;
    }

    protected internal override void OnPhysicsStep()
    {
        if (!launched) return;
        updateSpeed();
        moveCan();
    }

    public void updateSpeed() => speed -= currentDeacceleration * Time.fixedDeltaTime;

    public void moveCan()
    {
        if (particles != null)
        {
            if (speed < 10f) particles.emissionRate = 30f;
            if (speed < 6f)
            {
                particles.emissionRate = 30f;
                particles.startSpeed = 5f;
            }
        }

        if (speed <= SoftBelow && !canStop)
        {
            gotHitUnder11 = true;
            currentDeacceleration = deacceleration - SoftRelief;
        }
        if (speed >= SoftBelow && gotHitUnder11)
        {
            gotHitUnder11 = false;
            currentDeacceleration = deacceleration;
        }

        var down = -gameObject.up;
        var v = new Vector2(down.X, down.Y) * (speed / SpeedDivisor);
        if (rigidBody2D != null) rigidBody2D.velocity = v;

        var p = position;
        if (MathF.Abs(p.X) >= WrapAt) gameObject.Teleport(new Vector3(WrappedX(p.X), p.Y, 0f)); // drawn there at once

        if (!isComputer)
        {
            float vy = rigidBody2D != null ? rigidBody2D.velocity.Y : v.Y;
            GameManager.instance?.updateSpeed(vy);
        }
    }

    /// <summary>Where a can that reached a side of the course reappears: on the other side, where its clone stood.</summary>
    public static float WrappedX(float x) => x - MathF.Sign(x) * WrapShift;

    public void showHit() => animator?.SetTrigger(HitTrigger);

    public void killEngine()
    {
        speed -= HitSlowDown;
        showHit();
    }

    public void die() => animator?.SetTrigger(DieTrigger);

    public void gotItem()
    {
        speed = MathF.Min(speed + ItemBoost, ItemCap);
        animator?.SetTrigger(ItemTrigger);
    }

    public void activateRubberBand()
    {
        speed = RubberBandSpeed;
        currentDeacceleration = deacceleration * 0.1f;
    }

    public void desactivateRubberBand() => currentDeacceleration = deacceleration;
}
