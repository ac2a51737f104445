/*
 * Checks what a can's contacts do to the race: coins, items, bubbles and hazards, for the player,
 * the computer and the player's clones. Tests start from Flying, a real race already in the air.
 * Most then hand a collider straight to HitDetection.OnTriggerContact and read the result from the
 * match, the can, the coin balance or the screen. A few let the physics find the contact, by
 * placing a coin or a blade in a can's path and stepping frames.
 */
using FizzClimb.can;
using FizzClimb.hazards;
using FizzClimb.match;
using FizzClimb.persistence;
using FizzClimb.platform;
using FizzClimb.scenes;
using FizzClimb.Tests.match;

namespace FizzClimb.Tests.can;

public class HitDetectionTests
{
    /// <summary>A level-2 race launched and in flight, so every event has something to act on.</summary>
    private static RaceRun Flying()
    {
        // Charging is cut short by finishCharging, and 40 frames (0.67 s) outlast the launch
        // animation, so the state is RaceFlight when the race is returned. The caller disposes it.
        var race = new RaceRun(level: 2);
        race.match.startGame();
        race.match.finishCharging();
        race.Step(40);
        return race;
    }

    private static BoxCollider2D Thing(RaceRun race, string tag)
    {
        // At x 20 the object lies far outside the course, whose sides are near 3, so the physics
        // never reports it. The only contact is the one the test passes in.
        var o = race.engine.Spawn(new SceneObject("Thing") { tag = tag, localPosition = new System.Numerics.Vector3(20, 0, 0) });
        return o.AddComponent<BoxCollider2D>();
    }

    [Theory]
    [InlineData("Coin", 1, 1, 101, false, false)]
    [InlineData("Item", 0, 2, 100, false, false)]
    [InlineData("Plastic", 0, 0, 100, false, false)]
    [InlineData("Bubble", 0, 1, 100, true, false)]
    [InlineData("Hazard", 0, 1, 100, false, true)]
    [InlineData("Magnet", 0, 1, 100, false, false)]
    [InlineData("Player", 0, 1, 100, false, false)]
    [InlineData("coin", 0, 1, 100, false, false)]
    [InlineData("Coin ", 0, 1, 100, false, false)]
    [InlineData("Untagged", 0, 1, 100, false, false)]
    public void AContact_IsReportedByTheTagOfWhatWasTouched(string tag, int coins, int multiplier, int balance, bool bubble, bool ended)
    {
        using var race = Flying();
        var hit = race.player.hitDetection!;
        // The race starts with multiplier 1 and a balance of 100, so the rows for unknown tags
        // show those values unchanged. Tags must match exactly: "coin" in lower case and "Coin "
        // with a trailing space do nothing.
        hit.OnTriggerContact(Thing(race, tag));
        Assert.Equal(coins, race.match.coinsCollected);
        Assert.Equal(multiplier, race.match.currentMultiplier);
        Assert.Equal(balance, CoinCountManager.instance!.Coins);
        Assert.Equal(bubble, race.match.playerHasBubble);
        Assert.Equal(bubble, race.player.hasBubble);
        Assert.Equal(ended, race.match.state == RaceState.Ended);
    }

    [Theory]
    [InlineData("Coin")]
    [InlineData("Item")]
    [InlineData("Plastic")]
    [InlineData("Bubble")]
    [InlineData("Hazard")]
    public void TheComputersContacts_ChangeNothing(string tag)
    {
        using var race = Flying();
        var computer = race.Find("ComputerCan").GetComponent<SodaCan>()!;
        // The computer's can reports its contacts under its own id, and the match must not book
        // them to the player. Even a hazard leaves the race running.
        Assert.Equal(GameManager.Id.Computer, computer.hitDetection!.getId());
        computer.hitDetection.OnTriggerContact(Thing(race, tag));
        Assert.Equal(0, race.match.coinsCollected);
        Assert.Equal(1, race.match.currentMultiplier);
        Assert.False(race.match.playerHasBubble);
        Assert.Equal(RaceState.RaceFlight, race.match.state);
    }

    [Fact]
    public void SwitchedOffBoxes_IgnoreTheirContacts()
    {
        using var race = Flying();
        var hit = race.player.hitDetection!;
        // Two switches exist: the hitbox one stops pickups such as the coin, and the hurtbox one
        // stops hazards.
        hit.hitboxEnabled = false;
        hit.OnTriggerContact(Thing(race, "Coin"));
        hit.disableHurtbox();
        hit.OnTriggerContact(Thing(race, "Hazard"));
        Assert.Equal(0, race.match.coinsCollected);
        Assert.Equal(RaceState.RaceFlight, race.match.state);
    }

