/*
 * Checks the hydraulic press: which jaws light up and close, how far and in what rhythm they move,
 * and how a reset undoes it. The Rig spawns a press with its jaws at known places; a test then
 * picks the closing sides with setHydraulicPressesMovement, starts them with movePresses or a
 * contact, and runs frames. The sides have to be picked first, since only the picked jaws move.
 * Each jaw's motion runs as an engine sequence, so a sequence count of zero means that nothing is
 * moving or left to finish.
 */
using System.Numerics;
using FizzClimb.hazards;
using FizzClimb.platform;
using FizzClimb.scenes;
using FizzClimb.Tests.course;

namespace FizzClimb.Tests.hazards;

[Collection(WholeProcess.Name)]
public class PressTests
{
    private sealed class Rig : IDisposable
    {
        public readonly CourseWorld world = new();
        public readonly HydraulicPress press;

        /// <summary>
        /// The root stands at x 0, so jawX is each jaw's distance from the middle: with the default
        /// 5, the left jaw starts at -5 and the right one at 5.
        /// </summary>
        public Rig(float distance = 4f, float speed = 3f, float jawX = 5f)
        {
            var root = CourseTemplates.HydraulicPressTemplate();
            root.FindDeep("JawLeft")!.localPosition = new Vector3(-jawX, 0, 0);
            root.FindDeep("JawRight")!.localPosition = new Vector3(jawX, 0, 0);
            root.localPosition = new Vector3(0, 30, 0);
            press = root.GetComponent<HydraulicPress>()!;
            press.distance = distance;
            press.speed = speed;
            // the pool records the starting points before the press's first start step resets it
            world.engine.Spawn(root);
            press.initializePresses();
            world.Settle();
        }

        public Press left => press.leftPresses[0];
        public Press right => press.rightPresses[0];

        public void Dispose() => world.Dispose();
    }

    /// <summary>
    /// One closing jaw travels the whole distance of 4 and two travel 2 each, so the gap narrows by
    /// 4 in every case.
    /// </summary>
    [Theory]
    // right side closes, left side closes, travel of the right jaw, of the left jaw
    [InlineData(true, false, -4f, 0f)]
    [InlineData(false, true, 0f, 4f)]
    [InlineData(true, true, -2f, 2f)]
    public void LitJawsCloseByTheDistanceOrHalfOfItWhenBothClose(bool right, bool left, float rightTravel, float leftTravel)
    {
        using var rig = new Rig(distance: 4f);
        rig.press.setHydraulicPressesMovement(right, left);
        rig.press.OnTriggerContact(rig.world.Other("Player"));
        // Four seconds are ample: a travel of 4 at speed 3 takes about 0.5 s of creep, 0.4 s of
        // pause and 1.1 s of slam.
        rig.world.RunSeconds(4f);

        // The tolerance of 0.11 allows for a jaw ending its slam up to 0.1 short of the target.
        Assert.Equal(rightTravel, rig.right.gameObject.position.X - 5f, 0.11f);
        Assert.Equal(leftTravel, rig.left.gameObject.position.X + 5f, 0.11f);
        Assert.Equal(right, rig.right.light!.activeSelf);
        Assert.Equal(left, rig.left.light!.activeSelf);
        Assert.Equal(0, rig.world.engine.sequences.Count);
    }

    [Fact]
    public void AZeroDistanceMovesNothing()
    {
        using var rig = new Rig(distance: 0f);
        rig.press.setHydraulicPressesMovement(true, true);
        rig.press.movePresses();
        // No sequence may even start, so this is checked before a frame runs.
        Assert.Equal(0, rig.world.engine.sequences.Count);
        rig.world.Run(10);
        Assert.Equal(5f, rig.right.gameObject.position.X);
    }

