/*
 * Turns a list of race results into two PNG files in one directory. The win-rate chart takes its
 * figures from Report.Cells and covers the players found there; the knock-out chart counts
 * straight from the results, leaves the autoplayer out, and stacks two plots in one image, by
 * level above and by height below. Both plots of that image share one hazard order and palette, so
 * a hazard keeps its colour.
 */
using ScottPlot;

namespace FizzClimb.Lab;

/// <summary>The lab's PNG charts: win rate by level, knock-outs by hazard and by height.</summary>
public static class Charts
{
    public static void Write(IReadOnlyList<RaceResult> results, string dir, string name, string title)
    {
        Directory.CreateDirectory(dir);
        WinRate(results, Path.Combine(dir, $"{name}-win-rate.png"), title);
        Knockouts(results, Path.Combine(dir, $"{name}-knockouts.png"), title);
    }

    private static void WinRate(IReadOnlyList<RaceResult> results, string path, string title)
    {
        var plot = new Plot();
        var palette = new ScottPlot.Palettes.Category10();
        int i = 0;
        // Groups come in the order players first appear in the cells, and that order picks the
        // colour. The cells are then sorted by level, since the line and band join points in
        // sequence.
        foreach (var g in Report.Cells(results).GroupBy(c => c.player))
        {
            var cells = g.OrderBy(c => c.level).ToList();
            double[] xs = cells.Select(c => (double)c.level).ToArray();
            double[] ys = cells.Select(c => c.win.p * 100).ToArray();
            double[] lo = cells.Select(c => c.win.Interval().lo * 100).ToArray();
            double[] hi = cells.Select(c => c.win.Interval().hi * 100).ToArray();
            var colour = palette.GetColor(i++);
            // The band is added before the line so that the line is drawn over it.
            var band = plot.Add.FillY(xs, lo, hi);
            band.FillColor = colour.WithAlpha(0.12);
            band.LineWidth = 0;
            var line = plot.Add.Scatter(xs, ys);
            line.Color = colour;
            line.LineWidth = 2;
            line.MarkerSize = 4;
            line.LinePattern = g.Key.EndsWith("-keys") ? LinePattern.Dashed : LinePattern.Solid;
            line.LegendText = g.Key;
        }
        plot.Title($"{title}: races won, with 95% intervals");
        plot.XLabel("level");
        plot.YLabel("won (%)");
        plot.Axes.SetLimitsY(0, 100);
        plot.ShowLegend(Alignment.LowerLeft);
        plot.SavePng(path, 1100, 650);
    }

    private static void Knockouts(IReadOnlyList<RaceResult> results, string path, string title)
    {
        // humans only: the autoplayer reads what no player sees
        var kos = results.Where(r => r.knockedOut && r.player != PlayerProfile.Auto.name && r.koHazard != "timeout").ToList();
        int races = results.Count(r => r.player != PlayerProfile.Auto.name);
        var multi = new Multiplot();
        multi.AddPlots(2);
        var byHazard = multi.GetPlot(0);
        string[] hazards = ["saw", "press", "spike", "other"];
        // Levels come from every result, the autoplayer's too, so a level can have no human race;
        // the zero checks below then give 0 rather than dividing by zero.
        var levels = results.Select(r => r.level).Distinct().Order().ToArray();
        var palette = new ScottPlot.Palettes.Category10();
        for (int h = 0; h < hazards.Length; h++)
        {
            var ys = levels.Select(l =>
            {
                int n = results.Count(r => r.level == l && r.player != PlayerProfile.Auto.name);
                // The share is of all human races at the level, timeouts included, though timeouts
                // are not in kos: 3 saw knock-outs in 40 races give 7.5.
                return n == 0 ? 0 : 100.0 * kos.Count(r => r.level == l && r.koHazard == hazards[h]) / n;
            }).ToArray();
            if (ys.All(y => y == 0)) continue;
            var line = byHazard.Add.Scatter(levels.Select(l => (double)l).ToArray(), ys);
            line.Color = palette.GetColor(h);
            line.LegendText = hazards[h] + (hazards[h] == "saw" ? $" (of them by an unseen clone: {kos.Count(r => r.koHidden)})" : "");
        }
        // This curve counts hidden knock-outs of any hazard, so it overlaps the hazard curves and
        // must not be added to them.
        var hidden = levels.Select(l =>
        {
            int n = results.Count(r => r.level == l && r.player != PlayerProfile.Auto.name);
            return n == 0 ? 0 : 100.0 * kos.Count(r => r.level == l && r.koHidden) / n;
        }).ToArray();
        var unseen = byHazard.Add.Scatter(levels.Select(l => (double)l).ToArray(), hidden);
        unseen.Color = Colors.Black;
        unseen.LinePattern = LinePattern.Dotted;
        unseen.LegendText = "touched by a body outside the view";
        byHazard.Title($"{title}: knock-outs by hazard (human players, {races} races)");
        byHazard.XLabel("level");
        byHazard.YLabel("races knocked out (%)");
        byHazard.ShowLegend(Alignment.UpperLeft);

        var byHeight = multi.GetPlot(1);
        const int bins = 10;
        for (int h = 0; h < hazards.Length; h++)
        {
            var counts = new double[bins];
            // Height is a fraction of the course: 0.37 falls in bin 3, and 1.0 would give bin 10,
            // so it is held to the last, 9.
            foreach (var r in kos.Where(r => r.koHazard == hazards[h])) counts[Math.Min(bins - 1, (int)(r.koHeight * bins))]++;
            if (counts.All(c => c == 0)) continue;
            // Each bin is 10 points wide and its four hazards stand side by side, shifted by -3,
            // -1, 1 and 3 from the centre. The first bin, centred on 5, has bars at 2, 4, 6 and 8;
            // at width 2 they touch without overlapping. The 1.5 and 2.0 depend on there being
            // four hazards and on the bar size.
            var xs = Enumerable.Range(0, bins).Select(b => (b + 0.5) * 100.0 / bins + (h - 1.5) * 2.0).ToArray();
            var bars = byHeight.Add.Bars(xs, counts);
            foreach (var bar in bars.Bars)
            {
                bar.Size = 2;
                bar.FillColor = palette.GetColor(h);
            }
            bars.LegendText = hazards[h];
        }
        byHeight.Title("knock-outs by height on the course");
        byHeight.XLabel("height reached (% of the course)");
        byHeight.YLabel("knock-outs");
        byHeight.ShowLegend(Alignment.UpperRight);
        multi.SavePng(path, 1100, 1000);
    }
}
