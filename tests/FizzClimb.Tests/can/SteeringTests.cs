/*
 * Checks how input turns into the can's lean. The first tests call the static functions of
 * TiltControls and Angles, which map a finger, a tilt or keys to a target angle and round
 * positions. The rest use Steered, a can in a small scene with press and release gestures, and
 * watch how fast its angle moves toward the target frame by frame. Throughout, 180 is upright,
 * smaller angles lean right and larger ones lean left.
 */
using System.Numerics;
using FizzClimb.can;
using FizzClimb.platform;

namespace FizzClimb.Tests.can;

public class SteeringTests
{
    [Theory]
    [InlineData(0.5f, 170f)]
    [InlineData(1.0f, 150f)]
    [InlineData(2.0f, 130f)]
    [InlineData(-3.0f, 230f)] // 80 clamped to 50
    [InlineData(0.05f, 180f)] // inside the dead zone
    [InlineData(-0.5f, 190f)]
    public void Touch_LeansTowardTheFinger(float fingerRightOfCan, float target)
    {
        // The lean never passes 50 degrees, so targets stay between 130 and 230. A finger almost
        // above the can, at 0.05, leaves it upright instead of making it twitch.
        Assert.Equal(target, TiltControls.TouchTarget(fingerRightOfCan));
    }

    [Theory]
    [InlineData(0.1f, 170f)]
    [InlineData(0.4f, 140f)]
    [InlineData(0.5f, 130f)] // -60 clamped to -50
    [InlineData(-0.2f, 200f)]
    [InlineData(0f, 180f)]
    public void Tilt_LeansTheWayTheDeviceTilts(float accelerationX, float target)
    {
        // A positive x leans right, below 180, just as a finger to the right does, and the same
        // limit of 50 applies.
        Assert.Equal(target, TiltControls.TiltTarget(accelerationX));
    }

    [Theory]
    [InlineData(false, false, 180f)]
    [InlineData(true, false, 230f)]
    [InlineData(false, true, 130f)]
    [InlineData(true, true, 230f)]
    public void Keys_ChooseAFixedLean(bool left, bool right, float target)
    {
        // A key gives the full lean of 50 at once. With both held, left wins, and with neither the
        // target is upright.
        Assert.Equal(target, TiltControls.KeyTarget(left, right));
    }

    [Theory]
    [InlineData(2.5f, 2f)]
    [InlineData(3.5f, 4f)]
    [InlineData(-4.5f, -4f)]
    [InlineData(-2.5f, -2f)]
    [InlineData(0.5f, 0f)]
    [InlineData(-1.302f, -1f)]
    public void Nearest_RoundsHalvesToEven(float v, float nearest)
    {
        // Ties go to the even neighbour, so 2.5 gives 2 but 3.5 gives 4. Rounding away from zero
        // would give 3 for the first.
        Assert.Equal(nearest, Angles.Nearest(v));
    }