    [Fact]
    public void AJawCreepsOverItsFirstFifteenPercentPausesOnceThenSlams()
    {
        const float speed = 3f, dt = 1f / 60f;
        using var rig = new Rig(distance: 4f, speed: speed);
        rig.press.setHydraulicPressesMovement(false, true);
        rig.press.movePresses();
        var xs = new List<float> { rig.left.gameObject.position.X };
        // Records the jaw's x after each frame until its sequence ends; the limit of 200 frames
        // keeps a jaw that never stops from hanging the test.
        for (int f = 0; f < 200 && rig.world.engine.sequences.Count > 0; f++)
        {
            rig.world.Run(1, dt);
            xs.Add(rig.left.gameObject.position.X);
        }
        // Turns positions into the distance moved in each frame, which is what tells creep, pause
        // and slam apart.
        var steps = xs.Zip(xs.Skip(1), (a, b) => b - a).ToList();
        // creep: a move at 0.8 x speed every other frame, until two still frames in a row start the pause
        var creeping = steps.TakeWhile((s, i) => !(s == 0f && i + 1 < steps.Count && steps[i + 1] == 0f)).ToList();
        Assert.All(creeping.Where(s => s != 0f), s => Assert.Equal(CreepStep(speed, dt), s, 4));
        // Fifteen percent of 4 is 0.6. A creep move is 0.04, so the sum may miss that mark by one
        // move either way.
        Assert.InRange(creeping.Sum(), 4f * 0.15f - CreepStep(speed, dt) - 1e-3f, 4f * 0.15f + CreepStep(speed, dt));
        // then one pause of 0.4 s
        int still = steps.Skip(creeping.Count).TakeWhile(s => s == 0f).Count();
        // The pause is counted in whole frames: 0.4 s is 24 frames at 1/60 s, and 23 to 26 are
        // accepted.
        Assert.InRange(still * dt, 0.4f - dt, 0.4f + 2 * dt);
        // then full speed to within 0.1 of the target (the frame the pause ends may carry two moves)
        var slam = steps.Skip(creeping.Count + still).ToList();
        while (slam.Count > 0 && slam[^1] == 0f) slam.RemoveAt(slam.Count - 1); // the frame the sequence ends
        Assert.DoesNotContain(0f, slam);
        Assert.All(slam, s => Assert.True(
            MathF.Abs(s - speed * dt) < 1e-4f || MathF.Abs(s - 2 * speed * dt) < 1e-4f, $"step {s}"));
        // The left jaw starts at -5 and travels 4, so it has to end within 0.1 of -1.
        Assert.InRange(xs[^1], -1f - 0.1f, -1f + 0.1f);
    }

    private static float CreepStep(float speed, float dt) => dt * speed * 0.8f;

    [Fact]
    public void ALongFrameDoesNotCarryAJawPastItsTarget()
    {
        using var rig = new Rig(distance: 1f, speed: 6f, jawX: 2.8f);
        rig.press.setHydraulicPressesMovement(true, false);
        rig.press.movePresses();
        // A full-speed step is 6 x 0.1 = 0.6 here, far wider than the 0.1 within which a jaw
        // stops, so an uncapped step could jump over the target at 2.8 - 1 = 1.8.
        rig.world.Run(40, 0.1f);
        Assert.Equal(1.8f, rig.right.gameObject.position.X, 1);
        Assert.Equal(0, rig.world.engine.sequences.Count);
    }

    [Fact]
    public void EveryFurtherContactClosesTheLitJawsFurther()
    {
        using var rig = new Rig(distance: 1f, speed: 6f, jawX: 2.8f);
        rig.press.setHydraulicPressesMovement(true, true);
        rig.press.OnTriggerContact(rig.world.Other("Player"));
        rig.world.RunSeconds(2f);
        Assert.Equal(2.3f, rig.right.gameObject.position.X, 0.11f);
        rig.press.OnTriggerContact(rig.world.Other("Player"));
        rig.world.RunSeconds(2f);
        // Both jaws close, so each contact moves a jaw by 0.5: from 2.8 to 2.3, then to 1.8. The
        // tolerance is wider than after the first contact because each of the two stops may be a
        // little off.
        Assert.Equal(1.8f, rig.right.gameObject.position.X, 0.2f);
        Assert.Equal(-1.8f, rig.left.gameObject.position.X, 0.2f);
    }

