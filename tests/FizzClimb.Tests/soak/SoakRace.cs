using System.Numerics;
using FizzClimb.Desktop.bench;
using FizzClimb.match;
using FizzClimb.persistence;
using FizzClimb.platform;

namespace FizzClimb.Tests.soak;

/// <summary>What the soak keeps of one autoplayed race beyond the race's own outcome.</summary>
public sealed class SoakRaceResult
{
    public required AutoRaceResult race;
    public int lowestBalance = int.MaxValue;
    /// <summary>The course element nearest the player's can when it was knocked out, if it was.</summary>
    public string? knockedOutBy;
}

/// <summary>
/// The soak's race: the benchmark's headless autoplayed race, watched frame by frame for the balance going
/// below zero and, at a knock-out, for what did it.
/// </summary>
public static class SoakRace
{
    public static SoakRaceResult Run(string dataDir, int level, int seed)
    {
        int lowest = int.MaxValue;
        string? knockedOutBy = null;
        bool ended = false;
        var race = SimulationBench.RaceOnce(dataDir, level, seed, engine =>
        {
            int coins = CoinCountManager.instance?.Coins ?? 0;
            if (coins < lowest) lowest = coins;
            var match = GameManager.instance;
            if (match == null || ended || match.state != RaceState.Ended) return;
            ended = true;
            if (match.winningId == GameManager.Id.none) knockedOutBy = NearestHazard(engine, match);
        });
        return new SoakRaceResult { race = race, lowestBalance = lowest, knockedOutBy = knockedOutBy };
    }

    /// <summary>The root of the hazard closest to the player's can, for telling what knocked it out.</summary>
    private static string? NearestHazard(Engine engine, GameManager match)
    {
        if (match.sodaCan == null) return null;
        var at = match.sodaCan.gameObject.position;
        string? best = null;
        float bestDistance = 4f;
        var roots = engine.roots;
        for (int i = 0; i < roots.Count; i++) Search(roots[i], at, ref best, ref bestDistance, roots[i].name);
        return best;
    }

    private static void Search(SceneObject o, Vector3 at, ref string? best, ref float bestDistance, string rootName)
    {
        if (!o.activeInHierarchy) return;
        if (o.tag == "Hazard")
        {
            float d = Vector2.Distance(new Vector2(o.position.X, o.position.Y), new Vector2(at.X, at.Y));
            if (d < bestDistance)
            {
                bestDistance = d;
                best = rootName + "/" + o.name;
            }
        }
        var children = o.children;
        for (int i = 0; i < children.Count; i++) Search(children[i], at, ref best, ref bestDistance, rootName);
    }
}
