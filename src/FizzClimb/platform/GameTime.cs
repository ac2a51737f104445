namespace FizzClimb.platform;

/// <summary>Frame and physics clocks of the loop.</summary>
public sealed class GameTime
{
    public const float PhysicsStep = 0.02f;
    public const float MaxFrameTime = 0.1f;

    /// <summary>Elapsed scaled time of the current tick: the frame time, or the physics step inside physics.</summary>
    public float deltaTime { get; internal set; }
    public float frameDeltaTime { get; internal set; }
    public float unscaledDeltaTime { get; internal set; }
    public float fixedDeltaTime => PhysicsStep;
    /// <summary>Scaled game time since the engine began.</summary>
    public double time { get; internal set; }
    public double unscaledTime { get; internal set; }
    public float timeScale = 1f;
    /// <summary>The longest frame the loop runs at once; a scripted run of slow frames raises it.</summary>
    public float maxFrameTime = MaxFrameTime;
    public int targetFrameRate = -1;
    public int frameCount { get; internal set; }
    public int physicsStepCount { get; internal set; }
    public bool inPhysicsStep { get; internal set; }
    /// <summary>The part of a physics step the frame's steps left over (0 to 1): how far between the last two steps the frame is drawn.</summary>
    public float physicsAlpha { get; internal set; }
}
