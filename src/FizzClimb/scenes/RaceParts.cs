using FizzClimb.can;
using FizzClimb.course;
using FizzClimb.hazards;
using FizzClimb.hud;
using FizzClimb.platform;

namespace FizzClimb.scenes;

/// <summary>What the HUD builder hands to the builders after it.</summary>
public sealed class RaceHudParts
{
    public required SceneObject guiObject;
    public required GuiManager gui;
    public required Canvas hudCanvas;
    /// <summary>The full-screen backdrop and its two side panels, tinted by charge and height.</summary>
    public UiImage? background, backgroundPanel1, backgroundPanel2;
    public UiImage? progressFill;
    public SceneObject? progress;
    /// <summary>
    /// Warning markers over the hazards about to come into view. They and <see cref="mouseTracker"/> live on
    /// <see cref="markerCanvas"/>, whose root scales canvas units to screen pixels: set a marker's world
    /// <c>position</c> in screen pixels (origin bottom left) and it is drawn there; its y is the height it keeps.
    /// </summary>
    public List<SceneObject> warnings = new();
    /// <summary>Marker shown under the finger while touch steering runs (screen pixels, as the warnings).</summary>
    public SceneObject? mouseTracker;
    public SceneObject? markerCanvas;
    /// <summary>Where the can's press and release gestures listen (the area above the HUD buttons).</summary>
    public UiRect? canInputArea;
    /// <summary>Screen controls of the end and failed screens and the title, bound by later builders.</summary>
    public List<UiButton> playAgainButtons = new();
    public List<UiButton> shopButtons = new();
    public SceneObject? soundToggle;
    /// <summary>The rival's mark on the progress bar, the "You" marker and the charge gauge; their cans are set later.</summary>
    public ProgressMarker? rivalMarker;
    public FollowOnScreen? playerMarker;
    public ChargeMeter? chargeMeter;
    /// <summary>The records card the title's button opens, and its focus group.</summary>
    public RecordsCard? recordsCard;
    public FocusGroup? recordsFocus;
}

/// <summary>What the cans builder hands on.</summary>
public sealed class RaceCanParts
{
    public required SodaCan player;
    public List<SodaCan> clones = new();
    public SodaCan? computer;
    public required SceneObject spawnPoint;
    public SceneObject? idleCamera;
    public ProgressTracker? progressTracker;
}

/// <summary>What the course builder hands on.</summary>
public sealed class RaceCourseParts
{
    public SpawnerManager? spawner;
    public Goal? goal;
    public SceneObject? finishLine;
}
