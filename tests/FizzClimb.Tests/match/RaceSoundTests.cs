/*
 * Loads a level 3 race, reports one contact to the game manager as the computer and then as the
 * player, and reads the result from the audio's play count and last sound.
 */
using FizzClimb.match;
using FizzClimb.scenes;

namespace FizzClimb.Tests.match;

public class RaceSoundTests
{
    [Theory]
    [InlineData("coin", "coin")]
    [InlineData("item", "item")]
    [InlineData("plastic", "plastic")]
    [InlineData("bubble", "bubble")]
    [InlineData("hazard", "lose")] // the knock-out's hit, then the failed screen
    public void The_players_moments_are_heard_and_the_computers_are_not(string contact, string sound)
    {
        using var w = new TestWorld();
        w.LoadRace(new TestOverrides { level = 3 });
        var gm = GameManager.instance!;
        void Report(GameManager.Id who)
        {
            switch (contact)
            {
                case "coin": gm.coinHit(who); break;
                case "item": gm.gotItem(who); break;
                case "plastic": gm.gotPlastic(who); break;
                case "bubble": gm.gotBubble(who); break;
                default: gm.gotHit(who); break;
            }
        }
        // The count shows that the computer's contact played nothing. The last sound alone suits
        // the hazard row, where "lose" follows the hit.
        var audio = w.engine.audio;
        int before = audio.playedCount;
        Report(GameManager.Id.Computer);
        Assert.Equal(before, audio.playedCount);
        Report(GameManager.Id.Player);
        Assert.Equal(sound, audio.lastPlayed);

        // While paused, even the player's coin must leave the count as it was.
        audio.paused = true;
        int muted = audio.playedCount;
        gm.coinHit(GameManager.Id.Player);
        Assert.Equal(muted, audio.playedCount);
    }
}
