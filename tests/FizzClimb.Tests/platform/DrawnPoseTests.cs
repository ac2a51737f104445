using System.Numerics;
using FizzClimb.platform;

namespace FizzClimb.Tests.platform;

/// <summary>What is drawn between the fixed physics steps, and that game logic never sees it.</summary>
public class DrawnPoseTests
{
    private const float Speed = 3f; // units a second

    /// <summary>Keeps a body flying at a steady speed and turning a steady rate, as the flight and the steering do.</summary>
    private sealed class Cruise : Component
    {
        public float turnPerStep;
        public float teleportAtX = float.NaN, teleportToX;

        protected internal override void OnPhysicsStep()
        {
            GetComponent<RigidBody2D>()!.velocity = new Vector2(Speed, 0f);
            if (turnPerStep != 0f) gameObject.angle += turnPerStep;
            if (position.X >= teleportAtX) gameObject.Teleport(new Vector3(position.X + teleportToX - teleportAtX, position.Y, 0f));
        }
    }

    private sealed class Rig : IDisposable
    {
        public readonly Engine engine = new();
        public readonly SceneObject body;
        public readonly SceneObject child;
        public readonly Cruise cruise;

        public Rig()
        {
            body = new SceneObject("Body");
            body.AddComponent<RigidBody2D>();
            cruise = body.AddComponent<Cruise>();
            child = new SceneObject("Look", body) { localPosition = new Vector3(0f, 1f, 0f) };
            engine.Spawn(body);
        }

        public void Dispose() => engine.Dispose();
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(75)]
    [InlineData(144)]
    [InlineData(240)]
    public void ABodyMovedOnlyOnTheSteps_IsDrawnMovingEveryFrame_AtAnEvenPace(int rate)
    {
        using var rig = new Rig();
        float frame = 1f / rate;
        rig.engine.Frame(GameTime.PhysicsStep); // one step under way
        float last = rig.body.drawnPosition.X;
        for (int i = 0; i < rate; i++)
        {
            rig.engine.Frame(frame);
            float drawn = rig.body.drawnPosition.X;
            // the drawn can trails the frame by one step, so it covers exactly a frame's worth of flight
            Assert.Equal(Speed * frame, drawn - last, 1e-4);
            Assert.Equal(Speed * (rig.engine.time.time - GameTime.PhysicsStep), drawn, 1e-4);
            // the physics pose still moves in whole steps
            Assert.Equal(Speed * GameTime.PhysicsStep * rig.engine.time.physicsStepCount, rig.body.position.X, 1e-4);
            // what rides on the body is drawn with it
            Assert.Equal(drawn, rig.child.drawnPosition.X);
            last = drawn;
        }
    }

    [Fact]
    public void TurningOnTheSteps_IsDrawnTurningEveryFrame()
    {
        using var rig = new Rig();
        rig.cruise.turnPerStep = 2f;
        rig.engine.Frame(GameTime.PhysicsStep);
        float last = rig.body.drawnAngle;
        for (int i = 0; i < 144; i++) // about 100 degrees, so the angle never comes round past 360
        {
            rig.engine.Frame(1f / 144f);
            float drawn = rig.body.drawnAngle;
            Assert.Equal(2f / GameTime.PhysicsStep / 144f, drawn - last, 1e-3);
            // a child off the body's centre swings round it as the body is drawn
            var expected = rig.body.drawnPosition + Vector3.Transform(Vector3.UnitY, Angles.FromZ(drawn));
            Assert.Equal(expected.X, rig.child.drawnPosition.X, 4);
            Assert.Equal(expected.Y, rig.child.drawnPosition.Y, 4);
            last = drawn;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APositionSetOutright_IsDrawnThereAtOnce_NeverSlidAcross(bool duringAStep)
    {
        using var rig = new Rig();
        const float from = 1f, to = -5f;
        if (duringAStep)
        {
            rig.cruise.teleportAtX = from;
            rig.cruise.teleportToX = to;
        }
        bool jumped = false;
        for (int i = 0; i < 200 && !jumped; i++)
        {
            if (!duringAStep && rig.body.position.X >= from)
            {
                rig.body.position = new Vector3(to, 0f, 0f); // between frames, as a tick or a delayed call would
                Assert.Equal(to, rig.body.drawnPosition.X);
            }
            rig.engine.Frame(1f / 144f);
            float drawn = rig.body.drawnPosition.X;
            jumped = drawn < 0f;
            // either before the jump or after it, never on the way between
            Assert.True(drawn >= 0f && drawn <= from + Speed * GameTime.PhysicsStep * 2f || drawn >= to && drawn <= to + Speed * GameTime.PhysicsStep * 2f,
                $"drawn at {drawn}");
        }
        Assert.True(jumped);
    }

    [Fact]
    public void AFollower_IsDrawnBesideItsLead_AlongTheAxesItFollows()
    {
        using var rig = new Rig();
        rig.cruise.turnPerStep = 1f;
        var beside = rig.engine.Spawn(new SceneObject("Beside"));
        var level = rig.engine.Spawn(new SceneObject("Level") { localPosition = new Vector3(4f, 0f, 0f) });
        beside.DrawWith(rig.body);
        level.DrawWith(rig.body, x: false, y: true, turn: false);
        rig.body.localPosition = new Vector3(0f, 2f, 0f);
        for (int i = 0; i < 60; i++)
        {
            rig.engine.Frame(1f / 60f);
            // each frame the followers copy the lead's (physics) pose, as the clones and the spike do
            beside.position = rig.body.position + new Vector3(6f, 0f, 0f);
            beside.rotation = rig.body.rotation;
            level.position = new Vector3(4f, rig.body.position.Y, 0f);
            var lead = rig.body.drawnPosition;
            Assert.Equal(lead.X + 6f, beside.drawnPosition.X, 4);
            Assert.Equal(lead.Y, beside.drawnPosition.Y, 4);
            Assert.Equal(rig.body.drawnAngle, beside.drawnAngle, 3);
            Assert.Equal(new Vector3(4f, lead.Y, 0f), level.drawnPosition);
            Assert.Equal(rig.body.position.X + 6f, beside.position.X); // its own pose stays the physics one
        }
    }

    [Fact]
    public void WhatIsHungUnderABodyLater_IsDrawnWithIt_AndAtItsPoseOnceTakenOffOrNoLongerInterpolated()
    {
        using var rig = new Rig();
        var late = rig.engine.Spawn(new SceneObject("Late") { localPosition = new Vector3(0f, 3f, 0f) });
        rig.engine.Frame(GameTime.PhysicsStep);
        late.SetParent(rig.body);
        late.localPosition = new Vector3(0f, 3f, 0f);
        rig.engine.Frame(1f / 144f);
        Assert.NotEqual(rig.body.position.X, rig.body.drawnPosition.X); // drawn between steps
        Assert.Equal(rig.body.drawnPosition.X, late.drawnPosition.X, 5);

        late.SetParent(null);
        Assert.Equal(late.position, late.drawnPosition);

        late.SetParent(rig.body);
        rig.body.interpolated = false;
        Assert.Equal(rig.body.position, rig.body.drawnPosition);
        Assert.Equal(late.position, late.drawnPosition);
        Assert.Equal(rig.child.position, rig.child.drawnPosition);
    }
}
