using System.Diagnostics;
using System.Runtime.InteropServices;

namespace FizzClimb.Tests;

/// <summary>
/// Things an unlucky or hostile user can leave where one of our files belongs: a FIFO (opening it blocks), a
/// folder, links to endless, empty or blocking devices, a huge file, a link to nowhere.
/// </summary>
public static class HostileFiles
{
    public const string Fifo = "FIFO";
    public const string Folder = "folder";
    public const string ZeroLink = "link to /dev/zero";
    public const string NullLink = "link to /dev/null";
    public const string RandomLink = "link to /dev/urandom";
    public const string KernelLogLink = "link to /proc/kmsg";
    public const string Huge = "huge file";
    public const string DanglingLink = "link to nowhere";

    public static readonly string[] All = [Fifo, Folder, ZeroLink, NullLink, RandomLink, KernelLogLink, Huge, DanglingLink];

    public static TheoryData<string> Kinds()
    {
        var data = new TheoryData<string>();
        foreach (var kind in All) data.Add(kind);
        return data;
    }

    /// <summary>Puts <paramref name="kind"/> at <paramref name="path"/>; false where this system has no such thing.</summary>
    public static bool Make(string kind, string path)
    {
        bool unix = OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD();
        switch (kind)
        {
            case Folder:
                Directory.CreateDirectory(path);
                File.WriteAllText(Path.Combine(path, "inside.txt"), "something of the user's");
                return true;
            case Huge:
                using (var fs = new FileStream(path, FileMode.CreateNew))
                    fs.SetLength(256L << 20); // sparse where the file system allows
                return true;
            case Fifo:
                if (!unix) return false;
                Assert.Equal(0, mkfifo(path, 0x1B6));
                return true;
            case ZeroLink: return unix && Link(path, "/dev/zero");
            case NullLink: return unix && Link(path, "/dev/null");
            case RandomLink: return unix && Link(path, "/dev/urandom");
            case KernelLogLink: return unix && Link(path, "/proc/kmsg");
            case DanglingLink: return unix && Link(path, path + ".gone");
            default: throw new ArgumentOutOfRangeException(nameof(kind), kind, null);
        }
    }

    /// <summary>True when what <see cref="Make"/> put at <paramref name="path"/> is still there, untouched.</summary>
    public static bool StillThere(string kind, string path) => kind switch
    {
        Folder => File.Exists(Path.Combine(path, "inside.txt")),
        Huge => new FileInfo(path) is { Exists: true, Length: 256L << 20, LinkTarget: null },
        Fifo => File.Exists(path) && new FileInfo(path).LinkTarget == null,
        _ => new FileInfo(path).LinkTarget != null,
    };

    private static bool Link(string path, string target)
    {
        File.CreateSymbolicLink(path, target);
        return true;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);

    /// <summary>Runs <paramref name="work"/>, failing (rather than hanging the run) if it blocks.</summary>
    public static T WithinTimeout<T>(Func<T> work)
    {
        var task = Task.Run(work);
        Assert.True(task.Wait(TimeSpan.FromSeconds(20)), "blocked on a file");
        return task.Result;
    }

    public static void WithinTimeout(Action work) => WithinTimeout(() =>
    {
        work();
        return 0;
    });

    /// <summary>
    /// Makes <paramref name="dir"/> a folder whose entries cannot be renamed or added (read-only for a user,
    /// immutable for root); null where that cannot be done here. Disposing undoes it.
    /// </summary>
    public static IDisposable? ReadOnlyFolder(string dir)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return null;
        if (Environment.UserName != "root")
        {
            var mode = File.GetUnixFileMode(dir);
            File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            return new Undo(() =>
            {
                if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(dir, mode);
            });
        }
        if (!Run("chattr", "+i", dir)) return null;
        var undo = new Undo(() => Run("chattr", "-i", dir));
        try
        {
            File.WriteAllText(Path.Combine(dir, "probe"), "");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return undo; // the folder refuses changes: what the test wants
        }
        File.Delete(Path.Combine(dir, "probe"));
        undo.Dispose();
        return null;
    }

    private static bool Run(string program, params string[] args)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(program, args)
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            });
            if (p == null) return false;
            p.WaitForExit(); // no time limit: a slow chattr on a loaded machine must not quietly skip the case
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    private sealed class Undo(Action undo) : IDisposable
    {
        private Action? _undo = undo;

        public void Dispose()
        {
            _undo?.Invoke();
            _undo = null;
        }
    }
}