    [Fact]
    public void EveryRacingCanEnteringAtOnceClosesAFreshPressWithoutBuildingAnything()
    {
        using var rig = new Rig(distance: 1f, speed: 6f, jawX: 2.8f);
        rig.press.setHydraulicPressesMovement(true, true);
        var cans = new BoxCollider2D[Press.MotionsAhead];
        // The boxes are made before the measurement starts, so that their own memory is not
        // counted.
        for (int i = 0; i < cans.Length; i++) cans[i] = rig.world.Other("Player");
        // the engine keeps ended sequences' runs for reuse, as a race has by the time a press comes
        for (int i = 0; i < 2 * cans.Length; i++) rig.left.StartSequence(OneFrame());
        // Two frames let the one-frame sequences end, which leaves their runs ready for reuse by
        // the contacts below.
        rig.world.Run(2);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < cans.Length; i++) rig.press.OnTriggerContact(cans[i]);
        rig.world.Run(10);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Each contact starts one motion per jaw, and after ten frames all of them are still under
        // way: contacts that come together are neither dropped nor merged.
        Assert.Equal(2 * cans.Length, rig.world.engine.sequences.Count);
    }

    private static IEnumerator<Wait> OneFrame()
    {
        yield return Wait.EndOfFrame;
    }

    [Theory]
    [InlineData("Coin")]
    [InlineData("player")]
    [InlineData("Hazard")]
    public void OnlyARacingCanClosesThePress(string tag)
    {
        using var rig = new Rig();
        rig.press.setHydraulicPressesMovement(true, true);
        rig.press.OnTriggerContact(rig.world.Other(tag));
        Assert.Equal(0, rig.world.engine.sequences.Count);
    }

    [Fact]
    public void LightsAndSpritesShowTheSidesThatWillClose()
    {
        using var rig = new Rig();
        Assert.False(rig.left.light!.activeSelf);
        Assert.False(rig.right.light!.activeSelf);

        rig.press.setHydraulicPressesMovement(true, false);
        Assert.Same(Art.PressJawRightLit, rig.right.spriteRenderer!.sprite);
        Assert.Same(Art.PressJawLeft, rig.left.spriteRenderer!.sprite);
        Assert.True(rig.right.light.activeSelf);
        Assert.False(rig.left.light.activeSelf);

        // The reset follows without waiting for the motion to end. It has to stop the sequences as
        // well as put the jaw back, or the jaw would move away from x 5 again.
        rig.press.movePresses();
        rig.world.Run(30);
        rig.press.resetPress();
        Assert.False(rig.press.moveRight);
        Assert.Same(Art.PressJawRight, rig.right.spriteRenderer.sprite);
        Assert.False(rig.right.light.activeSelf);
        Assert.Equal(5f, rig.right.gameObject.position.X);
        Assert.Equal(0, rig.world.engine.sequences.Count);
    }

    [Fact]
    public void JawsKnowTheirSideFromWhereTheyStart()
    {
        using var rig = new Rig();
        Assert.Equal(1, rig.left.dir);
        Assert.Equal(-1, rig.right.dir);
        // At x 0 the place no longer tells a side, so the jaw must keep its earlier dir of -1
        // while the new starting x is recorded.
        rig.right.gameObject.position = new Vector3(0, 30, 0);
        rig.right.setStartingPoint();
        Assert.Equal(-1, rig.right.dir);
        Assert.Equal(0f, rig.right.startingPosX);
        Assert.Equal([rig.left.gameObject, rig.right.gameObject], rig.press.getPressTransforms());
    }
}
