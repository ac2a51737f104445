/*
 * Turns command-line options into a batch of simulated races, or loads earlier results from a CSV,
 * and reports on them. A batch is every combination of the chosen players, levels and seeds,
 * played by the runner that RaceRunners picks. Both routes end in one list of results, which feeds
 * the table, the goal lines and the charts. Recording a single race with --script is a separate
 * path that returns before any of this. The exit code is 0 on success and 2 for refused arguments.
 */
using System.Diagnostics;
using System.Globalization;
using FizzClimb.Lab;
using Spectre.Console;

const string Usage = """
usage: FizzClimb.Lab [--players all|NAME,...] [--levels 2-50|2,10,30] [--seeds N] [--first-seed N]
                     [--workers N] [--out DIR] [--name NAME] [--title TEXT]
       FizzClimb.Lab --chart CSV [--out DIR] [--name NAME] [--title TEXT]
       FizzClimb.Lab --script PLAYER LEVEL SEED FILE
players: novice-mouse novice-keys casual-mouse casual-keys skilled-mouse skilled-keys autoplayer
""";


string players = "all", levels = "2-50", outDir = "lab-out", name = "lab", title = "FizzClimb";
int seeds = 20, firstSeed = 1, workers = Math.Max(1, Environment.ProcessorCount);
string? chart = null;
try
{
    for (int i = 0; i < args.Length; i++)
    {
        // Steps i onto the option's value, so the loop's own i++ then lands on the next option.
        // When no value is left, i has not moved and the message still names the option.
        string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
        switch (args[i])
        {
            case "--players": players = Next(); break;
            case "--levels": levels = Next(); break;
            case "--seeds": seeds = int.Parse(Next(), CultureInfo.InvariantCulture); break;
            case "--first-seed": firstSeed = int.Parse(Next(), CultureInfo.InvariantCulture); break;
            case "--workers": workers = int.Parse(Next(), CultureInfo.InvariantCulture); break;
            case "--out": outDir = Next(); break;
            case "--name": name = Next(); break;
            case "--title": title = Next(); break;
            case "--chart": chart = Next(); break;
            case "--script":
            {
                // Arguments are evaluated left to right, so these calls consume player, level and
                // seed in that order, and the file name follows.
                var job = new RaceJob(Next(), int.Parse(Next(), CultureInfo.InvariantCulture), int.Parse(Next(), CultureInfo.InvariantCulture));
                string file = Next();
                var r = LabRace.Play(job, InlineRunner.WorkerDir(), out var script, writeScript: true);
                InlineRunner.TryDelete(InlineRunner.WorkerDir());
                File.WriteAllText(file, script);
                Console.WriteLine(RaceResult.Header);
                Console.WriteLine(r.ToCsv());
                return 0;
            }
            case "--help" or "-h": Console.WriteLine(Usage); return 0;
            default: throw new ArgumentException($"unknown option {args[i]}");
        }
    }
    if (seeds < 1 || workers < 1) throw new ArgumentException("--seeds and --workers take 1 or more");
}
catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
{
    Console.Error.WriteLine($"lab: {e.Message}");
    Console.Error.WriteLine(Usage);
    return 2;
}

Directory.CreateDirectory(outDir);
List<RaceResult> results;
if (chart != null) results = Report.ReadCsv(chart);
else
{
    var who = players == "all" ? PlayerProfile.All.Select(p => p.name).ToArray() : players.Split(',');
    // Names are checked before any race starts, so a typo ends the run at once instead of part-way
    // through a batch.
    foreach (var p in who)
        if (PlayerProfile.Find(p) == null) { Console.Error.WriteLine($"lab: no player called '{p}'\n{Usage}"); return 2; }
    var levelList = ParseLevels(levels);
    // Two players, two levels and 20 seeds give 2 x 2 x 20 = 80 jobs. The players get the same
    // seeds, which Report.Overlap needs to compare them.
    var jobs = new List<RaceJob>();
    // high levels first: their races are the longest, so the workers finish together
    foreach (int l in levelList.OrderByDescending(l => l))
        foreach (var p in who)
            for (int s = firstSeed; s < firstSeed + seeds; s++) jobs.Add(new RaceJob(p, l, s));
    var runner = RaceRunners.Create(workers);
    var watch = Stopwatch.StartNew();
    var gathered = new List<RaceResult>();
    AnsiConsole.Progress()
        .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new ElapsedTimeColumn(), new RemainingTimeColumn())
        .Start(ctx =>
        {
            var task = ctx.AddTask($"{jobs.Count} races on {Math.Min(workers, jobs.Count)} workers", maxValue: jobs.Count);
            gathered.AddRange(runner.Run(jobs, _ => task.Increment(1)));
        });
    results = gathered;
    Console.WriteLine($"{jobs.Count} races in {watch.Elapsed.TotalSeconds:0.0} s on {Math.Min(workers, jobs.Count)} workers");
    Report.WriteCsv(Path.Combine(outDir, $"{name}.csv"), results);
}
using (var md = new StreamWriter(Path.Combine(outDir, $"{name}-table.md")))
{
    Report.PrintTable(results, md);
    md.WriteLine();
    foreach (var line in Report.Goals(results)) md.WriteLine("- " + line);
}
foreach (var line in Report.Goals(results)) Console.WriteLine(line);
Charts.Write(results, outDir, name, title);
Console.WriteLine($"wrote {outDir}/{name}.csv, {name}-table.md, {name}-win-rate.png, {name}-knockouts.png");
return 0;

static List<int> ParseLevels(string text)
{
    var list = new List<int>();
    foreach (var part in text.Split(','))
    {
        int dash = part.IndexOf('-');
        // A dash at index 0 is a minus sign, not a range: "-5" is parsed as -5 and then refused by
        // the check for levels below 2.
        if (dash > 0)
        {
            int a = int.Parse(part[..dash], CultureInfo.InvariantCulture), b = int.Parse(part[(dash + 1)..], CultureInfo.InvariantCulture);
            // Both ends are included, so "2-4" adds 2, 3 and 4; a range that ends below its start
            // adds nothing.
            for (int l = a; l <= b; l++) list.Add(l);
        }
        else list.Add(int.Parse(part, CultureInfo.InvariantCulture));
    }
    if (list.Any(l => l < 2)) throw new ArgumentException("levels start at 2 (level 1 is the tutorial)");
    // Overlapping parts such as "2-4,3" would otherwise queue the same races twice.
    return list.Distinct().ToList();
}
