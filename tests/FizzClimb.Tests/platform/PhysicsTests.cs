/*
 * Checks how bodies and box triggers meet in the physics world: who is told, at which step, and
 * that sleeping bodies and parked boxes change nothing. The contact tests place objects in a fresh
 * TestWorld, set velocities or move things by code, step frames, and read what Contacts or Logged
 * components noted. The last two compare one run with another, a sleeper with a twin that was
 * awake and a world that parks far boxes with one that keeps them, and ask for exact equality.
 */
using System.Numerics;
using FizzClimb.platform;

namespace FizzClimb.Tests.platform;

public class PhysicsTests
{
    private sealed class Contacts : Component
    {
        public readonly List<string> seen = new();
        protected internal override void OnTriggerContact(BoxCollider2D other) => seen.Add(other.gameObject.name);
    }

    [Fact]
    public void A_moving_body_meets_a_trigger_once_and_both_sides_hear_it()
    {
        using var w = new TestWorld();
        var mover = new SceneObject("mover");
        var rb = mover.AddComponent<RigidBody2D>();
        mover.AddComponent<BoxCollider2D>();
        var moverContacts = mover.AddComponent<Contacts>();
        var coin = new SceneObject("coin") { localPosition = new Vector3(0, 3, 0) };
        coin.AddComponent<BoxCollider2D>();
        var coinContacts = coin.AddComponent<Contacts>();
        w.engine.Spawn(mover);
        w.engine.Spawn(coin);

        // 1.5 s at 5 units a second carries the mover about 7.5 up, right through the coin at 3;
        // the trigger must neither stop it nor be reported again on the way out.
        rb.velocity = new Vector2(0, 5);
        for (int i = 0; i < 90; i++) w.engine.Frame(1 / 60f);
        Assert.Equal(["coin"], moverContacts.seen);
        Assert.Equal(["mover"], coinContacts.seen);
        Assert.True(mover.position.Y > 6f, $"the body flew on to {mover.position.Y}");
    }

