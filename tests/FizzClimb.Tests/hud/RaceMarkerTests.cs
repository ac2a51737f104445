/*
 * Checks the race's on-screen marks against the things they stand for: the rival's mark against
 * its height, the gauge against the charge, and the "You" marker and tutorial hint against the
 * cans. Most tests start a RaceRun, launch it with startGame followed by finishCharging or shake
 * it by script, then compare positions after stepping. A change to the race shows in the HUD only
 * after a step, so each one is followed by at least one frame. Canvas positions are multiplied by
 * CanvasScale before they are compared with camera pixels.
 */
using System.Numerics;
using FizzClimb.hud;
using FizzClimb.match;
using FizzClimb.platform;
using FizzClimb.scenes;
using FizzClimb.Tests.match;

namespace FizzClimb.Tests.hud;

/// <summary>The rival's mark on the progress bar, the charge gauge and the "You" marker, in the race scene.</summary>
[Collection(WholeProcess.Name)]
public class RaceMarkerTests
{
    private const float Track = 236f;

    /// <summary>
    /// The offset runs from -118 to 118, which is progress less one half, times the track. A height
    /// of 49.7 counts as 49 whole units, so it gives (0.49 - 0.5) * 236 = -2.36.
    /// </summary>
    [Theory]
    [InlineData(0f, 100f, -Track / 2f)] // at the start: the left end
    [InlineData(49.7f, 100f, (0.49f - 0.5f) * Track)] // the bar's own rule: whole units
    [InlineData(100f, 100f, Track / 2f)]
    [InlineData(130f, 100f, Track / 2f)] // past the line: held at the right end
    [InlineData(-3f, 100f, -Track / 2f)] // below the start
    [InlineData(20f, -100f, -Track / 2f)] // a finish line below the cans shows no progress
    public void TheMark_StandsAtTheCansOwnProgress(float height, float goal, float offset) =>
        Assert.Equal(offset, ProgressMarker.Offset(height, goal, Track), 3);

    private static SceneObject Marker(RaceRun race) => race.match.rivalMarker!;

    [Fact]
    public void TheRivalsMark_ShowsFromTheLaunch_AndMovesAsTheRivalClimbs()
    {
        using var race = new RaceRun(level: 4);
        race.EmptyCourse();
        var marker = Marker(race);
        Assert.False(marker.activeInHierarchy);
        race.match.startGame();
        race.match.finishCharging();
        // The mark was hidden before the launch; two frames are enough for it to appear.
        race.Step(2);
        Assert.True(marker.activeInHierarchy);
        var rival = race.Find("ComputerCan");
        Assert.Same(rival, marker.GetComponent<ProgressMarker>()!.can);
        float goal = race.match.GoalHeight(4);

        float last = marker.localPosition.X;
        for (int second = 0; second < 4; second++)
        {
            race.Step(60);
            float x = marker.localPosition.X;
            // Progress counts whole units only, so the rival must gain at least one in each second
            // for the mark to move.
            Assert.True(x > last, $"the mark stands still at {x} after {second + 1} s");
            // Uses the marker's own track width, so the check still holds if the bar is resized.
            Assert.Equal(ProgressMarker.Offset(rival.position.Y, goal, marker.GetComponent<ProgressMarker>()!.trackWidth), x, 3);
            last = x;
        }
    }

    [Theory]
    [InlineData(0f, "CurrentLevelFillBadge")]
    [InlineData(1f, "NextLevelFillBadge")]
    public void AtTheStartAndAtTheLine_TheRivalsMark_LeavesTheLevelNumberInSight(float progress, string badgeName)
    {
        using var race = new RaceRun(level: 4);
        race.EmptyCourse();
        race.match.startGame();
        race.match.finishCharging();
        race.Step(2);
        var rival = race.Find("ComputerCan");
        // Puts the rival straight at the start or the line instead of waiting for the climb; the
        // next frame moves the mark there.
        rival.position = rival.position with { Y = progress * race.match.GoalHeight(4) };
        race.Step();

        float cw = race.engine.screen.CanvasWidth;
        var mark = Marker(race).GetComponent<UiRect>()!;
        var badge = race.Find(badgeName).GetComponent<UiRect>()!;
        // CanvasPosition gives the pivot, so this shifts to the middle: a pivot of 0 adds half the
        // width, and a pivot of 0.5 adds nothing.
        float Centre(UiRect r) => r.CanvasPosition(cw).X + (0.5f - r.pivot.X) * r.width;
        float markX = Centre(mark), badgeX = Centre(badge);
        // the mark stands on the badge's inner edge: over its rim, clear of the middle third, where a one- or
        // two-digit level number stands
        Assert.Equal(badge.width / 2f, MathF.Abs(markX - badgeX), 1);
        // The near edge of the mark must stay more than a sixth of the badge's width from its
        // centre. On a badge 60 wide the mark sits 30 away, so it has to be narrower than 40.
        Assert.True(MathF.Abs(markX - badgeX) - mark.width / 2f > badge.width / 6f);
    }

