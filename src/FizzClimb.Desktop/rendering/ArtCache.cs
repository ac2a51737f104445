using System.Buffers;
using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using FizzClimb.platform;

namespace FizzClimb.Desktop.rendering;

/// <summary>
/// The finished art (the atlas's full-size level) kept in the user's cache folder, so a start needs no painting.
/// The file is keyed by what paints it: <see cref="Version"/>, a hash of the painting code and the font taken
/// when the program was built (<see cref="ArtSource.Hash"/>: any change to a file under rendering/ or to the
/// font repaints), and the atlas's size and list of pictures; the key names the file. A file of the wrong size, key or pixel hash is
/// repainted and written again; nothing about a bad cache stops the game. It is written to a temporary file
/// and renamed into place, so a reader sees a whole file or none.
/// </summary>
internal static class ArtCache
{
    /// <summary>Raise to repaint every cache when the painting changes in a way the sources do not show.</summary>
    public const int Version = 1;
    /// <summary>
    /// The file of an atlas with that key: one a key, so builds that paint differently (two versions, or a
    /// developer's branches) each keep theirs instead of painting over each other's.
    /// </summary>
    public static string FileName(ulong key) => $"art-{key:x16}.bin";

    /// <summary>Cache files kept beside the newest one written; older ones are removed.</summary>
    public const int OthersKept = 1;
    private static ReadOnlySpan<byte> Magic => "FZCLART\n"u8;
    private const int HeaderBytes = 8 + 4 + 4 + 4 + 8 + 8;

