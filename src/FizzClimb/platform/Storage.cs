namespace FizzClimb.platform;

/// <summary>The persistent data directory and safe file writes in it.</summary>
public sealed class Storage
{
    public Storage(string directory) => this.directory = directory;

    public string directory { get; }

    public string PathOf(string fileName) => System.IO.Path.Combine(directory, fileName);

    /// <summary>--data-dir, else $FIZZCLIMB_DATA, else the user's data folder.</summary>
    public static string DefaultDirectory()
    {
        var env = Environment.GetEnvironmentVariable("FIZZCLIMB_DATA");
        if (!string.IsNullOrWhiteSpace(env)) return env;
        // the path only: making the folder (or saying why it cannot be made) is the caller's business
        var baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData,
            Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(baseDir))
            baseDir = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return System.IO.Path.Combine(baseDir, "fizzclimb");
    }

    /// <summary>
    /// Writes a temporary file beside the target, flushes it to disk and renames it over the target,
    /// so a crash mid-write leaves either the old file or the new one, never a torn one.
    /// </summary>
    public void WriteAtomic(string fileName, ReadOnlySpan<byte> bytes)
    {
        Directory.CreateDirectory(directory);
        string target = PathOf(fileName);
        string temp = target + ".tmp";
        using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        File.Move(temp, target, overwrite: true);
    }

    /// <summary>Moves an unreadable file aside to NAME.bad (the newest one kept) rather than losing it.</summary>
    public string KeepAside(string fileName)
    {
        string source = PathOf(fileName);
        string bad = source + ".bad";
        File.Move(source, bad, overwrite: true);
        return bad;
    }
}
