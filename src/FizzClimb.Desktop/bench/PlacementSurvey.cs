using System.Globalization;
using System.Numerics;
using FizzClimb.course;
using FizzClimb.hazards;
using FizzClimb.match;
using FizzClimb.platform;
using FizzClimb.scenes;

namespace FizzClimb.Desktop.bench;

/// <summary>What a run of surveyed races laid on their courses.</summary>
public sealed class PlacementTally
{
    public int races;
    public int knockOuts;
    public int coinGroups;
    public int coinGroupsInReach;
    public int powerUps;
    public int powerUpsInReach;
    /// <summary>The closest any coin or power-up came to a blade centre.</summary>
    public float nearest = float.MaxValue;
    /// <summary>The first few pickups found in reach, for telling which groups meet.</summary>
    public readonly List<string> examples = new();
    /// <summary>How many pickups each blade (by group and name) had in reach.</summary>
    public readonly SortedDictionary<string, int> byBlade = new(StringComparer.Ordinal);

    public void Add(PlacementTally other)
    {
        races += other.races;
        knockOuts += other.knockOuts;
        coinGroups += other.coinGroups;
        coinGroupsInReach += other.coinGroupsInReach;
        powerUps += other.powerUps;
        powerUpsInReach += other.powerUpsInReach;
        nearest = MathF.Min(nearest, other.nearest);
        for (int i = 0; i < other.examples.Count && examples.Count < 8; i++) examples.Add(other.examples[i]);
        foreach (var (blade, n) in other.byBlade) byBlade[blade] = byBlade.GetValueOrDefault(blade) + n;
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{races} races: {coinGroupsInReach} of {coinGroups} coin groups and {powerUpsInReach} of {powerUps} power-ups laid within {PlacementSurvey.Reach} of a blade centre; nearest {nearest:0.00}; {knockOuts} knock-outs");
}

/// <summary>
/// Plays autoplayed races and checks every coin group and power-up laid on the course against every saw blade
/// standing there, also across the side wrap (a can reaches a blade there through its mirror clone). A pickup
/// counts as in reach when a coin or the item lies within <see cref="Reach"/> of a blade centre, where no can
/// can take it without touching the blade.
/// </summary>
public static class PlacementSurvey
{
    public const float Reach = 0.75f;

    /// <summary>The --bench figure: levels 22 and 30, twenty seeded races each.</summary>
    public static void Run(TextWriter output)
    {
        string dir = BenchRun.Folder("survey");
        try
        {
            var all = new PlacementTally();
            foreach (int level in (ReadOnlySpan<int>)[22, 30])
            {
                var tally = new PlacementTally();
                for (int i = 0; i < 20; i++) tally.Add(Race(dir, level, 500 + 31 * i));
                output.WriteLine($"course: level {level}, {tally}");
                all.Add(tally);
            }
            output.WriteLine($"course: all, {all}");
            foreach (var (blade, n) in all.byBlade) output.WriteLine($"course:   {n} by {blade}");
            foreach (var e in all.examples) output.WriteLine("course:   " + e);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>One autoplayed race at <paramref name="level"/>, its placements surveyed as they are laid.</summary>
    public static PlacementTally Race(string dataDir, int level, int seed)
    {
        var watcher = new Watcher();
        var result = SimulationBench.RaceOnce(dataDir, level, seed, watcher.AfterFrame);
        watcher.tally.races = 1;
        if (result.winner == GameManager.Id.none) watcher.tally.knockOuts = 1;
        return watcher.tally;
    }

    private sealed class Watcher
    {
        public readonly PlacementTally tally = new();
        private SceneObject? _lastCoin, _lastPowerUp, _lastSaw;
        private Vector3 _lastCoinAt, _lastPowerUpAt, _lastSawAt;
        // the placement each pickup instance stands for now, and whether a blade has been found in its reach
        private readonly Dictionary<SceneObject, bool> _inReach = new();

        public void AfterFrame(Engine engine)
        {
            var spawner = GameManager.instance?.spawnerManager;
            if (spawner == null) return;
            var coins = spawner.coinSpawn as CoinSpawn;
            var saws = spawner.sawSpawn as SawSpawn;
            var powerUps = spawner.powerUpSpawn as PowerUpSpawn;
            if (coins?.lastSpawn is SceneObject c && Moved(c, ref _lastCoin, ref _lastCoinAt))
            {
                tally.coinGroups++;
                _inReach[c] = false;
                Check(c, saws, isCoinGroup: true);
            }
            if (powerUps?.lastSpawn is SceneObject p && Moved(p, ref _lastPowerUp, ref _lastPowerUpAt))
            {
                tally.powerUps++;
                _inReach[p] = false;
                Check(p, saws, isCoinGroup: false);
            }
            // a saw group laid later may come down on a pickup laid before it
            if (saws?.lastSpawn is SceneObject s && Moved(s, ref _lastSaw, ref _lastSawAt))
            {
                foreach (var pickup in _inReach.Keys.ToList())
                    Check(pickup, saws, isCoinGroup: pickup.GetComponent<CoinGroup>() != null);
            }
        }

        private static bool Moved(SceneObject o, ref SceneObject? last, ref Vector3 lastAt)
        {
            if (o == last && o.position == lastAt) return false;
            last = o;
            lastAt = o.position;
            return true;
        }

        private void Check(SceneObject pickup, SawSpawn? saws, bool isCoinGroup)
        {
            if (saws == null || _inReach[pickup]) return;
            float nearest = float.MaxValue;
            string? blade = null;
            var group = pickup.GetComponent<CoinGroup>();
            if (group != null)
                for (int i = 0; i < group.coins.Count; i++) Nearest(group.coins[i].gameObject.position, saws, ref nearest, ref blade);
            else Nearest(pickup.position, saws, ref nearest, ref blade);
            tally.nearest = MathF.Min(tally.nearest, nearest);
            if (nearest > Reach) return;
            _inReach[pickup] = true;
            tally.byBlade[blade!] = tally.byBlade.GetValueOrDefault(blade!) + 1;
            if (isCoinGroup) tally.coinGroupsInReach++;
            else tally.powerUpsInReach++;
            if (tally.examples.Count < 8)
                tally.examples.Add(string.Create(CultureInfo.InvariantCulture, $"{pickup.name} at {pickup.position.X:0.00}, {pickup.position.Y:0.0}: {nearest:0.00} from {blade}"));
        }

        private static void Nearest(Vector3 at, SawSpawn saws, ref float nearest, ref string? which)
        {
            NearestIn(saws.spawned, at, ref nearest, ref which);
            NearestIn(saws.spawnedClone, at, ref nearest, ref which);
        }

        private static void NearestIn(List<Saw?> groups, Vector3 at, ref float nearest, ref string? which)
        {
            for (int g = 0; g < groups.Count; g++)
            {
                var saw = groups[g];
                if (saw == null || !saw.gameObject.activeInHierarchy) continue;
                for (int b = 0; b < saw.saws.Count; b++)
                {
                    var p = saw.saws[b].position;
                    float dy = p.Y - at.Y;
                    for (int side = -1; side <= 1; side++)
                    {
                        float dx = p.X + side * RaceSceneData.Cans.cloneOffset - at.X;
                        float d = MathF.Sqrt(dx * dx + dy * dy);
                        if (d >= nearest) continue;
                        nearest = d;
                        which = saw.gameObject.name + "/" + saw.saws[b].name;
                    }
                }
            }
        }
    }
}