    [Fact]
    public void ABubble_TakesOneHit_ThenHazardsAreIgnoredFor1_25Seconds()
    {
        using var race = Flying();
        var can = race.player;
        var hit = can.hitDetection!;
        race.match.gotBubble(GameManager.Id.Player);
        Assert.True(can.bubble!.activeSelf);
        Assert.All(race.match.clones, c => Assert.True(c.hasBubble));
        // The speed is read just before the hit and no frame runs until it is compared, so the
        // normal slowing can't blur the loss of exactly 4.
        float speed = can.sodaLaunch!.speed;

        hit.OnTriggerContact(Thing(race, "Hazard"));
        Assert.Equal(RaceState.RaceFlight, race.match.state);
        Assert.False(can.hasBubble);
        Assert.False(can.bubble.activeSelf);
        Assert.Equal(speed - 4f, can.sodaLaunch.speed, 3);
        Assert.True(race.match.canDecreaseMultiplier);
        // At this point the match's flag and the can's disagree: the can has lost its bubble,
        // while the match still reports one. Code that needs to know whether the can is covered
        // can't swap one for the other.
        Assert.True(race.match.playerHasBubble);
        Assert.Equal("Hit", race.Find("PlayerCan").GetComponent<Animator>()!.currentState);
        Assert.All(race.match.clones, c => Assert.False(c.hasBubble));

        // 73 frames are 1.217 s, so the second hazard falls just inside the protected time. The
        // three frames after it bring the total to 1.267 s, when the hurtbox is on again and the
        // same contact ends the race with no winner.
        race.Step(73); // 1.217 s
        hit.OnTriggerContact(Thing(race, "Hazard"));
        Assert.Equal(RaceState.RaceFlight, race.match.state);
        Assert.False(hit.hurtboxEnabled);

        race.Step(3); // past 1.25 s
        Assert.True(hit.hurtboxEnabled);
        hit.OnTriggerContact(Thing(race, "Hazard"));
        Assert.Equal(RaceState.Ended, race.match.state);
        Assert.Equal(GameManager.Id.none, race.match.winningId);
    }

    [Fact]
    public void AKnockOut_SwitchesTheCollidersOff_AndLaterContactsCountForNothing()
    {
        using var race = Flying();
        var can = race.player;
        // die() is called on the can itself, so this covers the can's own part of a knock-out: the
        // animation, the hurtbox and the collider.
        Assert.True(can.die());
        Assert.Equal("Die", race.Find("PlayerCan").GetComponent<Animator>()!.currentState);
        Assert.False(can.hitDetection!.hurtboxEnabled);
        Assert.False(can.hitDetection.boxCollider2D!.enabled);

        int balance = CoinCountManager.instance!.Coins;
        // The coin lies right on the can, and five frames give the physics time to report it. Only
        // the disabled collider keeps it from being collected.
        race.PlaceCoin(new System.Numerics.Vector2(can.position.X, can.position.Y));
        race.Step(5);
        Assert.Equal(0, race.match.coinsCollected);
        Assert.Equal(balance, CoinCountManager.instance!.Coins);
    }

    [Fact]
    public void AHazard_KnocksTheClonesOutFirst_ThenThePlayer()
    {
        using var race = Flying();
        race.match.gotHit(GameManager.Id.Player);
        // One call must disable the colliders of the clones and the player alike, or a knocked-out
        // can could still touch things through a clone. The end state is checked, not the order.
        Assert.All(race.match.clones, c => Assert.False(c.hitDetection!.boxCollider2D!.enabled));
        Assert.False(race.player.hitDetection!.boxCollider2D!.enabled);
        Assert.Equal(RaceState.Ended, race.match.state);
    }