    [Fact]
    public void TheRivalsMark_NeverShowsInTheTutorial()
    {
        using var race = new RaceRun(level: 1);
        race.match.startGame();
        race.match.finishCharging();
        race.Step(10);
        // The bar itself is in view, so the missing mark is not just the effect of a hidden
        // parent.
        Assert.True(race.match.progressTracker!.progress!.activeInHierarchy);
        Assert.False(Marker(race).activeInHierarchy);
        // Collects coins up to the tutorial's last one, to see that the mark stays hidden after
        // that as well.
        for (int coin = 0; coin < GameManager.TutorialLastCoin; coin++) race.match.coinHit(GameManager.Id.Player);
        race.Step(10);
        Assert.False(Marker(race).activeInHierarchy);
    }

    [Fact]
    public void TheGauge_FillsWithTheCharge_MarksTheCountdown_AndGoesAtTheLaunch()
    {
        using var race = new RaceRun(level: 2);
        var meter = race.engine.FindObjectOfType<ChargeMeter>()!;
        var buildUp = race.player.buildUp!;
        race.match.startGame();
        race.match.guiManager!.hideTitle();
        race.Step(40); // the title has cleared and the gauge has popped in
        Assert.True(meter.gameObject.activeInHierarchy);
        // Z is overwritten with 1, so only the width and height of the pop-in have to be back at
        // full scale.
        Assert.Equal(Vector3.One, meter.gameObject.localScale with { Z = 1f });

        // the mark sits where the countdown starts, on the fill's own scale
        float markY = meter.mark!.gameObject.localPosition.Y;
        // The fill is centred on its parent, hence the half: with a full charge of 240, a charge
        // of 60 would sit a quarter of the height below the middle.
        Assert.Equal((60f / meter.fullCharge - 0.5f) * meter.fillHeight, markY, 3);

        // A charge of exactly 60 is not ready yet, while 60.5 is. The expected fill is capped at
        // 1, however large the charge.
        foreach (var (charge, ready) in new[] { (50f, false), (60f, false), (60.5f, true), (400f, true) })
        {
            // Sets the charge directly, and the step lets the gauge pick it up.
            buildUp.charge = charge;
            race.Step();
            Assert.Equal(MathF.Min(charge / meter.fullCharge, 1f), meter.fill!.fillAmount, 4);
            Assert.Equal(ready ? meter.ready : meter.building, meter.fill.colour);
        }

        var you = race.Find("PlayerMarker");
        Assert.True(you.activeInHierarchy);
        race.match.finishCharging();
        race.Step();
        Assert.False(meter.gameObject.activeInHierarchy);
        Assert.False(you.activeInHierarchy);
    }

    [Theory]
    [InlineData(750, 1334)]
    [InlineData(1080, 2340)]
    public void TheYouMarker_StandsOverThePlayersCan_AndFollowsIt(int width, int height)
    {
        using var race = new RaceRun(level: 2, size: (width, height));
        race.Step(5);
        var you = race.Find("PlayerMarker").GetComponent<UiRect>()!;
        var screen = race.engine.screen;
        void Check()
        {
            var can = race.player.gameObject.position;
            // The expected place is found in the world first, as the can plus its offset, and only
            // then projected, so it holds for any screen size.
            var tip = race.engine.mainCamera!.WorldToScreen(can + RaceSceneData.Hud.Charging.playerOffset);
            var at = you.CanvasPosition(screen.CanvasWidth) * screen.CanvasScale;
            Assert.Equal(tip.X, at.X, 1);
            Assert.Equal(tip.Y, at.Y, 1);
            // Screen Y grows upwards, so a larger value means above the can.
            Assert.True(at.Y > race.engine.mainCamera.WorldToScreen(can).Y, "the marker is under the can");
        }
        Check();

        // dragged up while charging, the marker goes with it
        float before = you.CanvasPosition(screen.CanvasWidth).Y;
        race.player.gameObject.position += new Vector3(0.3f, 1.5f, 0f);
        race.Step();
        Check();
        // The margin of 50 canvas units rules out a marker that only drifts a little while the can
        // moves 1.5 units up.
        Assert.True(you.CanvasPosition(screen.CanvasWidth).Y > before + 50f);
    }

