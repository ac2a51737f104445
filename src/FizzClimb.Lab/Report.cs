/*
 * Condenses race results into win, knock-out and rival rates for each player and level, and checks
 * them against target figures. Cells does the grouping that both PrintTable and Goals start from,
 * and Rate attaches an interval to each share. WriteCsv and ReadCsv are a pair: the file written
 * after a batch can be read back to rebuild the reports without playing again. Nothing is kept
 * between calls; each method works from the list it is given.
 */
using System.Globalization;
using Spectre.Console;

namespace FizzClimb.Lab;

/// <summary>Rates with 95% intervals, the table, the CSV and the charts of a lab run.</summary>
public static class Report
{
    /// <summary>A share of n with its 95% Wilson interval.</summary>
    public readonly record struct Rate(int hits, int n)
    {
        /// <summary>
        /// The cast makes this a real division; with integers, 15 of 20 would give 0.
        /// </summary>
        public double p => n == 0 ? 0 : (double)hits / n;

        /// <summary>
        /// The interval keeps some width even at 0 or n hits: 0 of 20 gives about 0 to 0.16. For 15
        /// of 20, d is 1.192, the centre 0.710 and the half-width 0.178, so the bounds are 0.53 and
        /// 0.89 and Text prints 75% (53-89). The centre is pulled from p towards one half, which is
        /// why the bounds are not symmetric about p.
        /// </summary>
        public (double lo, double hi) Interval()
        {
            if (n == 0) return (0, 0);
            const double z = 1.96;
            double p0 = p, d = 1 + z * z / n;
            double centre = (p0 + z * z / (2 * n)) / d;
            double half = z * Math.Sqrt(p0 * (1 - p0) / n + z * z / (4.0 * n * n)) / d;
            // The clamp removes rounding error that could put a bound just outside 0 to 1.
            return (Math.Max(0, centre - half), Math.Min(1, centre + half));
        }

        public string Text()
        {
            var (lo, hi) = Interval();
            return $"{p * 100:0}% ({lo * 100:0}-{hi * 100:0})";
        }
    }

    public sealed record Cell(string player, int level, int n, Rate win, Rate ko, Rate rival, double coins, double multiplier, int koHidden);

    public static List<Cell> Cells(IReadOnlyList<RaceResult> results)
    {
        var cells = new List<Cell>();
        foreach (var g in results.GroupBy(r => (r.player, r.level)).OrderBy(g => Order(g.Key.player)).ThenBy(g => g.Key.level))
        {
            int n = g.Count();
            cells.Add(new Cell(g.Key.player, g.Key.level, n,
                new Rate(g.Count(r => r.won), n), new Rate(g.Count(r => r.knockedOut), n), new Rate(g.Count(r => r.rivalFirst), n),
                g.Average(r => r.coinsCollected), g.Average(r => r.multiplier), g.Count(r => r.koHidden)));
        }
        return cells;
    }

    private static int Order(string player)
    {
        // The position in PlayerProfile.All sets the report order; a name not found there, which a
        // CSV can contain, gets 99 and sorts last.
        int i = Array.FindIndex(PlayerProfile.All, p => p.name == player);
        return i < 0 ? 99 : i;
    }

    public static void WriteCsv(string path, IReadOnlyList<RaceResult> results)
    {
        using var w = new StreamWriter(path);
        w.WriteLine(RaceResult.Header);
        // Threads finish races in no fixed order, so the rows are sorted to keep the file's order
        // the same however many workers ran.
        foreach (var r in results.OrderBy(r => Order(r.player)).ThenBy(r => r.level).ThenBy(r => r.seed)) w.WriteLine(r.ToCsv());
    }

    /// <summary>
    /// Skips the header row that WriteCsv puts first, and empty lines. ToList reads to the end
    /// here, so the file is not touched again when the results are used.
    /// </summary>
    public static List<RaceResult> ReadCsv(string path) =>
        File.ReadLines(path).Skip(1).Where(l => l.Length > 0).Select(RaceResult.FromCsv).ToList();

    public static void PrintTable(IReadOnlyList<RaceResult> results, TextWriter? plain = null)
    {
        var cells = Cells(results);
        var table = new Table().Border(TableBorder.Simple);
        foreach (var h in new[] { "player", "level", "races", "win", "knocked out", "rival first", "coins", "multiplier", "KO unseen" }) table.AddColumn(h);
        foreach (var c in cells)
            table.AddRow(c.player, I(c.level), I(c.n), c.win.Text(), c.ko.Text(), c.rival.Text(), c.coins.ToString("0.0", CultureInfo.InvariantCulture),
                c.multiplier.ToString("0.0", CultureInfo.InvariantCulture), I(c.koHidden));
        AnsiConsole.Write(table);
        if (plain != null)
        {
            plain.WriteLine("| player | level | races | win | knocked out | rival first | coins | multiplier | KO unseen |");
            plain.WriteLine("|---|---|---|---|---|---|---|---|---|");
            foreach (var c in cells)
                plain.WriteLine($"| {c.player} | {c.level} | {c.n} | {c.win.Text()} | {c.ko.Text()} | {c.rival.Text()} | {c.coins:0.0} | {c.multiplier:0.0} | {c.koHidden} |");
        }
    }