    /// <summary>
    /// The cache folder: $FIZZCLIMB_CACHE, else $XDG_CACHE_HOME/fizzclimb or ~/.cache/fizzclimb on Linux,
    /// ~/Library/Caches/fizzclimb on macOS, the local application data's fizzclimb\cache on Windows; null
    /// when none can be named.
    /// </summary>
    public static string? Folder()
    {
        var own = Environment.GetEnvironmentVariable("FIZZCLIMB_CACHE");
        if (!string.IsNullOrWhiteSpace(own)) return own;
        if (OperatingSystem.IsWindows())
        {
            var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
            return string.IsNullOrEmpty(local) ? null : Path.Combine(local, "fizzclimb", "cache");
        }
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        if (OperatingSystem.IsMacOS()) return string.IsNullOrEmpty(home) ? null : Path.Combine(home, "Library", "Caches", "fizzclimb");
        var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        // a relative XDG_CACHE_HOME is not to be trusted: ignored, as desktops do
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "fizzclimb");
        return string.IsNullOrEmpty(home) ? null : Path.Combine(home, ".cache", "fizzclimb");
    }

    /// <summary>The key of an atlas of that size holding those pictures, painted by this build.</summary>
    public static ulong Key(int width, int height, IReadOnlyList<ArtPiece> pieces)
    {
        var sb = new StringBuilder();
        sb.Append(Version).Append('|').Append(ArtSource.Hash).Append('|').Append(width).Append('x').Append(height);
        foreach (var p in pieces)
            sb.Append('|').Append(p.name).Append(':').Append(p.width).Append('x').Append(p.height)
                .Append(':').Append(p.designWidth.ToString("R", System.Globalization.CultureInfo.InvariantCulture))
                .Append('x').Append(p.designHeight.ToString("R", System.Globalization.CultureInfo.InvariantCulture));
        return Hash64(Encoding.UTF8.GetBytes(sb.ToString()), Seed);
    }

    private const ulong Seed = 0x9E3779B97F4A7C15;

    /// <summary>
    /// A 64-bit hash of the bytes carried on from <paramref name="state"/>: fast, for telling damage, not for
    /// secrets. Spans of whole 8-byte words hash the same however they are split.
    /// </summary>
    public static ulong Hash64(ReadOnlySpan<byte> bytes, ulong state)
    {
        var words = MemoryMarshal.Cast<byte, ulong>(bytes);
        ulong h = state;
        for (int i = 0; i < words.Length; i++)
        {
            h ^= words[i] * 0xC2B2AE3D27D4EB4F;
            h = BitOperations.RotateLeft(h, 31) * 0x9E3779B97F4A7C15;
        }
        for (int i = words.Length * 8; i < bytes.Length; i++) h = (h ^ bytes[i]) * 0x100000001B3;
        return h;
    }

    /// <summary>
    /// Opens the cache for an atlas of <paramref name="width"/> x <paramref name="height"/> RGBA pixels with
    /// that key; null (and why, for a log line, unless the file is simply not there) when it cannot be used.
    /// </summary>
    public static Reader? Open(string? folder, ulong key, int width, int height, out string? problem)
    {
        problem = null;
        if (folder == null) return null;
        string path = Path.Combine(folder, FileName(key));
        FileStream? stream = null;
        try
        {
            var kind = RegularFileReader.KindOf(path);
            if (kind == FileKind.Missing) return null;
            if (kind != FileKind.Regular)
            {
                problem = "it is not a regular file";
                return null;
            }
            stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
            long expected = HeaderBytes + (long)width * height * 4;
            if (stream.Length != expected)
            {
                problem = $"it holds {stream.Length} bytes, not {expected}";
                stream.Dispose();
                return null;
            }
            Span<byte> header = stackalloc byte[HeaderBytes];
            stream.ReadExactly(header);
            if (!header[..8].SequenceEqual(Magic) || BinaryPrimitives.ReadInt32LittleEndian(header[8..]) != Version ||
                BinaryPrimitives.ReadInt32LittleEndian(header[12..]) != width || BinaryPrimitives.ReadInt32LittleEndian(header[16..]) != height ||
                BinaryPrimitives.ReadUInt64LittleEndian(header[20..]) != key)
            {
                problem = "it was painted by another version";
                stream.Dispose();
                return null;
            }
            return new Reader(stream, BinaryPrimitives.ReadUInt64LittleEndian(header[28..]));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            stream?.Dispose();
            problem = e.Message;
            return null;
        }
    }

    /// <summary>
    /// Fills <paramref name="target"/> from the cache, a band at a time; false (with a log line when a file was
    /// there) when it must be painted: every row is then painted over whatever was read.
    /// </summary>
    public static unsafe bool TryLoad(MippedTexture target, string? folder, ulong key, int width, int height, DebugLog? log)
    {
        using var reader = Open(folder, key, width, height, out var problem);
        if (reader == null)
        {
            if (problem != null) log?.Log($"art cache: painting the art again ({problem})");
            return false;
        }
        const int Rows = 64; // on the texture's grid of 32 rows, as the atlas's height is
        byte* band = (byte*)NativeMemory.Alloc((nuint)(width * Rows * 4));
        try
        {
            for (int top = 0; top < height; top += Rows)
            {
                int rows = Math.Min(Rows, height - top);
                if (!reader.Read(new Span<byte>(band, width * rows * 4))) break;
                target.Upload(0, top, width, rows, band);
            }
        }
        finally
        {
            NativeMemory.Free(band);
        }
        if (reader.Intact) return true;
        log?.Log("art cache: painting the art again (the file is damaged)");
        return false;
    }

    /// <summary>Starts a new cache file beside the old one; null (with a log line) when the folder cannot take it.</summary>
    public static Writer? Create(string? folder, ulong key, int width, int height, DebugLog? log)
    {
        var writer = Create(folder, key, width, height, out var problem);
        if (problem != null) log?.Log($"art cache: not kept ({problem})");
        return writer;
    }

    public static Writer? Create(string? folder, ulong key, int width, int height, out string? problem)
    {
        problem = null;
        if (folder == null) return null;
        string target = Path.Combine(folder, FileName(key));
        // a name of its own per process: two copies starting at once never write into one file
        string temp = $"{target}.{Environment.ProcessId}.tmp";
        try
        {
            Directory.CreateDirectory(folder);
            if (RegularFileReader.KindOf(temp) != FileKind.Missing) File.Delete(temp);
            var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 1);
            return new Writer(stream, temp, target, key, width, height);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>The pixels of a cache file, read a band at a time and checked against the header's hash at the end.</summary>
    public sealed class Reader : IDisposable
    {
        private readonly FileStream _stream;
        private readonly ulong _expected;
        private ulong _hash = Seed;

        internal Reader(FileStream stream, ulong expected)
        {
            _stream = stream;
            _expected = expected;
        }

        /// <summary>Fills <paramref name="into"/> with the next pixels; false when the file cannot be read.</summary>
        public bool Read(Span<byte> into)
        {
            try
            {
                _stream.ReadExactly(into);
            }
            catch (Exception e) when (e is IOException or EndOfStreamException)
            {
                return false;
            }
            _hash = Hash64(into, _hash);
            return true;
        }

        /// <summary>Whether every pixel read matches the hash the file was written with.</summary>
        public bool Intact => _hash == _expected && _stream.Position == _stream.Length;

        public void Dispose() => _stream.Dispose();
    }

    /// <summary>
    /// A cache file being written a band at a time; renamed into place by <see cref="Commit"/>, removed
    /// otherwise. The hashing and writing happen on another thread, a few bands behind the painting, so the
    /// first start costs no more than painting did.
    /// </summary>
    public sealed class Writer : IDisposable
    {
        private const int BandsQueued = 4;
        private readonly FileStream _stream;
        private readonly string _temp, _target;
        private readonly ulong _key;
        private readonly int _width, _height;
        private readonly BlockingCollection<(byte[] bytes, int length)> _queue = new(BandsQueued);
        private readonly Task _writing;
        private ulong _hash = Seed;
        private volatile bool _failed;
        private bool _done;

        internal Writer(FileStream stream, string temp, string target, ulong key, int width, int height)
        {
            (_stream, _temp, _target, _key, _width, _height) = (stream, temp, target, key, width, height);
            try
            {
                _stream.Write(HeaderFor(0));
            }
            catch (IOException)
            {
                _failed = true;
            }
            _writing = Task.Run(WriteQueued);
        }

        private void WriteQueued()
        {
            foreach (var (bytes, length) in _queue.GetConsumingEnumerable())
            {
                try
                {
                    if (!_failed)
                    {
                        _hash = Hash64(bytes.AsSpan(0, length), _hash);
                        _stream.Write(bytes, 0, length);
                    }
                }
                catch (IOException)
                {
                    _failed = true; // a full disk costs the cache, never the start
                }
                finally
                {
                    ArrayPool<byte>.Shared.Return(bytes);
                }
            }
        }

        /// <summary>Waits for the bands handed over to be written.</summary>
        private void Drain()
        {
            if (!_queue.IsAddingCompleted) _queue.CompleteAdding();
            _writing.Wait();
        }

        private byte[] HeaderFor(ulong hash)
        {
            var h = new byte[HeaderBytes];
            Magic.CopyTo(h);
            BinaryPrimitives.WriteInt32LittleEndian(h.AsSpan(8), Version);
            BinaryPrimitives.WriteInt32LittleEndian(h.AsSpan(12), _width);
            BinaryPrimitives.WriteInt32LittleEndian(h.AsSpan(16), _height);
            BinaryPrimitives.WriteUInt64LittleEndian(h.AsSpan(20), _key);
            BinaryPrimitives.WriteUInt64LittleEndian(h.AsSpan(28), hash);
            return h;
        }

        /// <summary>Hands over the next pixels (copied: the caller may reuse its buffer at once).</summary>
        public void Write(ReadOnlySpan<byte> pixels)
        {
            if (_failed || _queue.IsAddingCompleted) return;
            var copy = ArrayPool<byte>.Shared.Rent(pixels.Length);
            pixels.CopyTo(copy);
            _queue.Add((copy, pixels.Length));
        }

        /// <summary>Puts the finished file in place; false (and why) when it could not be.</summary>
        public bool Commit(out string? problem)
        {
            problem = null;
            _done = true;
            Drain();
            try
            {
                if (_failed || _stream.Position != HeaderBytes + (long)_width * _height * 4)
                    throw new IOException("the file could not be written whole");
                _stream.Position = 0;
                _stream.Write(HeaderFor(_hash));
                _stream.Dispose();
                File.Move(_temp, _target, overwrite: true);
                RemoveOlder(Path.GetDirectoryName(_target)!, _target);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem = e.Message;
                Discard();
                return false;
            }
        }

        /// <summary>Keeps <see cref="OthersKept"/> other cache files, the most recently written, beside the new one.</summary>
        private static void RemoveOlder(string folder, string kept)
        {
            try
            {
                var others = new DirectoryInfo(folder).GetFiles("art-*.bin")
                    .Where(f => f.FullName != Path.GetFullPath(kept) && f.LinkTarget == null)
                    .OrderByDescending(f => f.LastWriteTimeUtc).Skip(OthersKept);
                foreach (var f in others) f.Delete();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // an old cache left behind costs disk space only
            }
        }

        private void Discard()
        {
            _stream.Dispose();
            try { File.Delete(_temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }

        public void Dispose()
        {
            if (!_done)
            {
                Drain();
                Discard();
            }
            _done = true;
            _queue.Dispose();
        }
    }
}
