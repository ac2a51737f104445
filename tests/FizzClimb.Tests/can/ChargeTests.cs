/*
 * Checks how a held can builds up charge, and the tint, pull and lean that go with it. Some tests
 * run whole frames through a CanScene, moving the pointer so that Draggable and SodaBuildUp react
 * as they do in play; others call checkCharge, TintFor or TiltTarget directly to pin the
 * arithmetic. Expected charges build on a starting value of 50, with 1.75 added for each turn.
 */
using System.Numerics;
using FizzClimb.can;
using FizzClimb.platform;

namespace FizzClimb.Tests.can;

public class ChargeTests
{
    /// <summary>A held can that does not move (no body), so every turn is measured from the same place.</summary>
    private static (CanScene scene, Draggable drag, SodaBuildUp buildUp) HeldCan()
    {
        // The scene goes back undisposed, so the caller has to dispose it.
        var scene = new CanScene();
        var o = new SceneObject("Can");
        var buildUp = o.AddComponent<SodaBuildUp>();
        var drag = o.AddComponent<Draggable>();
        drag.speed = 360f;
        scene.Add(o);
        drag.isDraggable = true;
        drag.isBeingPressed = true;
        return (scene, drag, buildUp);
    }

    // A: finger above the can, B: below it, L: level with it. The first side seen only sets the direction.
    [Theory]
    [InlineData("A", 50f, false)]
    [InlineData("AB", 51.75f, false)]
    [InlineData("AAB", 51.75f, false)]
    [InlineData("ALA", 50f, false)]
    [InlineData("ALB", 51.75f, false)]
    [InlineData("LLL", 50f, false)]
    [InlineData("ABABAB", 58.75f, false)]
    [InlineData("ABABABA", 60.5f, true)]
    public void Turns_AddChargeAndStartTheCountdownJustAbove60(string fingers, float charge, bool countdown)
    {
        var (scene, drag, buildUp) = HeldCan();
        using var _ = scene;
        // One frame per letter. In ABABAB the first A only sets the side and five changes follow,
        // 50 + 5 x 1.75 = 58.75; a seventh letter gives 60.5 and starts the countdown. A level
        // finger neither counts nor clears the side, so ALB still earns one turn.
        foreach (char f in fingers)
        {
            scene.PointAt(new Vector2(0f, f switch { 'A' => 1f, 'B' => -1f, _ => 0f }));
            scene.Step();
        }
        Assert.Equal(charge, buildUp.charge, 4);
        Assert.Equal(countdown, drag.startedCharging);
    }

    [Fact]
    public void Charge_GrowsWithTheStrokeBetweenTurns()
    {
        using var scene = new CanScene();
        var o = scene.Add(new SceneObject("Can"));
        var buildUp = o.AddComponent<SodaBuildUp>();
        buildUp.checkCharge(new Vector3(0f, 2f, 0f));
        Assert.Equal(50f + 1.75f + 1f, buildUp.charge, 4); // measured from the origin before the first turn
        // The stroke runs from y 2 to y -2, so its length of 4 adds 2 on top of the 1.75. Were the
        // depth of 5 counted, the stroke would be about 6.4 long.
        buildUp.checkCharge(new Vector3(0f, -2f, 5f)); // depth does not count
        Assert.Equal(52.75f + 3.75f, buildUp.charge, 4);
    }

    [Theory]
    [InlineData(50f, 0.2253f)]
    [InlineData(60f, 0.2778f)]
    [InlineData(100f, 0.5116f)]
    [InlineData(166.67f, 1f)]
    [InlineData(400f, 1f)]
    public void ChargeColour_FollowsTheCharge(float charge, float t)
    {
        // The tint stops at 1, so 400 gives the same result as 166.67.
        Assert.Equal(t, SodaBuildUp.TintFor(charge), 3);
    }

    [Fact]
    public void ATurn_TintsTheBackgroundAndBothPanels()
    {
        using var scene = new CanScene();
        var o = new SceneObject("Can");
        var buildUp = o.AddComponent<SodaBuildUp>();
        var images = new UiImage[3];
        for (int i = 0; i < 3; i++) images[i] = new SceneObject("Image" + i).AddComponent<UiImage>();
        buildUp.background = images[0];
        buildUp.backgroundPanel1 = images[1];
        buildUp.backgroundPanel2 = images[2];
        buildUp.start = Colour.black;
        buildUp.finish = new Colour(1f, 0.5f, 0f, 1f);
        scene.Add(o);
        buildUp.charge = 98.25f;
        // A position at the origin makes a stroke of zero length, leaving just the 1.75 for the
        // turn.
        buildUp.checkCharge(Vector3.Zero); // 100
        foreach (var image in images)
        {
            Assert.Equal(0.5116f, image.colour.r, 3);
            // Green ends at 0.5 in the finish colour, so it gets half the tint: 0.5 x 0.5116.
            Assert.Equal(0.2558f, image.colour.g, 3);
        }
    }

    [Fact]
    public void ADraggedCan_IsPulledTowardTheFingerAndStopsWhenReleased()
    {
        using var scene = new CanScene();
        var o = new SceneObject("Can");
        var body = o.AddComponent<RigidBody2D>();
        o.AddComponent<SodaBuildUp>();
        var drag = o.AddComponent<Draggable>();
        scene.Add(o);
        drag.isDraggable = true;
        drag.isBeingPressed = true;
        scene.PointAt(new Vector2(0f, 2f));
        scene.Step();
        Assert.Equal(0f, body.velocity.X, 3); // -30 x (can - finger)
        // The finger is 2 units above the can, hence 30 x 2 = 60.
        Assert.Equal(60f, body.velocity.Y, 3);
        Assert.Equal(0f, body.drag);
        scene.Step(20);
        Assert.InRange(o.position.Y, 1.8f, 2.2f);

        drag.stopCharging();
        Assert.False(drag.isBeingPressed);
        Assert.Equal(50f, body.drag);
        Assert.Equal(10f, body.angularDrag);
    }

    [Theory]
    [InlineData(0f, 1f, 180f)] // finger straight below: upright in flight terms
    [InlineData(0f, -1f, 180f)]
    [InlineData(1f, 0f, 180f)]
    [InlineData(-1f, 1f, 225f)]
    [InlineData(-1f, -1f, 135f)]
    public void ADraggedCan_LeansByWhereTheFingerIs(float dx, float dy, float target)
    {
        // The offset runs from finger to can, so (-1, 1) is a finger below and to the right,
        // leaning 45 degrees past 180.
        Assert.Equal(target, Draggable.TiltTarget(new Vector2(dx, dy)), 3);
    }
}
