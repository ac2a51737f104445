/*
 * Checks the progress bar and the height tracker, two components that do their work only on
 * certain ticks. The bar refreshes on even ticks once it is active; the tracker checks the height
 * every third tick and tints the background on even ones. The tests therefore count their steps
 * exactly, and adding one would shift the later checks. Climb sets up a tracker with its images
 * and records the heights it announces.
 */
using System.Numerics;
using FizzClimb.hud;
using FizzClimb.platform;
using FizzClimb.Tests.can;

namespace FizzClimb.Tests.hud;

public class TrackerTests
{
    /// <summary>
    /// The height is cut to whole units and the result kept between 0 and 1: 49.7 of 100 becomes 49
    /// / 100 = 0.49, 130 gives 1, and 40 of -100 would be -0.4 but gives 0.
    /// </summary>
    [Theory]
    [InlineData(100f, 49.7f, 0.49f)]
    [InlineData(100f, 130f, 1f)]
    [InlineData(-100f, 0f, 0f)]
    [InlineData(-100f, 40f, 0f)]
    public void TheProgressBar_ShowsTheWholeUnitsClimbed(float goal, float y, float fill)
    {
        using var scene = new CanScene();
        var player = scene.Add(new SceneObject("Player") { localPosition = new Vector3(0, y, 0) });
        var fillImage = scene.Add(new SceneObject("Fill")).AddComponent<UiImage>();
        var bar = scene.Add(new SceneObject("Bar"));
        var tracker = new SceneObject("Progress").AddComponent<ProgressTracker>();
        tracker.player = player;
        tracker.progressFill = fillImage;
        tracker.progress = bar;
        scene.Add(tracker.gameObject);
        // Tick 1, with the bar still hidden. It also makes the next step tick 2, an even one, on
        // which the fill is refreshed.
        scene.Step(1);
        Assert.False(bar.activeSelf);
        tracker.activate();
        tracker.setGoal(goal);
        scene.Step(1);
        Assert.True(bar.activeSelf);
        Assert.Equal(fill, fillImage.fillAmount, 4);
    }

    [Fact]
    public void TheProgressBar_RefreshesOnEvenTicksOnlyOnceActive_AndSetGoalPlacesTheFinishLine()
    {
        using var scene = new CanScene();
        var player = scene.Add(new SceneObject("Player") { localPosition = new Vector3(0, 50, 0) });
        var finish = scene.Add(new SceneObject("Finish") { localPosition = new Vector3(2, 0, 1) });
        var fillImage = scene.Add(new SceneObject("Fill")).AddComponent<UiImage>();
        // A starting value that differs from the expected 50 / 100 = 0.5 makes it visible whether
        // a refresh has happened.
        fillImage.fillAmount = 0.9f;
        var tracker = new SceneObject("Progress").AddComponent<ProgressTracker>();
        tracker.player = player;
        tracker.progressFill = fillImage;
        tracker.finishLine = finish;
        scene.Add(tracker.gameObject);
        tracker.setGoal(100f);
        // The line is placed at once, even before activate, and its old X of 2 and Z of 1 are
        // replaced by 0.
        Assert.Equal(new Vector3(0, 100, 0), finish.position);
        scene.Step(4);
        Assert.Equal(0.9f, fillImage.fillAmount); // not active yet
        tracker.activate();
        scene.Step(1); // tick 5
        Assert.Equal(0.9f, fillImage.fillAmount);
        scene.Step(1); // tick 6
        Assert.Equal(0.5f, fillImage.fillAmount);
    }

    private sealed class Climb : IDisposable
    {
        public readonly CanScene scene = new();
        public readonly HeightTracker tracker;
        public readonly UiImage background, panel1, panel2;
        public readonly List<float> events = new();
        /// <summary>
        /// Kept in a field so that Dispose removes the very delegate that was added. The event is
        /// static and outlives the scene, so a handler left behind would go on receiving heights
        /// from later tests.
        /// </summary>
        private readonly HeightTracker.updatedHeightAction _handler;

        public Climb()
        {
            background = scene.Add(new SceneObject("Background")).AddComponent<UiImage>();
            panel1 = scene.Add(new SceneObject("Panel1")).AddComponent<UiImage>();
            panel2 = scene.Add(new SceneObject("Panel2")).AddComponent<UiImage>();
            tracker = new SceneObject("Can").AddComponent<HeightTracker>();
            tracker.background = background;
            tracker.backgroundPanel1 = panel1;
            tracker.backgroundPanel2 = panel2;
            tracker.start = new Colour(0.2f, 0.2f, 0.2f, 1f);
            tracker.level1 = new Colour(0.4f, 0.4f, 0.4f, 1f);
            tracker.level2 = new Colour(0.8f, 0.8f, 0.8f, 1f);
            scene.Add(tracker.gameObject);
            _handler = h => events.Add(h);
            HeightTracker.OnGainedHeight += _handler;
        }

        /// <summary>
        /// Moves the can straight to a height, so a test can skip several units between two checks.
        /// </summary>
        public void At(float y) => tracker.gameObject.position = new Vector3(0, y, 0);