    [Fact]
    public void A_switched_off_collider_reports_nothing_and_a_trigger_moved_by_code_is_met_where_it_now_stands()
    {
        using var w = new TestWorld();
        var mover = new SceneObject("mover");
        var rb = mover.AddComponent<RigidBody2D>();
        mover.AddComponent<BoxCollider2D>();
        var contacts = mover.AddComponent<Contacts>();
        var hazard = new SceneObject("hazard") { localPosition = new Vector3(0, 2, 0) };
        var hazardBox = hazard.AddComponent<BoxCollider2D>();
        var moved = new SceneObject("moved") { localPosition = new Vector3(50, 0, 0) };
        moved.AddComponent<BoxCollider2D>();
        w.engine.Spawn(mover);
        w.engine.Spawn(hazard);
        w.engine.Spawn(moved);
        // Both changes come after the spawn, so the physics has to follow them rather than the
        // starting state. In 1 s at 6 units a second the body crosses 2, where hazard is, and 4,
        // where moved now stands.
        hazardBox.enabled = false;
        moved.position = new Vector3(0, 4, 0);

        rb.velocity = new Vector2(0, 6);
        for (int i = 0; i < 60; i++) w.engine.Frame(1 / 60f);
        Assert.Equal(["moved"], contacts.seen);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_trigger_is_met_where_it_stands_after_it_or_an_object_above_it_moves_between_steps(int depth)
    {
        using var w = new TestWorld();
        var mover = new SceneObject("mover");
        var rb = mover.AddComponent<RigidBody2D>();
        mover.AddComponent<BoxCollider2D>();
        var contacts = mover.AddComponent<Contacts>();
        // the box sits depth levels below the object that is moved, off to the side of the body's path
        var moved = new SceneObject("top") { localPosition = new Vector3(40, 0, 0) };
        // Ends as the lowest object of the chain; at depth 0 that is the top itself, which is then
        // the one renamed box. The levels have no offset, so the box stands where the top does.
        var holder = moved;
        for (int i = 0; i < depth; i++) holder = new SceneObject("level" + i, holder);
        holder.name = "box";
        holder.AddComponent<BoxCollider2D>();
        w.engine.Spawn(mover);
        w.engine.Spawn(moved);
        // One step with the box at x = 40, so the move below has to reach a box the physics has
        // already stepped with.
        w.engine.Frame(GameTime.PhysicsStep);
        moved.position = new Vector3(0, 3, 0); // onto the body's path, between two steps

        rb.velocity = new Vector2(0, 6);
        for (int i = 0; i < 60; i++) w.engine.Frame(1 / 60f);
        Assert.Equal(["box"], contacts.seen);
    }

    [Fact]
    public void A_collider_switched_back_on_over_a_body_is_met_at_the_same_step_every_time_and_can_go_while_off()
    {
        using var w = new TestWorld();
        var mover = new SceneObject("mover");
        mover.AddComponent<RigidBody2D>();
        mover.AddComponent<BoxCollider2D>();
        var contacts = mover.AddComponent<Contacts>();
        var coin = new SceneObject("coin") { localPosition = new Vector3(20, 0, 0) };
        var coinBox = coin.AddComponent<BoxCollider2D>();
        var other = new SceneObject("other") { localPosition = new Vector3(-20, 0, 0) };
        var otherBox = other.AddComponent<BoxCollider2D>();
        var spare = new SceneObject("spare");
        var spareBox = spare.AddComponent<BoxCollider2D>();
        w.engine.Spawn(mover);
        w.engine.Spawn(coin);
        w.engine.Spawn(other);
        w.engine.Spawn(spare);
        spareBox.enabled = false;
        coinBox.enabled = false;
        otherBox.enabled = false;
        coin.position = Vector3.Zero; // moved while off, onto the body
        other.position = Vector3.Zero;
        // The boxes lie right on the body here, yet while off they must report nothing.
        for (int i = 0; i < 6; i++) w.engine.Frame(1 / 60f);
        Assert.Empty(contacts.seen);

        // pools' spares used again and again, two at once: moved while off, they are met at the first step;
        // put back where they were, at the second, as their boxes pair up at the end of the first
        int[] stepsToMeet = [1, 2, 2];
        for (int round = 0; round < stepsToMeet.Length; round++)
        {
            coinBox.enabled = true;
            otherBox.enabled = true;
            for (int step = 1; step <= 3; step++)
            {
                w.engine.Frame(GameTime.PhysicsStep);
                // Each round adds two contacts, coin and other. In round 1, which meets at step 2,
                // the count is 2 after step 1, left from round 0, and 4 after step 2; step 3 must
                // add nothing.
                Assert.Equal(2 * (step >= stepsToMeet[round] ? round + 1 : round), contacts.seen.Count);
            }
            coinBox.enabled = false;
            otherBox.enabled = false;
            w.engine.Frame(1 / 60f);
        }
        Assert.Equal(stepsToMeet.Length, contacts.seen.Count(name => name == "coin"));

        w.engine.Destroy(spare); // never switched on
        w.engine.Destroy(coin); // switched off
        // Steps on after both are gone, so a leftover of either would show as a further contact or
        // an exception.
        for (int i = 0; i < 3; i++) w.engine.Frame(1 / 60f);
        Assert.Equal(2 * stepsToMeet.Length, contacts.seen.Count);
    }

    [Fact]
    public void Drag_slows_a_body_left_to_itself()
    {
        using var w = new TestWorld();
        var o = new SceneObject("o");
        var rb = o.AddComponent<RigidBody2D>();
        w.engine.Spawn(o);
        rb.drag = 50;
        rb.velocity = new Vector2(10, 0);
        // 0.1 s is five physics steps, in which the speed has to fall from 10 to below 1.
        w.engine.Frame(0.1f);
        Assert.True(rb.velocity.Length() < 1f);
    }

    /// <summary>
    /// What disturbs the sleeping body: the first two end in a contact, the other two only move it,
    /// and the closing asserts tell them apart.
    /// </summary>
    public enum Wake { TriggerPlacedOnIt, BodyFliesIntoIt, GivenVelocity, PlacedByCode }

    /// <summary>
    /// A body left standing clear of everything sleeps, and whatever could change it behaves as for a body that
    /// never slept: a twin spawned awake at that moment in a lane of its own meets and moves the same.
    /// </summary>
    [Theory]
    [InlineData(Wake.TriggerPlacedOnIt)]
    [InlineData(Wake.BodyFliesIntoIt)]
    [InlineData(Wake.GivenVelocity)]
    [InlineData(Wake.PlacedByCode)]
    public void A_body_at_rest_sleeps_and_wakes_as_if_it_never_had(Wake wake)
    {
        using var w = new TestWorld();
        SceneObject Box(string name, float x, float y, bool body)
        {
            var o = new SceneObject(name) { localPosition = new Vector3(x, y, 0) };
            if (body) o.AddComponent<RigidBody2D>().drag = 0.5f;
            o.AddComponent<BoxCollider2D>();
            return o;
        }
        // each lane: a can, and what comes to it waiting far off
        var cans = new[] { Box("sleeper", 10, 1, true), Box("twin", 30, 1, true) };
        var seen = cans.Select(c => c.AddComponent<Contacts>()).ToArray();
        // They wait at y = 100, out of reach until the switch below brings them in. They get a
        // body of their own only when they are to fly; otherwise they are plain triggers.
        var comers = cans.Select(c => Box("comer", c.position.X, 100, wake == Wake.BodyFliesIntoIt)).ToArray();
        // The twin is held back: spawned now it would fall asleep too, and the test would compare
        // two sleepers.
        w.engine.Spawn(cans[0]);
        foreach (var c in comers) w.engine.Spawn(c);
        for (int i = 0; i < 5; i++) w.engine.Frame(GameTime.PhysicsStep);
        Assert.False(cans[0].GetComponent<RigidBody2D>()!.body!.Awake);

        w.engine.Spawn(cans[1]);
        for (int lane = 0; lane < 2; lane++)
        {
            var can = cans[lane];
            switch (wake)
            {
                case Wake.TriggerPlacedOnIt:
                    comers[lane].position = can.position + new Vector3(0.5f, 0.5f, 0);
                    break;
                case Wake.BodyFliesIntoIt:
                    comers[lane].position = can.position + new Vector3(0, 2, 0);
                    comers[lane].GetComponent<RigidBody2D>()!.velocity = new Vector2(0, -6);
                    break;
                case Wake.GivenVelocity:
                    can.GetComponent<RigidBody2D>()!.velocity = new Vector2(0, 4);
                    break;
                case Wake.PlacedByCode:
                    can.position += new Vector3(0, 0.75f, 0);
                    break;
            }
        }

        var trails = new[] { new List<(float, int)>(), new List<(float, int)>() };
        for (int i = 0; i < 60; i++)
        {
            w.engine.Frame(GameTime.PhysicsStep);
            // Only height and contact count go in, as the lanes differ in x. The heights are
            // compared exactly, step by step.
            for (int lane = 0; lane < 2; lane++) trails[lane].Add((cans[lane].position.Y, seen[lane].seen.Count));
        }
        Assert.Equal(trails[1], trails[0]);
        Assert.Equal(wake is Wake.TriggerPlacedOnIt or Wake.BodyFliesIntoIt ? 1 : 0, seen[0].seen.Count);
        // Equal trails would also come from two bodies that both ignored the change, so the can
        // must have left its height of 1.
        if (wake is Wake.GivenVelocity or Wake.PlacedByCode) Assert.NotEqual(1f, cans[0].position.Y);
    }

    /// <summary>
    /// A body climbing fast through a long column of boxes, some side by side (met in the same step), some moved
    /// or switched off and on by code while far away, one put where the body is about to be, and the body itself
    /// thrown far up once: with far boxes parked out of the world, every contact comes at the same step, in the
    /// same order, and the body flies bit for bit the same, as with every box kept in.
    /// </summary>
    [Fact]
    public void Far_boxes_parked_out_of_the_world_change_no_contact_and_no_pose()
    {
        (List<string> log, int parks) Fly(bool park)
        {
            using var w = new TestWorld();
            w.engine.physics.parkFarBoxes = park;
            var log = new List<string>();
            var mover = new SceneObject("mover");
            var rb = mover.AddComponent<RigidBody2D>();
            mover.AddComponent<BoxCollider2D>();
            mover.Add(new Logged(log));
            w.engine.Spawn(mover);
            var boxes = new List<SceneObject>();
            for (int i = 0; i < 40; i++)
            {
                // A column from y = 6 to 181.5, one box every 4.5 units. Side and size follow from
                // the index, so the boxes vary along the way but are the same in both runs.
                var box = new SceneObject($"box{i}") { localPosition = new Vector3(i % 3 == 0 ? 0.3f : -0.4f, 6f + i * 4.5f, 0) };
                box.AddComponent<BoxCollider2D>().size = new Vector2(1f + i % 4 * 0.5f, 0.5f + i % 5 * 0.3f);
                box.Add(new Logged(log));
                w.engine.Spawn(box);
                boxes.Add(box);
                if (i % 7 == 0)
                {
                    // Boxes 0, 7, 14, 21, 28 and 35 get a neighbour that overlaps them, so the
                    // order of contacts within one step is put to the test too.
                    var twin = new SceneObject($"twin{i}") { localPosition = box.localPosition + new Vector3(0.2f, 0.1f, 0) };
                    twin.AddComponent<BoxCollider2D>();
                    twin.Add(new Logged(log));
                    w.engine.Spawn(twin);
                }
            }
            rb.velocity = new Vector2(0.4f, 14f);
            for (int frame = 0; frame < 900; frame++)
            {
                if (frame == 100) boxes[30].position = boxes[30].position + new Vector3(0.5f, -1f, 0); // far off
                // Off for ten frames while the body is far away, so the switch has to work for a
                // box that may be parked.
                if (frame == 150) boxes[35].GetComponent<BoxCollider2D>()!.enabled = false;
                if (frame == 160) boxes[35].GetComponent<BoxCollider2D>()!.enabled = true;
                if (frame == 200) boxes[39].position = mover.position + new Vector3(0, 1.5f, 0); // just ahead
                // Boxes that were far off a moment before are suddenly near, so they have to be
                // back in the world in time for the next step.
                if (frame == 300) mover.Teleport(mover.position + new Vector3(0, 40f, 0)); // thrown far up
                if (frame == 420) rb.velocity = new Vector2(-0.3f, -16f); // and back down
                w.engine.Frame(1 / 60f);
                var p = mover.position;
                // Bit patterns in hex, so the two runs must agree to the last bit of x and y.
                log.Add($"{frame} {BitConverter.SingleToInt32Bits(p.X):x8} {BitConverter.SingleToInt32Bits(p.Y):x8}");
            }
            return (log, w.engine.physics.parks);
        }

        var kept = Fly(park: false);
        var parked = Fly(park: true);
        Assert.Equal(0, kept.parks);
        // Guards the comparison: had next to nothing been parked, equal logs would prove little.
        Assert.True(parked.parks > 10, $"{parked.parks} boxes parked");
        // Both sides of a meeting write a line, so more than 40 lines stand for more than 20
        // meetings.
        Assert.True(kept.log.Count(l => l.Contains("met")) > 40, "the body meets the boxes");
        Assert.Equal(kept.log, parked.log);
    }

    /// <summary>
    /// Puts the physics step in front of the names, so a contact that comes one step late makes the
    /// logs differ even when the order is the same.
    /// </summary>
    private sealed class Logged(List<string> log) : Component
    {
        protected internal override void OnTriggerContact(BoxCollider2D other) =>
            log.Add($"{engine.time.physicsStepCount}: {gameObject.name} met {other.gameObject.name}");
    }
}
