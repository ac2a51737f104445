using FizzClimb.persistence;
using FizzClimb.platform;
using FizzClimb.Desktop.files;
using FizzClimb.Desktop.window;

namespace FizzClimb.Desktop;

/// <summary>
/// Where --trace and --screenshot may write: a regular file or a new one, never one of the game's own files in
/// its data folder (a trace or a picture written there would wipe the save). Checked before the folder is
/// claimed, so a refusal writes nothing.
/// </summary>
public static class OutputTarget
{
    /// <summary>The files the game keeps in its data folder; their .tmp and .bad copies are its own too.</summary>
    public static readonly string[] OwnedNames = [SaveManager.FileName, Records.FileName, Preferences.FileName, WindowState.FileName, DataFolderLock.FileName];

    /// <summary>Why <paramref name="path"/> cannot take the output, or null.</summary>
    public static string? Problem(string path, string dataDir)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"it is not a usable path ({e.Message})";
        }
        switch (RegularFileReader.KindOf(full))
        {
            case FileKind.Directory: return "it is a folder, not a file";
            case FileKind.Other:
                return new FileInfo(full).LinkTarget is { } target
                    ? $"it is a link to '{target}', which is missing or not a regular file"
                    : "it is not a regular file (a FIFO, a device or a socket)";
        }
        string? folder = Path.GetDirectoryName(full);
        if (folder == null) return "it names no file";
        // a missing folder is made when the file is (the data folder, say); a file further up means it never can be
        for (var up = folder; up != null && !Directory.Exists(up); up = Path.GetDirectoryName(up))
            if (File.Exists(up) || RegularFileReader.KindOf(up) != FileKind.Missing) return $"no folder can be made for it, as '{up}' is not a folder";
        string name = Path.GetFileName(RealPath(full) ?? full);
        string realFolder = RealPath(folder) ?? folder;
        string realData = RealPath(dataDir) ?? Path.GetFullPath(dataDir);
        // the link's target is what would be written: its folder counts, not the link's
        if (RealPath(full) is { } realFile) realFolder = Path.GetDirectoryName(realFile) ?? realFolder;
        if (SameFolder(realFolder, realData) && IsOwnedName(name))
            return $"it is the game's own file '{name}' in the data folder";
        return null;
    }

    /// <summary>One of the game's files or a temporary or set-aside copy of one: NAME, NAME.tmp, NAME.bad, NAME.bad.N.</summary>
    public static bool IsOwnedName(string name)
    {
        var cmp = OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase;
        foreach (var owned in OwnedNames)
        {
            if (!name.StartsWith(owned, cmp)) continue;
            var rest = name.AsSpan(owned.Length);
            if (rest.IsEmpty || rest.Equals(".tmp", cmp) || rest.Equals(".bad", cmp)) return true;
            if (rest.StartsWith(".bad.", cmp) && rest.Length > 5 && int.TryParse(rest[5..], out _)) return true;
        }
        return false;
    }

    private static bool SameFolder(string a, string b) =>
        string.Equals(Path.TrimEndingDirectorySeparator(a), Path.TrimEndingDirectorySeparator(b),
            OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase);

    /// <summary>The path with every link resolved, or null when it does not exist or cannot be asked.</summary>
    private static string? RealPath(string path) => OperatingSystem.IsWindows() ? null : Libc.RealPath(path);
}