    /// <summary>The figures the tuning aims at, one line each.</summary>
    public static List<string> Goals(IReadOnlyList<RaceResult> results)
    {
        var lines = new List<string>();
        var cells = Cells(results).ToDictionary(c => (c.player, c.level));
        // A level that was not played gives NaN, and since NaN >= goal is false, its entry reads
        // NaN and is marked MISSED.
        double Win(string p, int l) => cells.TryGetValue((p, l), out var c) ? c.win.p * 100 : double.NaN;
        foreach (var (skill, goals) in new[] { ("novice", new[] { 75, 60, 45, 35 }), ("skilled", new[] { 90, 80, 70, 60 }) })
        {
            foreach (var control in new[] { "mouse", "keys" })
            {
                string p = $"{skill}-{control}";
                // Index i pairs each level with its goal, so this array and the goal arrays above
                // must keep the same length and order.
                int[] levels = [2, 10, 30, 50];
                var parts = levels.Select((l, i) => $"L{l} {Win(p, l):0}% (goal {goals[i]})" + (Win(p, l) >= goals[i] ? "" : " MISSED"));
                lines.Add($"{p}: {string.Join(", ", parts)}");
            }
        }
        // steps from one level to the next
        foreach (var g in Cells(results).GroupBy(c => c.player))
        {
            var list = g.OrderBy(c => c.level).ToList();
            double worst = 0;
            int at = 0;
            for (int i = 1; i < list.Count; i++)
            {
                // Only neighbouring levels are compared, so a run of levels 2, 10 and 30 has no
                // steps and reports 0.0 points to level 0. With 80% wins at level 9 and 70% at
                // level 10, the drop is 10.0 and is marked OVER 8.
                if (list[i].level != list[i - 1].level + 1) continue;
                double drop = (list[i - 1].win.p - list[i].win.p) * 100;
                if (drop > worst) { worst = drop; at = list[i].level; }
            }
            lines.Add($"{g.Key}: largest drop from one level to the next {worst:0.0} points (to level {at})" + (worst > 8 ? " OVER 8" : ""));
        }
        foreach (var skill in new[] { "novice", "casual", "skilled" })
        {
            double worst = 0;
            int at = 0;
            foreach (var c in Cells(results).Where(c => c.player == $"{skill}-keys"))
            {
                // Levels played with only one of the two controls are left out; with no shared
                // level the line reads 0.0 points at level 0.
                if (!cells.TryGetValue(($"{skill}-mouse", c.level), out var m)) continue;
                double d = Math.Abs(m.win.p - c.win.p) * 100;
                if (d > worst) { worst = d; at = c.level; }
            }
            lines.Add($"{skill}: keys against mouse at most {worst:0.0} points apart (level {at})" + (worst > 10 ? " OVER 10" : ""));
        }
        var humans = results.Where(r => r.player != PlayerProfile.Auto.name).ToList();
        int kos = humans.Count(r => r.knockedOut), hidden = humans.Count(r => r.koHidden);
        lines.Add($"knock-outs by a body outside the visible game area: {hidden} of {kos} (human players), {results.Count(r => r.koHidden && r.player == PlayerProfile.Auto.name)} autoplayer");
        // Infinite values are dropped before the minimum is taken, and DefaultIfEmpty puts one
        // back when nothing is left, because Min throws on an empty sequence.
        var early = results.Where(r => !float.IsPositiveInfinity(r.earlyWarn)).Select(r => r.earlyWarn).DefaultIfEmpty(float.PositiveInfinity);
        int lateRaces = results.Count(r => r.earlyWarn < LabRace.WarnGoal);
        lines.Add($"first 10 s after launch: shortest warning {early.Min():0.00} s; races with a blade or jaw seen less than {LabRace.WarnGoal} s ahead then: {lateRaces} of {results.Count}");
        var all = results.Where(r => !float.IsPositiveInfinity(r.minWarn)).Select(r => r.minWarn).DefaultIfEmpty(float.PositiveInfinity);
        lines.Add($"whole race: shortest warning {all.Min():0.00} s; blades and jaws seen less than {LabRace.WarnGoal} s ahead: {results.Sum(r => r.lateWarnings)}");
        lines.Add(Overlap(results, "skilled-mouse", "novice-mouse"));
        lines.Add(Overlap(results, "autoplayer", "novice-mouse"));
        return lines;
    }

    /// <summary>How many seeds both players lose to the rival, against what chance would give.</summary>
    public static string Overlap(IReadOnlyList<RaceResult> results, string a, string b)
    {
        int both = 0, na = 0, nb = 0;
        double chance = 0;
        foreach (var level in results.Select(r => r.level).Distinct())
        {
            // ToDictionary throws on a repeated key, so a player may have each seed only once per
            // level.
            var ra = results.Where(r => r.player == a && r.level == level).ToDictionary(r => r.seed);
            var rb = results.Where(r => r.player == b && r.level == level).ToDictionary(r => r.seed);
            var seeds = ra.Keys.Intersect(rb.Keys).ToList();
            if (seeds.Count == 0) continue;
            int la = seeds.Count(s => ra[s].rivalFirst), lb = seeds.Count(s => rb[s].rivalFirst);
            both += seeds.Count(s => ra[s].rivalFirst && rb[s].rivalFirst);
            na += la;
            nb += lb;
            // If the two players' losses were independent, they would share la * lb / n seeds: 6
            // and 10 losses over 20 seeds give 3. Summing level by level keeps a hard level, where
            // both lose often, from passing for a link between seeds.
            chance += (double)la * lb / seeds.Count;
        }
        return $"rival losses of {a} ({na}) and {b} ({nb}) on the same seed: {both}, chance {chance:0.0}" + (chance > 0 ? $" ({both / chance:0.00}x)" : "");
    }

    private static string I(int v) => v.ToString(CultureInfo.InvariantCulture);
}
