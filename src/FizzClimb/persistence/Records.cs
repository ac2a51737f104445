using System.Globalization;
using System.Text;

namespace FizzClimb.persistence;

/// <summary>A level's best results: its fastest win and the most coins a race on it paid out.</summary>
public struct LevelBest
{
    /// <summary>The fastest finish in milliseconds; 0 when the level was never won.</summary>
    public int bestMillis;
    public bool hasCoins;
    public int mostCoins;
}

/// <summary>
/// The player's records: the best results per level and the overall counts. Kept in a text file of their own,
/// one value a line, so that losing or resetting the save never takes them along, and a damaged one costs only
/// itself.
/// </summary>
public sealed class Records
{
    public const string FileName = "records.txt";
    public const string Header = "fizzclimb-records 1";
    /// <summary>A line per level for every level the game has: far below this.</summary>
    public const int MaxFileBytes = 4 << 20;
    public const string NoValue = "-";

    public int racesRun, wins, knockOuts;
    public long coinsEarned;
    public readonly SortedDictionary<int, LevelBest> levels = new();

    public byte[] Encode()
    {
        var sb = new StringBuilder();
        sb.Append(Header).Append('\n');
        sb.Append("races ").Append(Text(racesRun)).Append('\n');
        sb.Append("wins ").Append(Text(wins)).Append('\n');
        sb.Append("knockouts ").Append(Text(knockOuts)).Append('\n');
        sb.Append("coins ").Append(coinsEarned.ToString(CultureInfo.InvariantCulture)).Append('\n');
        foreach (var (level, best) in levels)
        {
            sb.Append("best ").Append(Text(level)).Append(' ')
                .Append(best.bestMillis > 0 ? Text(best.bestMillis) : NoValue).Append(' ')
                .Append(best.hasCoins ? Text(best.mostCoins) : NoValue).Append('\n');
        }
        return Encoding.UTF8.GetBytes(sb.ToString());
    }

    /// <summary>Reads what <see cref="Encode"/> wrote; anything else, in any line, makes the whole file unreadable.</summary>
    public static bool TryDecode(string text, out Records records, out string? problem)
    {
        records = new Records();
        problem = null;
        var lines = text.Split('\n');
        if (lines.Length == 0 || lines[0].TrimEnd('\r') != Header)
        {
            problem = "not a records file";
            return false;
        }
        for (int i = 1; i < lines.Length; i++)
        {
            var line = lines[i].TrimEnd('\r');
            if (line.Length == 0) continue;
            var parts = line.Split(' ');
            bool ok = parts[0] switch
            {
                "races" => parts.Length == 2 && Count(parts[1], out records.racesRun),
                "wins" => parts.Length == 2 && Count(parts[1], out records.wins),
                "knockouts" => parts.Length == 2 && Count(parts[1], out records.knockOuts),
                "coins" => parts.Length == 2 && long.TryParse(parts[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out records.coinsEarned),
                "best" => parts.Length == 4 && Best(parts, records),
                _ => false,
            };
            if (!ok)
            {
                problem = $"line {i + 1} is not a record";
                return false;
            }
        }
        return true;
    }

    private static bool Best(string[] parts, Records records)
    {
        if (!Count(parts[1], out int level) || level < 1 || level > SaveManager.MaxLevel || records.levels.ContainsKey(level)) return false;
        var best = new LevelBest();
        if (parts[2] != NoValue && (!Count(parts[2], out best.bestMillis) || best.bestMillis == 0)) return false;
        if (parts[3] != NoValue)
        {
            if (!int.TryParse(parts[3], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out best.mostCoins)) return false;
            best.hasCoins = true;
        }
        records.levels[level] = best;
        return true;
    }

    private static bool Count(string s, out int value) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out value);

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
