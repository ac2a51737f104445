/*
 * Runs whole races from scripted key presses and checks what the pause menu does to them. Each
 * script is the common opening from Race plus the keys of the test, and the step counts are chosen
 * to stop just before or just after a scripted frame. Changing a frame number in a script
 * therefore means changing the steps that follow it. The focus test calls the engine directly
 * instead of using keys.
 */
using FizzClimb.hud;
using FizzClimb.match;
using FizzClimb.persistence;
using FizzClimb.platform;
using FizzClimb.Tests.match;

namespace FizzClimb.Tests.hud;

/// <summary>The race's pause menu, driven by keys from an input script as a player would.</summary>
public class PauseMenuTests
{
    // Enter starts the game, Space held with Up and Down strokes charges it; the can is in flight by frame 300
    private static string Race(string more)
    {
        var lines = new List<string> { "10 key enter down", "11 key enter up", "30-200 key space down" };
        // Fourteen strokes, twelve frames apart, alternate Up and Down. The last goes down on
        // frame 196 and up on 197, inside the stretch where Space is held.
        for (int i = 0; i < 14; i++) lines.Add($"{40 + i * 12} key {(i % 2 == 0 ? "up" : "down")} down\n{41 + i * 12} key {(i % 2 == 0 ? "up" : "down")} up");
        lines.Add(more);
        return string.Join('\n', lines);
    }

    private static PauseMenu Menu(RaceRun race) => race.engine.FindObjectOfType<PauseMenu>()!;

    [Fact]
    public void ScriptedEscape_OpensTheMenuMidFlight_StandsTheRaceStill_AndEscapeAgainCloses()
    {
        using var race = new RaceRun(level: 2, script: Race("300 key escape down\n301 key escape up\n400 key escape down\n401 key escape up"));
        race.EmptyCourse();
        // Stops one frame short of the Escape on frame 300, so the next single step is the one
        // that opens the menu.
        race.Step(299);
        Assert.Equal(RaceState.RaceFlight, race.match.state);
        Assert.False(Menu(race).isOpen);

        race.Step();
        Assert.True(Menu(race).isOpen);
        Assert.True(race.engine.paused);
        race.Step(); // the frame the menu opened ran to its end; from here the race stands still
        var can = race.player.gameObject;
        var stood = (can.position, race.engine.time.time, race.match.progressTracker!.frameCounter);
        // Runs from frame 301 to 399, the last frame before the second Escape; position, clock and
        // frame counter must all be unchanged.
        race.Step(98);
        Assert.Equal(stood, (can.position, race.engine.time.time, race.match.progressTracker.frameCounter));
        Assert.True(race.Find("PausePanel").activeInHierarchy);

        race.Step();
        Assert.False(Menu(race).isOpen);
        Assert.False(race.engine.paused);
        // The can must rise again, which shows that the flight carries on and not just that the
        // paused flag was cleared.
        race.Step(10);
        Assert.True(can.position.Y > stood.position.Y);
    }

    [Fact]
    public void TheMenu_TakesTheFocus_ItsControlsResumeMuteAndQuit()
    {
        using var race = new RaceRun(level: 2, script: Race("""
            300 key escape down
            301 key escape up
            # Resume has the focus
            310 key enter down
            311 key enter up
            320 key escape down
            321 key escape up
            # down to the sound switch and press it
            330 key down down
            331 key down up
            340 key space down
            341 key space up
            # down past Settings to Quit and press it
            350 key down down
            351 key down up
            355 key down down
            356 key down up
            360 key enter down
            361 key enter up
            """));
        race.EmptyCourse();
        // Enter on frame 310 presses Resume without any arrow key first, so a closed menu shows
        // that Resume had the focus.
        race.Step(311);
        Assert.False(Menu(race).isOpen);

        // Covers the reopening on frame 320, one Down to the sound switch on 330 and the press on
        // 340.
        race.Step(341 - 311);
        Assert.True(Menu(race).isOpen);
        Assert.True(race.engine.audio.paused);
        Assert.Equal(1, race.engine.preferences.GetInt(ToggleVolume.MuteKey));
        var hudToggle = race.Find("SoundToggle").GetComponent<ToggleVolume>()!;
        Assert.Equal(1, hudToggle.isMuted); // the HUD's button shows the same
        Assert.Equal("Sound: Off", race.Find("PausePanel").FindDeep("Sound")!.GetComponentInChildren<TextLabel>()!.text);

        // With the old save gone, the one read at the end can only have been written after frame
        // 341.
        File.Delete(Path.Combine(race.dataDir, SaveManager.FileName));
        // Two Downs, on 350 and 355, go over Settings to Quit, and Enter on 360 presses it.
        race.Step(361 - 341);
        Assert.True(race.engine.quitRequested);
        Assert.NotNull(race.ReadSave()); // the quit path saves, as closing the window does
    }

    [Theory]
    [InlineData(RaceState.Title, false)] // the title just stands still
    [InlineData(RaceState.RaceFlight, true)]
    [InlineData(RaceState.Ended, false)]
    public void LosingTheFocus_OpensTheMenuPastTheTitleUntilTheRaceHasEnded(RaceState at, bool opens)
    {
        using var race = new RaceRun(level: 2, script: Race(""));
        race.EmptyCourse();
        if (at != RaceState.Title) race.StepUntil(() => race.match.state == RaceState.RaceFlight, 400, "the flight");
        // The ended state is reached by way of the flight, so this case first runs the same steps
        // as the RaceFlight one.
        if (at == RaceState.Ended) race.match.endGame();

        // No frame is stepped after this call, so the menu has to open and pause the engine within
        // it.
        race.engine.ApplicationFocusLost();

        Assert.Equal(opens, Menu(race).isOpen);
        Assert.Equal(opens, race.engine.paused);
    }
}