    // the can's x, and whether a hazard on its far-side clone ends the race: the clone stands 5.75 across, so
    // with the can at 2.2 it is under the side panel (-3.55), with the can at 2.85 on the course (-2.9)
    [Theory]
    [InlineData(2.2f, false)]
    [InlineData(-2.2f, false)]
    [InlineData(2.6f, false)]
    [InlineData(2.85f, true)]
    [InlineData(-2.85f, true)]
    public void AClone_IsHurtOnlyWhereItStandsOnTheCourse(float canX, bool knockedOut)
    {
        using var race = Flying();
        race.EmptyCourse();
        var can = race.player;
        // Every x used here lies between 2, beyond which a clone takes its place across the
        // course, and 3, where the can itself would wrap. The upright angle keeps x steady while
        // frames run.
        can.gameObject.Teleport(new System.Numerics.Vector3(canX, can.position.Y, 0f));
        can.gameObject.rotation = Angles.FromZ(TiltControls.Straight);
        // The clones take their places from the can's new position during this frame, so it has to
        // run before one of them is picked.
        race.Step();
        var clone = race.match.clones.MinBy(c => MathF.Abs(c.position.X))!; // the one on the far side
        Assert.Equal(canX - MathF.Sign(canX) * RaceSceneData.Cans.cloneOffset, clone.position.X, 2);
        // The blade's lower edge is 0.15 above the clone's centre, so the two meet within the next
        // few frames. With the can at 2.6 the clone stands at -3.15 and the blade reaches in to
        // -2.9, yet nothing happens: the clone's own place decides.
        var blade = race.engine.Spawn(new SceneObject("Blade")
        {
            tag = HitDetection.HazardTag,
            localPosition = new System.Numerics.Vector3(clone.position.X, clone.position.Y + 0.4f, 0f),
        });
        blade.AddComponent<BoxCollider2D>().size = new System.Numerics.Vector2(0.5f, 0.5f);
        race.Step(3);
        Assert.Equal(knockedOut ? RaceState.Ended : RaceState.RaceFlight, race.match.state);
        if (knockedOut) Assert.Equal(GameManager.Id.none, race.match.winningId);
    }

    /// <summary>A hurting box of each hazard kind, as the course builds them.</summary>
    private static BoxCollider2D HurtingBox(RaceRun race, HazardKind kind)
    {
        // Saws and presses are built fresh from their templates away from the course, while the
        // spike is one already in the race. A bare tagged object stands for the unknown kind, as
        // it carries nothing but its tag.
        var root = kind switch
        {
            HazardKind.Saw => race.engine.Instantiate(CourseTemplates.SawGroupTemplate(RaceSceneData.Course.sawGroups[0]),
                new System.Numerics.Vector3(20, 0, 0), System.Numerics.Quaternion.Identity),
            HazardKind.Press => race.engine.Instantiate(CourseTemplates.HydraulicPressTemplate, new System.Numerics.Vector3(20, 0, 0),
                System.Numerics.Quaternion.Identity),
            HazardKind.Spike => race.Find("Spike"),
            _ => Thing(race, "Hazard").gameObject,
        };
        var boxes = new List<BoxCollider2D>();
        root.GetComponentsInChildren(boxes);
        // A hazard can have boxes that don't hurt, so the tag picks the right one. First throws if
        // there is none, which fails the test at once.
        return boxes.First(b => b.gameObject.tag == "Hazard");
    }

    [Theory]
    [InlineData(HazardKind.Saw)]
    [InlineData(HazardKind.Spike)]
    [InlineData(HazardKind.Press)]
    [InlineData(HazardKind.Unknown)]
    public void AKnockOut_NamesWhatDidIt_AndTheRaceMultiplierGoes(HazardKind kind)
    {
        using var race = Flying();
        var gui = race.match.guiManager!;
        // The item comes first, and the next line confirms that the height display is showing, so
        // its absence at the end is a real change.
        race.match.gotItem(GameManager.Id.Player);
        Assert.True(gui.height!.gameObject.activeInHierarchy);
        race.player.hitDetection!.OnTriggerContact(HurtingBox(race, kind));
        race.Step();
        Assert.Equal(RaceState.Ended, race.match.state);
        Assert.True(gui.failedPanel!.activeSelf);
        // The line is looked up by the enum's number, so causeLines must follow the order of
        // HazardKind. The next check, on the words themselves, catches a table whose lines are in
        // the wrong order.
        Assert.Equal(RaceSceneData.Hud.FailedScreen.causeLines[(int)kind], gui.failedLine!.text);
        Assert.Contains(kind == HazardKind.Unknown ? "spikes and saws" : kind.ToString().ToLowerInvariant(), gui.failedLine.text);
        Assert.False(gui.height.gameObject.activeInHierarchy);
    }
}
