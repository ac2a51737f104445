/*
 * Loads a race at a given level, calls startGame and then finishCharging, and reads the computer
 * can's launch speed: at levels 2 and 12 it is set within two frames, at level 1 only once the
 * player has hit the goal number of coins.
 */
using FizzClimb.can;
using FizzClimb.match;
using FizzClimb.scenes;

namespace FizzClimb.Tests.match;

public class ComputerStartTests
{
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(12, true)]
    public void The_rival_starts_with_the_player_except_in_the_tutorial_where_it_waits_for_the_coin_goal(int level, bool startsAtOnce)
    {
        using var w = new TestWorld();
        w.LoadRace(new TestOverrides { level = level });
        var gm = GameManager.instance!;
        var rival = w.engine.FindObject("ComputerCan")!.GetComponent<SodaCan>()!;
        var starter = w.engine.FindObjectOfType<ComputerStart>()!;
        gm.startGame();
        gm.finishCharging();
        w.Frames(2);
        Assert.Equal(startsAtOnce, rival.sodaLaunch!.speed > 0);
        if (startsAtOnce)
        {
            Assert.Equal(SodaLaunch.StartSpeed(starter.ChargeFor(level) / 10f), rival.sodaLaunch.speed, 3);
            return;
        }
        // The hits count for the player, not the rival.
        for (int i = 0; i < GameManager.TutorialLastCoin; i++) gm.coinHit(GameManager.Id.Player);
        w.Frames(1);
        Assert.True(rival.sodaLaunch.speed > 0);
    }
}
