namespace FizzClimb.Desktop;

/// <summary>
/// One copy of the game per data folder: a lock file in the folder, held open and locked by the system for as
/// long as the game runs. The system lets go of it when the process ends, however it ends, so a crash never
/// leaves a stale lock behind.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "fizzclimb.lock";

    private readonly FileStream _file;

    private DataFolderLock(FileStream file) => _file = file;

    /// <summary>
    /// Makes sure <paramref name="folder"/> is a folder the game can write to (making it if it is missing) and
    /// takes its lock. On a refusal returns null, with why in <paramref name="refusal"/> and the exit code
    /// (1: another copy runs there; 2: the folder cannot be used). A refused folder is left as it was.
    /// </summary>
    public static DataFolderLock? Claim(string folder, out string refusal, out int exitCode)
    {
        exitCode = 2;
        refusal = "";
        var problem = DataFolderCheck.Prepare(folder);
        if (problem != null)
        {
            refusal = problem;
            return null;
        }
        string path = Path.Combine(folder, FileName);
        if (Directory.Exists(path))
        {
            refusal = $"a folder '{path}' stands where the game keeps its lock file";
            return null;
        }
        bool existed = File.Exists(path);
        FileStream file;
        try
        {
            // FileShare.None is an exclusive lock on the open file (flock on Unix, a sharing lock on Windows)
            file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (HeldElsewhere(e))
        {
            refusal = "the game is already running with this data folder (another copy holds its lock file); close it first, or choose another folder with --data-dir";
            exitCode = 1;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            refusal = existed ? $"its lock file '{path}' cannot be opened: {DataFolderCheck.Reason(e)}"
                : $"the folder cannot be written to: {DataFolderCheck.Reason(e)}";
            return null;
        }
        // the lock file may be there from an earlier run while the folder no longer takes new files
        problem = DataFolderCheck.Writable(folder);
        if (problem != null)
        {
            file.Dispose();
            refusal = problem;
            return null;
        }
        return new DataFolderLock(file);
    }

    private static bool HeldElsewhere(IOException e) => e.GetType() == typeof(IOException) &&
        (e.HResult == 11 /* EWOULDBLOCK, from flock */ || e.HResult == unchecked((int)0x80070020) /* sharing violation */ ||
         e.HResult == unchecked((int)0x80070021) /* lock violation */);

    public void Dispose() => _file.Dispose();
}