    [Theory]
    [InlineData(750, 1334)]
    [InlineData(1080, 2340)]
    [InlineData(1600, 1000)]
    public void TheYouMarker_GivesWayToTheCountdown_EvenWithTheCanDraggedIntoTheMiddle(int width, int height)
    {
        // shake until the countdown starts, then drag the can up the middle of the screen and hold it there
        using var race = new RaceRun(level: 2, size: (width, height),
            script: "10 down 375 700\n11 up\n30 down 269 845\n31-400 shake 269 690 1010 22\n");
        var you = race.Find("PlayerMarker");
        var countDown = race.match.guiManager!.countDown!;
        // The waits follow the order of the race: the gauge must show before the charge can start
        // the countdown, and each wait has its own frame limit.
        race.StepUntil(() => race.Find("ChargeMeter").activeInHierarchy, 120, "the gauge");
        Assert.Equal(1f, you.localScale.X); // shown while shaking
        race.StepUntil(() => countDown.activeInHierarchy, 400, "the countdown");

        float cw = race.engine.screen.CanvasWidth;
        var display = countDown.GetComponent<UiRect>()!;
        int shown = 0;
        // Stops early when the countdown or the marker is switched off, since then there is
        // nothing left to collide.
        for (int frame = 0; frame < 140 && countDown.activeInHierarchy && you.activeInHierarchy; frame++)
        {
            // Adds up to 4.2 units over the full 140 frames, on top of what the scripted finger
            // does.
            race.player.gameObject.position += new Vector3(0f, 0.03f, 0f); // the finger drags it up
            race.Step();
            if (frame < 10) continue; // it takes a moment to duck
            var (min, size) = you.GetComponent<UiRect>()!.CanvasRect(cw);
            var (dMin, dSize) = display.CanvasRect(cw);
            // The marker may stay active and still count as gone, provided both its text and its
            // tag have faded out.
            bool unseen = you.FindDeep("YouText")!.GetComponent<TextLabel>()!.colour.a <= 0.01f
                && you.FindDeep("Tag")!.GetComponent<UiImage>()!.colour.a <= 0.01f;
            bool apart = unseen
                || min.X >= dMin.X + dSize.X || dMin.X >= min.X + size.X || min.Y >= dMin.Y + dSize.Y || dMin.Y >= min.Y + size.Y;
            Assert.True(apart, $"the marker at {min} meets the countdown on frame {frame}");
            shown++;
        }
        // At most 130 frames are compared after the first ten, and more than 60 are required, so
        // an early end of the loop cannot pass unnoticed.
        Assert.True(shown > 60, "the countdown ran too briefly to tell");
    }

    [Theory]
    [InlineData(750, 1334)]
    [InlineData(1080, 2340)]
    [InlineData(1600, 1000)]
    public void TheFirstTutorialHint_ShowsOnlyOnceItIsClearOfTheRivalsCan(int width, int height)
    {
        using var race = new RaceRun(level: 1, size: (width, height));
        race.Step(2);
        race.match.startGame();
        // Set between startGame and finishCharging so that the launch uses this charge, just over
        // what starts the countdown.
        race.player.buildUp!.charge = FizzClimb.can.Draggable.ChargeToStartCountdown + 1f; // the slowest launch there is
        race.match.finishCharging();
        var hint = race.Find("HoldHintRight");
        var rival = race.Find("ComputerCan");
        var camera = race.engine.mainCamera!;
        float scale = race.engine.screen.CanvasScale, cw = race.engine.screen.CanvasWidth;
        bool seen = false;
        for (int frame = 0; frame < 90; frame++)
        {
            race.Step();
            // the rival's can on the screen, with room for its lid and its shadow
            var lo = camera.WorldToScreen(rival.position - new Vector3(0.6f, 0.8f, 0f));
            var hi = camera.WorldToScreen(rival.position + new Vector3(0.6f, 0.8f, 0f));
            foreach (var part in (string[])["Finger", "Arrow", "Text", "Ring"])
            {
                var o = hint.FindDeep(part)!;
                // A part is either an image or a label, so the label is asked for only when there
                // is no image.
                float alpha = o.GetComponent<UiImage>()?.colour.a ?? o.GetComponent<TextLabel>()!.colour.a;
                // A part that has faded out covers nothing, so it may lie over the can.
                if (alpha <= 0.01f) continue;
                seen = true;
                var (min, size) = o.GetComponent<UiRect>()!.CanvasRect(cw);
                // Brings the part from canvas units to pixels, the unit in which the camera gives
                // the can's corners.
                min *= scale;
                var max = min + size * scale;
                bool apart = max.X <= lo.X || min.X >= hi.X || max.Y <= lo.Y || min.Y >= hi.Y;
                Assert.True(apart, $"the hint's {part} covers the rival's can {frame + 1} frames after the launch");
            }
        }
        // Without this, a hint that stayed invisible for all 90 frames would pass.
        Assert.True(seen, "the hint never showed");
    }

    [Fact]
    public void AFrameOfShaking_WithTheGaugeAndTheMarker_AllocatesNothing()
    {
        using var race = new RaceRun(level: 2, script: "10 down 375 700\n11 up\n30 down 269 845\n31-400 shake 269 690 1010 22\n");
        // The warm-up also gets one-off allocations out of the way before counting starts.
        race.Step(90); // shaking, the gauge in view
        long before = GC.GetAllocatedBytesForCurrentThread();
        race.Step(40);
        // Read before the lookup and the asserts below, so that anything they allocate is not
        // counted.
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.True(race.Find("ChargeMeter").activeInHierarchy);
        Assert.Equal(0, after - before);
    }
}
