using FizzClimb.platform;
using FizzClimb.scenes;

namespace FizzClimb.can;

/// <summary>
/// The one entry point through which the match acts on a racing can: skin, launch, hits, items, bubbles and
/// the end of the race, each forwarded to the component that owns it. It owns the protective bubble.
/// </summary>
public sealed class SodaCan : Component
{
    static SodaCan() => NamedCalls.Add<SodaCan>(nameof(enableHurtbox), static c => c.enableHurtbox());

    /// <summary>After a bubble takes a hit, hazards are ignored this long.</summary>
    public const float BubbleGraceSeconds = 1.25f;

    public TiltControls? tiltControls;
    public SodaLaunch? sodaLaunch;
    public SodaBuildUp? buildUp;
    public RigidBody2D? rigidBody2D;
    public Draggable? draggable;
    public MeshRenderer? model;
    public MeshFilter? modelShape;
    public ParticleEmitter? particle;
    public HitDetection? hitDetection;
    public bool isComputer;
    public AIControls? ai;
    public bool hasBubble;
    public SceneObject? bubble;

    protected internal override void OnCreate()
    {
        if (!isComputer) tiltControls = GetComponent<TiltControls>();
        sodaLaunch = GetComponent<SodaLaunch>();
        buildUp = GetComponent<SodaBuildUp>();
        rigidBody2D = GetComponent<RigidBody2D>();
        draggable = GetComponent<Draggable>();
    }

    public void launchSoda() => launchSoda(buildUp != null ? buildUp.charge : 0f);

    public void launchSoda(float charge)
    {
        sodaLaunch?.setLaunch(charge / 10f);
        if (isComputer) ai?.activate();
        else tiltControls?.enableControls();
        if (rigidBody2D != null) rigidBody2D.velocity = System.Numerics.Vector2.Zero;
    }

    /// <summary>A hazard's hit: a bubble takes it (true = the can is out of the race).</summary>
    public bool die()
    {
        if (sodaLaunch != null && !isComputer) engine.audio.Play(hasBubble ? Sounds.Bubble : Sounds.Hit);
        if (hasBubble)
        {
            sodaLaunch?.showHit();
            hasBubble = false;
            bubble?.SetActive(false);
            slowDown();
            hitDetection?.disableHurtbox();
            Invoke(nameof(enableHurtbox), BubbleGraceSeconds);
            return false;
        }
        sodaLaunch?.die();
        hitDetection?.disableHurtbox();
        hitDetection?.disableHitbox();
        return true;
    }

    public void slowDown() => sodaLaunch?.killEngine();

    public void gotItem() => sodaLaunch?.gotItem();

    public void gotBubble()
    {
        hasBubble = true;
        bubble?.SetActive(true);
    }

    public void stopCamera()
    {
        sodaLaunch?.unsetCamera();
        tiltControls?.disableControls();
    }

    public void stopCharging() => draggable?.stopCharging();

    public void setGameStart(bool state) => draggable?.setGameStart(state);

    public void setIsDraggable(bool v) => draggable?.setIsDraggable(v);

    public float getCharge() => buildUp != null ? buildUp.charge : 0f;

    public void setSkin(Material texture) { if (model != null) model.material = texture; }

    public void setModel(Mesh mesh) { if (modelShape != null) modelShape.mesh = mesh; }

    public void setParticleColor(Colour c) { if (particle != null) particle.startColour = c; }

    private void enableHurtbox() => hitDetection?.enableHurtbox();
}