    [Fact]
    public void SnapPosition_SnapsEachAxisToTheFactor()
    {
        // Each axis is divided by the factor, rounded with ties to even and multiplied back: 1.25
        // / 0.5 = 2.5, which rounds to 2 and gives 1, while -0.75 / 0.5 = -1.5 rounds to -2 and
        // gives -1.
        Assert.Equal(new Vector3(1f, -1f, 0f), TiltControls.SnapPosition(new Vector3(1.25f, -0.75f, 0f), 0.5f));
        Assert.Equal(new Vector3(3f, 0f, -6f), TiltControls.SnapPosition(new Vector3(4.4f, 1.4f, -5f), 3f));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.5f)]
    public void SnapPosition_RefusesAFactorOfZeroOrLess(float factor)
    {
        var e = Assert.Throws<ArgumentException>(() => TiltControls.SnapPosition(Vector3.One, factor));
        // The message is compared whole, so naming the parameter in the exception would break
        // this: .NET appends the name to the text.
        Assert.Equal("factor argument must be above 0", e.Message);
    }

    /// <summary>
    /// Builds an upright can whose steering is wired but not yet enabled. A test that wants it to
    /// steer must call enableControls itself. A script, if given, feeds touches by frame number.
    /// </summary>
    private sealed class Steered : IDisposable
    {
        public readonly CanScene scene = new();
        public readonly SceneObject can;
        public readonly TiltControls steer;

        public Steered(float speed = 100f, string? script = null)
        {
            var input = scene.Add(new SceneObject("Input"));
            var press = input.AddComponent<PressGesture>();
            var release = input.AddComponent<ReleaseGesture>();
            can = new SceneObject("Can") { localRotation = Angles.FromZ(180f) };
            steer = can.AddComponent<TiltControls>();
            steer.press = press;
            steer.release = release;
            steer.speed = speed;
            steer.tiltControlsEnabled = true;
            scene.Add(can);
            if (script != null) ScriptedInput.Parse(script).Install(scene.engine);
        }

        public void Dispose() => scene.Dispose();
    }

    [Fact]
    public void Steering_IsOffUntilLaunch()
    {
        using var s = new Steered();
        s.scene.engine.input.SetKey(Key.Left, true);
        s.scene.engine.input.isDesktop = true;
        // The key is down, but enableControls was never called, so the can must not turn.
        s.scene.engine.Frame(0.02f);
        Assert.Equal(180f, s.can.angle, 3);
    }

    [Fact]
    public void TurningRate_IsAMaximumPerStep_TouchFasterThanKeys()
    {
        using (var s = new Steered(speed: 100f))
        {
            s.steer.enableControls();
            s.scene.engine.input.isDesktop = true;
            s.scene.engine.input.SetKey(Key.Left, true);
            s.scene.engine.Frame(0.02f);
            // Keys turn at speed / 1.5: 100 / 1.5 × 0.02 s = 1.333 degrees. The touch case below
            // covers 2.13 in the same time.
            Assert.Equal(181.333f, s.can.angle, 2);
        }
        using (var s = new Steered(speed: 100f, script: "1 down 740 600"))
        {
            s.steer.enableControls();
            s.scene.engine.Frame(0.02f); // the finger goes down far to the right
            Assert.True(s.steer.isBeingPressed);
            Assert.Equal(180f - 2.13f, s.can.angle, 2);
        }
    }

    // frames (of 0.02 s) the key is down, the shortest lean a press gives, and the can's angle each frame
    // after the press, at 66.7 degrees a second: a press shorter than the nudge leans as long as the nudge
    [Theory]
    [InlineData(1, 0f, new[] { 181.333f, 180f })]
    [InlineData(1, 0.1f, new[] { 181.333f, 182.667f, 184f, 185.333f, 186.667f, 185.333f })]
    [InlineData(2, 0.03f, new[] { 181.333f, 182.667f, 181.333f })]
    [InlineData(7, 0.1f, new[] { 181.333f, 182.667f, 184f, 185.333f, 186.667f, 188f, 189.333f, 188f })]
    public void AQuickKeyPress_LeansAtLeastTheNudge(int framesDown, float nudge, float[] angles)
    {
        using var s = new Steered(speed: 100f);
        s.steer.enableControls();
        s.steer.keyNudgeSeconds = nudge;
        var input = s.scene.engine.input;
        input.isDesktop = true;
        // With tilt off, the keys alone move the can.
        s.steer.tiltControlsEnabled = false;
        for (int i = 0; i < angles.Length; i++)
        {
            // A nudge of 0.1 s spans five frames, so a one-frame press leans for five and then
            // turns back at the same rate. A press of seven frames already exceeds the nudge and
            // gets nothing added.
            input.SetKey(Key.Left, i < framesDown);
            s.scene.engine.Frame(0.02f);
            Assert.Equal(angles[i], s.can.angle, 2);
        }
    }

    [Fact]
    public void OnADesktop_ThePushedStickSteersAsTilt_UnlessAnArrowKeyIsHeld()
    {
        using var s = new Steered(speed: 100f);
        s.steer.enableControls();
        var input = s.scene.engine.input;
        input.isDesktop = true;
        input.acceleration = new Vector3(0.5f, 0f, 0f);
        s.scene.engine.Frame(0.02f);
        // A push of 0.5 aims at 130 and turns at the full speed, 100 × 0.02 = 2 degrees. The stick
        // stays pushed when the key goes down, so the turn back to the left shows that the key
        // takes over.
        Assert.Equal(178f, s.can.angle, 2); // the tilt rate, toward 130
        input.SetKey(Key.Left, true);
        s.scene.engine.Frame(0.02f);
        Assert.Equal(178f + 1.333f, s.can.angle, 2);
    }

    [Fact]
    public void AReleaseWhileSteeringIsOff_StillTurnsOneStepTowardUpright()
    {
        using var s = new Steered(speed: 60f, script: "2 down 375 600\n4 up");
        s.can.angle = 200f;
        // The finger is down from the second frame, yet the angle stays at 200 because steering
        // isn't enabled. The release in the fourth frame turns the can regardless.
        s.scene.Step(3);
        Assert.True(s.steer.isBeingPressed);
        Assert.Equal(200f, s.can.angle, 3);
        s.scene.Step();
        Assert.False(s.steer.isBeingPressed);
        Assert.Equal(199f, s.can.angle, 2); // 60 degrees a second over one 1/60 s frame
    }

    [Fact]
    public void GyroToWorld_FlipsTheDepthAxis()
    {
        // Quaternion equality compares the components, so the negated quaternion, though it is the
        // same rotation, would fail here.
        Assert.Equal(new Quaternion(1, 2, -3, -4), TiltControls.GyroToWorld(new Quaternion(1, 2, 3, 4)));
    }
}