        public void Dispose()
        {
            HeightTracker.OnGainedHeight -= _handler;
            scene.Dispose();
        }
    }

    [Fact]
    public void Height_IsCheckedEveryThirdTick_OneEventPerCheck_NeverDownward()
    {
        using var c = new Climb();
        c.At(0.4f);
        c.scene.Step(3);
        Assert.Empty(c.events);
        c.At(3.5f);
        c.scene.Step(2); // ticks 4 and 5: no check
        Assert.Empty(c.events);
        c.scene.Step(1); // tick 6
        // The jump from 0 to 3.5 is announced as a single event with the whole height reached, not
        // as 1, 2 and 3.
        Assert.Equal([3f], c.events);
        c.At(3.9f);
        c.scene.Step(3);
        Assert.Equal([3f], c.events);
        c.At(4.0f);
        c.scene.Step(3);
        Assert.Equal([3f, 4f], c.events);
        // Falling to 2 passes two checks, yet the recorded height stays at 4: it is the highest
        // unit reached, not the present position.
        c.At(2f);
        c.scene.Step(6);
        Assert.Equal([3f, 4f], c.events);
        Assert.Equal(4f, c.tracker.height);
    }

    [Fact]
    public void BeforeTheFirstGain_TheLaunchColourFollowsTheBackground_AndIsThenTintedTowardTheStart()
    {
        using var c = new Climb();
        // A colour that differs from the tracker's own, so it can be recognised later as the
        // captured launch colour.
        var charged = new Colour(1f, 0f, 0f, 1f);
        c.background.colour = charged;
        c.scene.Step(3);
        Assert.Equal(charged, c.tracker.launchColor);
        c.At(1.5f);
        c.scene.Step(3); // height 1: no tint yet
        Assert.Equal(charged, c.background.colour);
        // White would turn up in launchColor if the capture still ran; the tint below must blend
        // from the captured red, not from the background's present colour.
        c.background.colour = Colour.white; // no longer captured once a unit is gained
        c.At(2.5f);
        c.scene.Step(3); // tick 9 records 2; tick 10 tints
        c.scene.Step(1);
        Assert.Equal(charged, c.tracker.launchColor);
        // Half way at 2.5 of 5 units: the blend uses the exact height of 2.5, although the
        // recorded height is the whole number 2.
        var expected = Colour.Lerp(charged, c.tracker.start, 2.5f / 5f);
        Assert.Equal(expected, c.background.colour);
        Assert.Equal(expected, c.panel1.colour);
        Assert.Equal(expected, c.panel2.colour);
    }

    /// <summary>
    /// The recorded height and the position are set apart on purpose. The blend follows the
    /// position: 2.5 / 5 and 10 / 20 both give 0.5, where the recorded 5 and 50 would give 1 and
    /// 2.5.
    /// </summary>
    [Theory]
    [InlineData(5f, 2.5f, 0, 0.5f)] // launch colour toward start
    [InlineData(50f, 10f, 1, 0.5f)] // start toward level 1 over y / 20
    [InlineData(150f, 110f, 2, 0.5f)] // level 1 toward level 2
    [InlineData(250f, 300f, 3, 0f)] // above 200 the colour stays
    public void TheBackground_IsTintedByHeight(float recorded, float y, int row, float t)
    {
        using var c = new Climb();
        // The start must have run before the values below are set, so that it cannot replace them.
        c.scene.Step(1); // the tracker's start
        var launch = new Colour(0f, 0f, 0f, 1f);
        var keep = new Colour(0.1f, 0.9f, 0.3f, 1f);
        c.tracker.launchColor = launch;
        c.tracker.height = recorded;
        c.tracker.frameCounter = 1; // the next tick (2) is a background tick and not a height check
        // Expected back in the last row, where nothing is tinted. The panels never get this colour
        // from the test, so finding it on them shows that they copy the background even then.
        c.background.colour = keep;
        c.At(y);
        c.scene.Step(1);
        var expected = row switch
        {
            0 => Colour.Lerp(launch, c.tracker.start, t),
            1 => Colour.Lerp(c.tracker.start, c.tracker.level1, t),
            2 => Colour.Lerp(c.tracker.level1, c.tracker.level2, t),
            _ => keep,
        };
        Assert.Equal(expected, c.background.colour);
        Assert.Equal(expected, c.panel1.colour);
        Assert.Equal(expected, c.panel2.colour);
    }

    /// <summary>
    /// With no subscriber the static event is empty, and raising it must not throw. The third tick
    /// is the first height check, where 7.2 is recorded as 7.
    /// </summary>
    [Fact]
    public void WithNoHandler_TheTrackerStillRecordsTheHeight()
    {
        using var scene = new CanScene();
        var tracker = scene.Add(new SceneObject("Can") { localPosition = new Vector3(0, 7.2f, 0) }).AddComponent<HeightTracker>();
        scene.Step(3);
        Assert.Equal(7f, tracker.height);
    }
}
