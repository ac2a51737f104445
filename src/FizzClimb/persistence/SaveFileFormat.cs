using System.Diagnostics.CodeAnalysis;
using System.Text;
using static FizzClimb.persistence.NrbfCodes;

namespace FizzClimb.persistence;

/// <summary>
/// Reads and writes the save file: one <see cref="Save"/> in the .NET binary object-graph format (MS-NRBF).
/// Writing is done by hand, byte for byte as the classic serialiser lays out this class; reading walks the
/// records by hand too (<see cref="SaveFileReader"/>) and never loads a type named by the file.
/// </summary>
public static class SaveFileFormat
{
    /// <summary>The library named in every file we write. Readers accept any name.</summary>
    public const string LibraryName = "FizzClimb, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";

    public const string ClassName = "Save";

    /// <summary>More skins than any catalogue will hold; stops a damaged length from costing memory.</summary>
    public const int MaxUnlockedSkins = 4096;

    /// <summary>A real save is a few hundred bytes; anything past this is not one of ours.</summary>
    public const int MaxFileBytes = 1 << 20;

    // Ids as the classic serialiser hands them out: the root first, then its library, then the list.
    private const int RootId = 1;
    private const int LibraryId = 2;
    private const int ArrayId = 3;

    public static byte[] Encode(Save save)
    {
        ArgumentNullException.ThrowIfNull(save);
        List<bool>? flags = save.unlockedSkins;
        // Refuse to write what we would refuse to read: a file that cannot be loaded loses everything.
        if (flags is { Count: > MaxUnlockedSkins })
            throw new ArgumentOutOfRangeException(nameof(save),
                $"unlockedSkins holds {flags.Count} flags; a save file holds at most {MaxUnlockedSkins}.");

        using var buffer = new MemoryStream(256);
        using (var w = new BinaryWriter(buffer, new UTF8Encoding(false), leaveOpen: true))
        {
            w.Write(SerializedStreamHeader);
            w.Write(RootId);
            w.Write(-1); // header id
            w.Write(1);  // major version
            w.Write(0);  // minor version

            w.Write(BinaryLibrary);
            w.Write(LibraryId);
            w.Write(LibraryName); // BinaryWriter's 7-bit length prefix is the format's own

            w.Write(ClassWithMembersAndTypes);
            w.Write(RootId);
            w.Write(ClassName);
            var members = SaveFileSchema.Save.members;
            w.Write(members.Length);
            foreach (var member in members) w.Write(member.name);
            foreach (var member in members) w.Write(member.binaryType);
            foreach (var member in members) w.Write(member.primitive);
            w.Write(LibraryId);

            w.Write(save.numberOfCoins);
            if (flags is null)
            {
                w.Write(ObjectNull);
            }
            else
            {
                w.Write(MemberReference);
                w.Write(ArrayId);
            }
            w.Write(save.currentLevel);
            w.Write(save.currentSkinId);
            w.Write(RawDateTime(save.lastLoginDay));
            w.Write(save.currentLoginDay);

            if (flags is not null)
            {
                w.Write(ArraySinglePrimitive);
                w.Write(ArrayId);
                w.Write(flags.Count);
                w.Write(PrimitiveBoolean);
                foreach (bool flag in flags) w.Write(flag);
            }

            w.Write(MessageEnd);
        }
        return buffer.ToArray();
    }

    /// <summary>Ticks in the low 62 bits, the kind in the top two; unlike ToBinary, no time-zone shift.</summary>
    private static ulong RawDateTime(DateTime value) => (ulong)value.Ticks | ((ulong)value.Kind << 62);

    public static bool TryDecode(ReadOnlySpan<byte> data, [NotNullWhen(true)] out Save? save,
        [NotNullWhen(false)] out string? error) => TryDecode(data, out save, out error, out _);

    /// <summary>As the other; <paramref name="note"/> says what was read leniently (flag bytes other than 0 or 1), or is null.</summary>
    public static bool TryDecode(ReadOnlySpan<byte> data, [NotNullWhen(true)] out Save? save,
        [NotNullWhen(false)] out string? error, out string? note)
    {
        save = null;
        note = null;
        if (data.Length > MaxFileBytes)
        {
            error = TooLarge;
            return false;
        }
        byte[] bytes;
        try
        {
            bytes = data.ToArray();
        }
        catch (OutOfMemoryException)
        {
            error = "the save file could not be read: out of memory";
            return false;
        }
        return Decoded(bytes, out save, out error, out note);
    }

    private static bool Decoded(byte[] bytes, [NotNullWhen(true)] out Save? save, [NotNullWhen(false)] out string? error,
        out string? note)
    {
        error = SaveFileReader.TryRead(bytes, out save, out int oddFlags);
        note = oddFlags == 0 ? null
            : $"it holds {oddFlags} skin flag byte{(oddFlags == 1 ? "" : "s")} other than 0 or 1, read as unlocked";
        return error is null && save is not null;
    }

    /// <summary>Reads one save from the rest of <paramref name="stream"/>; false and a message when it is not one.</summary>
    public static bool TryDecode(Stream stream, [NotNullWhen(true)] out Save? save,
        [NotNullWhen(false)] out string? error)
    {
        ArgumentNullException.ThrowIfNull(stream);
        save = null;
        byte[] bytes;
        try
        {
            if (!TryReadCapped(stream, out bytes))
            {
                error = TooLarge;
                return false;
            }
        }
        catch (Exception e) when (e is IOException or NotSupportedException or ObjectDisposedException
                                      or UnauthorizedAccessException)
        {
            error = $"the save file could not be read: {e.Message}";
            return false;
        }
        catch (OutOfMemoryException)
        {
            error = "the save file could not be read: out of memory";
            return false;
        }
        return Decoded(bytes, out save, out error, out _);
    }

    private const string TooLarge = "the save file is too large to be a save";

    private static bool TryReadCapped(Stream stream, out byte[] bytes)
    {
        using var buffered = new MemoryStream();
        byte[] chunk = new byte[8192];
        int read;
        bytes = [];
        while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffered.Length + read > MaxFileBytes) return false;
            buffered.Write(chunk, 0, read);
        }
        bytes = buffered.ToArray();
        return true;
    }
}
