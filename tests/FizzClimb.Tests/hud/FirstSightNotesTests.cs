/*
 * Follows the first-sight note from an element coming into view to the stored record of the kinds
 * already named. Flying brings a race past its charge, PlaceInView forces one chosen element in
 * front of the player, and Note reads the text on show. The first test covers one race: the note's
 * text, its time on screen and its allocations. The second ends the race, checks the preferences
 * in memory and on disk, then races again in the same engine.
 */
using System.Numerics;
using FizzClimb.course;
using FizzClimb.hud;
using FizzClimb.platform;
using FizzClimb.scenes;
using FizzClimb.Tests.match;

namespace FizzClimb.Tests.hud;

/// <summary>The note that names each power-up and hazard kind the first time one comes into view.</summary>
[Collection(WholeProcess.Name)]
public class FirstSightNotesTests
{
    /// <summary>
    /// Steps 30 frames beyond the charge, so a test begins with the can already climbing. The
    /// caller owns the race and must dispose of it.
    /// </summary>
    private static RaceRun Flying()
    {
        var race = new RaceRun(level: 30);
        race.match.startGame();
        race.match.finishCharging();
        race.Step(30);
        return race;
    }

    /// <summary>Has the spawner place one element from <paramref name="pool"/>, then stands it just above the player's can.</summary>
    private static SceneObject PlaceInView(RaceRun race, Spawnable pool)
    {
        var spawner = race.match.spawnerManager!;
        // With a single entry in the list, the spawner has no other pool to pick from, so
        // getLastSpawn below returns the element just placed.
        spawner.spawns = [new Chance(100f, pool)];
        spawner.canSpawn = true;
        spawner.hazardMaxClimb = 0f; // a hazard even while the can climbs fast
        spawner.spawn(spawner.lastHeight + SpawnerManager.StepHeight + 0.5f);
        var element = pool.getLastSpawn()!;
        element.position = race.player.position + new Vector3(0f, 3f, 0f);
        return element;
    }

    private static string Note(RaceRun race) => race.Find("FirstSightText").GetComponent<TextLabel>()!.text;

    [Fact]
    public void EachKind_IsNamedOnce_ForTwoSeconds_AndWithoutAllocating()
    {
        using var race = Flying();
        var spawner = race.match.spawnerManager!;
        var notes = race.engine.FindObjectOfType<FirstSightNotes>()!;
        var panel = race.Find("FirstSightNote");

        PlaceInView(race, spawner.hydraulicPressSpawn!);
        race.Step();
        Assert.True(panel.activeSelf);
        Assert.Equal(RaceSceneData.Hud.Notes.texts[(int)SightKind.Press], Note(race));
        // The note's seconds become frames at 60 a second, with 2 to spare: a two-second note is
        // given 122 frames to close.
        race.Step((int)(RaceSceneData.Hud.Notes.seconds * 60) + 2);
        Assert.False(panel.activeSelf);

        PlaceInView(race, spawner.hydraulicPressSpawn!); // seen already: no note
        race.Step(3);
        Assert.False(panel.activeSelf);

        var saw = PlaceInView(race, spawner.sawSpawn!);
        // PlaceInView left the saw 3 units above the can, but no frame has run since, so moving it
        // to 40 keeps it unseen.
        saw.position = race.player.position + new Vector3(0f, 40f, 0f); // placed, not yet in view
        race.Step(3);
        Assert.False(panel.activeSelf);
        // The counter covers this thread alone. The readings enclose just the move into view and
        // three frames, keeping the asserts' own allocations out of the difference.
        long before = GC.GetAllocatedBytesForCurrentThread();
        saw.position = race.player.position + new Vector3(0f, 3f, 0f);
        race.Step(3);
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.True(panel.activeSelf);
        Assert.Equal(RaceSceneData.Hud.Notes.texts[(int)SightKind.Saw], Note(race));
        Assert.Equal(0, after - before);
        // nothing written mid-race
        Assert.Equal(0, race.engine.preferences.GetInt(FirstSightNotes.SeenKey));
        // The mask keeps the press and saw bits only, so another kind met during the flight can't
        // fail the comparison.
        Assert.Equal((1 << (int)SightKind.Press) | (1 << (int)SightKind.Saw), notes.seen & ((1 << (int)SightKind.Press) | (1 << (int)SightKind.Saw)));
    }

    [Fact]
    public void WhatWasSeen_IsKeptInThePreferencesWhenTheRaceEnds_AndNotNamedAgain()
    {
        using var race = Flying();
        PlaceInView(race, race.match.spawnerManager!.hydraulicPressSpawn!);
        race.Step();
        race.match.endGame();
        race.Step();
        int seen = race.engine.preferences.GetInt(FirstSightNotes.SeenKey);
        Assert.NotEqual(0, seen & (1 << (int)SightKind.Press));
        // The file is read straight from disk, so pending writes have to finish first.
        race.engine.storage!.WaitForWrites();
        Assert.Contains(FirstSightNotes.SeenKey + "=", File.ReadAllText(Path.Combine(race.dataDir, Preferences.FileName)));

        race.engine.LoadSceneNow(RaceScene.Name);
        race.match.startGame();
        race.match.finishCharging();
        race.Step(30);
        PlaceInView(race, race.match.spawnerManager!.hydraulicPressSpawn!);
        race.Step(3);
        Assert.False(race.Find("FirstSightNote").activeSelf);
    }
}
