/*
 * Exercises ArtCache on real files in a temporary folder that belongs to one test instance and is
 * deleted by Dispose. Store takes a picture through Create, Write and Commit, and Load takes it
 * back through Open, Read and Intact, giving null if any of these refuses. Most tests store a
 * picture, then disturb the file, the request or a second write, and judge by what Load returns.
 * The last one needs no file and compares computed keys.
 */
using System.Diagnostics;
using FizzClimb.Desktop.rendering;

namespace FizzClimb.Tests.desktop.rendering;

/// <summary>The art cache's file: what is written reads back whole, and anything else is refused without throwing.</summary>
public sealed class ArtCacheTests : IDisposable
{
    private const int W = 16, H = 4;
    private const ulong Key = 0x1234;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "fizzclimb-artcache-" + Guid.NewGuid().ToString("N"));
    private string CachePath => Path.Combine(_dir, ArtCache.FileName(Key));

    public void Dispose()
    {
        // A test that stores nothing never has the folder, and the DirectoryNotFoundException this
        // raises is an IOException, so it is swallowed too.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private static byte[] Pixels(int seed)
    {
        // 16 * 4 pixels of 4 bytes make 256 bytes; the same seed gives the same bytes, so
        // different seeds tell pictures apart.
        var p = new byte[W * H * 4];
        new Random(seed).NextBytes(p);
        return p;
    }

    private void Store(byte[] pixels, ulong key = Key)
    {
        using var w = ArtCache.Create(_dir, key, W, H, out var problem);
        Assert.NotNull(w);
        // in two bands, as the atlas writes it
        w.Write(pixels.AsSpan(0, pixels.Length / 2));
        w.Write(pixels.AsSpan(pixels.Length / 2));
        Assert.True(w.Commit(out problem), problem);
        // each store a minute after the last, as caches are written in runs apart: the file system's clock is
        // coarse, and files written back to back on a fast machine share a time, so "newest" would be a toss-up
        File.SetLastWriteTimeUtc(Path.Combine(_dir, ArtCache.FileName(key)), _clock = _clock.AddMinutes(1));
    }

    /// <summary>
    /// Starting a day back keeps the stamped files older than one just committed, which bears the
    /// real time until Store stamps it.
    /// </summary>
    private DateTime _clock = DateTime.UtcNow.AddDays(-1);

    /// <summary>The pixels read back through a band size other than the writer's, or null when refused.</summary>
    private byte[]? Load(ulong key, int width, int height, out string? problem)
    {
        using var r = ArtCache.Open(_dir, key, width, height, out problem);
        if (r == null) return null;
        var back = new byte[width * height * 4];
        // Reads one row of width * 4 bytes at a time, 64 for the usual size against the writer's
        // 128. Intact is asked only after the last row, when the whole picture has been read.
        for (int at = 0; at < back.Length; at += width * 4)
            if (!r.Read(back.AsSpan(at, width * 4))) return null;
        return r.Intact ? back : null;
    }

    [Fact]
    public void WhatIsWritten_ReadsBackWhole_AndLeavesNoTemporaryFile()
    {
        var pixels = Pixels(1);
        Store(Pixels(2));
        Store(pixels); // over an older cache
        Assert.Equal(pixels, Load(Key, W, H, out _));
        Assert.Equal([ArtCache.FileName(Key)], Directory.GetFiles(_dir).Select(Path.GetFileName));
    }

    [Fact]
    public void EachKeyHasItsFile_AndOnlyTheNewestOtherIsKept()
    {
        Store(Pixels(1), key: 1);
        Store(Pixels(2), key: 2);
        var two = Pixels(3);
        Store(two, key: 3);
        Store(Pixels(4), key: 4);
        // The stamps rise with each store, so once 4 is written, 3 is the newest of the others: 3
        // and 4 stay, 1 and 2 are gone.
        Assert.Null(Load(1, W, H, out _));
        Assert.Null(Load(2, W, H, out _));
        Assert.Equal(two, Load(3, W, H, out _));
        Assert.Equal(2, Directory.GetFiles(_dir).Length);
    }

    public static TheoryData<string> Damage => new() { "flipped pixel", "flipped header", "truncated", "longer", "empty", "other key", "other size", "folder", "fifo" };

    [Theory]
    [MemberData(nameof(Damage))]
    public void AnythingButTheFileWritten_IsRefused(string damage)
    {
        Store(Pixels(1));
        ulong key = Key;
        int width = W, height = H;
        var bytes = File.ReadAllBytes(CachePath);
        switch (damage)
        {
            case "flipped pixel": bytes[^5] ^= 0x40; File.WriteAllBytes(CachePath, bytes); break;
            case "flipped header": bytes[30] ^= 1; File.WriteAllBytes(CachePath, bytes); break;
            case "truncated": File.WriteAllBytes(CachePath, bytes[..^1]); break;
            case "longer": File.WriteAllBytes(CachePath, [.. bytes, 0]); break;
            case "empty": File.WriteAllBytes(CachePath, []); break;
            case "other key": key++; break;
            // Swapping to 4 x 16 leaves the byte count at 256, so the length alone cannot give the
            // mismatch away.
            case "other size": (width, height) = (H, W); break;
            // The file has to go first, since a directory cannot be created under a name a file
            // holds.
            case "folder": File.Delete(CachePath); Directory.CreateDirectory(CachePath); break;
            case "fifo":
                if (!OperatingSystem.IsLinux()) return;
                File.Delete(CachePath);
                // Opening a FIFO for reading normally waits for a writer, and none ever comes
                // here, so a plain open would hang the test.
                Process.Start("mkfifo", [CachePath])!.WaitForExit();
                break;
        }
        Assert.Null(Load(key, width, height, out _)); // and does not block on a FIFO
    }

    [Fact]
    public void NoFile_IsNoProblem_AndAWriteLeftUnfinished_KeepsTheOldCache()
    {
        Assert.Null(ArtCache.Open(_dir, Key, W, H, out var problem));
        // A null reader with a null problem means simply no cache yet; damage is not the only
        // reason for null.
        Assert.Null(problem);
        var pixels = Pixels(3);
        Store(pixels);
        using (var w = ArtCache.Create(_dir, Key, W, H, out _))
        {
            // 64 of the 256 bytes, a quarter of the picture.
            w!.Write(Pixels(4).AsSpan(0, 64));
            Assert.False(w.Commit(out problem)); // short of the atlas's size
            Assert.NotNull(problem);
        }
        // All 256 bytes are written this time, so only the missing Commit keeps them from
        // replacing the old cache.
        using (var w = ArtCache.Create(_dir, Key, W, H, out _)) w!.Write(Pixels(5)); // never committed
        Assert.Equal(pixels, Load(Key, W, H, out _));
        Assert.Single(Directory.GetFiles(_dir));
    }

    [Fact]
    public void TheKey_FollowsThePictures()
    {
        List<ArtPiece> Pieces(int w) => [new("a", w, 10, 100, 100, _ => { }), new("b", 20, 20, 100, 100, _ => { })];
        ulong k = ArtCache.Key(2048, 64, Pieces(10));
        // The list is built anew for each call, so equal keys must come from the pieces' contents
        // and not from the list object.
        Assert.Equal(k, ArtCache.Key(2048, 64, Pieces(10)));
        Assert.NotEqual(k, ArtCache.Key(2048, 64, Pieces(11)));
        Assert.NotEqual(k, ArtCache.Key(2048, 96, Pieces(10)));
    }
}
