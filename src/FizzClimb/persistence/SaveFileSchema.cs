using System.Text;
using static FizzClimb.persistence.NrbfCodes;

namespace FizzClimb.persistence;

/// <summary>One member of a class the save file may hold: its name and its type in the file.</summary>
internal readonly record struct SchemaMember(string name, byte binaryType, byte primitive)
{
    public readonly byte[] utf8 = Encoding.UTF8.GetBytes(name);
}

/// <summary>The members of a class whose values the reader keeps; a record that names no member types takes them from here.</summary>
internal sealed class ClassSchema(string name, params SchemaMember[] members)
{
    public readonly string name = name;
    public readonly SchemaMember[] members = members;

    /// <summary>The slot of the member whose UTF-8 name is <paramref name="utf8"/>, or -1.</summary>
    public int SlotOf(ReadOnlySpan<byte> utf8)
    {
        for (int i = 0; i < members.Length; i++)
            if (utf8.SequenceEqual(members[i].utf8)) return i;
        return -1;
    }
}

/// <summary>
/// The save's own member table, shared by the writer and the reader, and the mapping from the objects the reader
/// finds in a file onto a <see cref="Save"/>. Only the save and the two system types its values may be boxed in
/// are known; every other class is walked over and dropped.
/// </summary>
internal static class SaveFileSchema
{
    public const int Coins = 0, Skins = 1, Level = 2, SkinId = 3, LoginDate = 4, LoginDay = 5;

    public static readonly ClassSchema Save = new(SaveFileFormat.ClassName,
        new("numberOfCoins", BinaryTypePrimitive, PrimitiveInt32),
        new("unlockedSkins", BinaryTypePrimitiveArray, PrimitiveBoolean),
        new("currentLevel", BinaryTypePrimitive, PrimitiveInt32),
        new("currentSkinId", BinaryTypePrimitive, PrimitiveInt32),
        new("lastLoginDay", BinaryTypePrimitive, PrimitiveDateTime),
        new("currentLoginDay", BinaryTypePrimitive, PrimitiveInt32));

    /// <summary>A boxed Int32 as the platform's serialiser writes one.</summary>
    public static readonly ClassSchema BoxedInt32 = new("System.Int32", new SchemaMember("m_value", BinaryTypePrimitive, PrimitiveInt32));

    /// <summary>A boxed DateTime: its ticks, and the raw 64 bits (ticks and kind) we read.</summary>
    public static readonly ClassSchema BoxedDateTime = new("System.DateTime",
        new("ticks", BinaryTypePrimitive, PrimitiveInt64), new("dateData", BinaryTypePrimitive, PrimitiveUInt64));

    /// <summary>The known class of that name, or null for one whose values are of no use to us.</summary>
    public static ClassSchema? Find(string className) =>
        IsSaveName(className) ? Save
        : className == BoxedInt32.name ? BoxedInt32
        : className == BoxedDateTime.name ? BoxedDateTime
        : null;

    /// <summary>"Save", alone or in a namespace; never nested, generic or qualified by a library.</summary>
    private static bool IsSaveName(string name)
    {
        if (name == SaveFileFormat.ClassName) return true;
        if (!name.EndsWith("." + SaveFileFormat.ClassName, StringComparison.Ordinal)) return false;
        foreach (string part in name.Split('.'))
            if (part.Length == 0 || part.AsSpan().IndexOfAny("+`[]*&, ") >= 0) return false;
        return true;
    }

    // ---- from the objects read to a save ----

    /// <summary>The save the root object holds; <paramref name="oddFlags"/> counts flag bytes other than 0 and 1.</summary>
    public static Save ToSave(SaveFileReader reader, object? root, out int oddFlags)
    {
        oddFlags = 0;
        if (root is not SaveFileReader.ClassObject save)
            throw new DamagedSaveException(root is SaveFileReader.OtherClass other
                ? $"it holds a '{other.name}', not a save"
                : "its root is not an object of a class");
        if (save.schema != Save) throw new DamagedSaveException($"it holds a '{save.name}', not a save");
        var flags = FlagsMember(reader, save, out oddFlags);
        return new Save
        {
            numberOfCoins = Int32Member(reader, save, Coins),
            unlockedSkins = flags,
            currentLevel = Int32Member(reader, save, Level),
            currentSkinId = Int32Member(reader, save, SkinId),
            lastLoginDay = DateMember(reader, save, LoginDate),
            currentLoginDay = Int32Member(reader, save, LoginDay),
        };
    }

    private static SaveFileReader.Value Member(SaveFileReader.ClassObject owner, int slot)
    {
        var value = owner.values[slot];
        if (value.kind == SaveFileReader.ValueKind.Absent)
            throw new DamagedSaveException($"it lacks '{owner.schema.members[slot].name}'");
        return value;
    }

    /// <summary>A primitive of the member's type: in place, or boxed as System.X with its field.</summary>
    private static ulong PrimitiveMember(SaveFileReader reader, SaveFileReader.ClassObject owner, int slot,
        ClassSchema box, int boxSlot)
    {
        var value = Member(owner, slot);
        var member = owner.schema.members[slot];
        if (value.kind == SaveFileReader.ValueKind.Primitive)
        {
            if (value.primitive != member.primitive) throw new DamagedSaveException($"'{member.name}' is of the wrong type");
            return value.bits;
        }
        if (reader.Target(value, member.name) is SaveFileReader.ClassObject boxed && boxed.schema == box)
        {
            var field = boxed.values[boxSlot];
            if (field.kind == SaveFileReader.ValueKind.Primitive && field.primitive == box.members[boxSlot].primitive)
                return field.bits;
        }
        throw new DamagedSaveException($"'{member.name}' is of the wrong type");
    }

    private static int Int32Member(SaveFileReader reader, SaveFileReader.ClassObject owner, int slot) =>
        unchecked((int)(uint)PrimitiveMember(reader, owner, slot, BoxedInt32, 0));

    private static DateTime DateMember(SaveFileReader reader, SaveFileReader.ClassObject owner, int slot)
    {
        ulong bits = PrimitiveMember(reader, owner, slot, BoxedDateTime, 1);
        long ticks = (long)(bits & 0x3FFF_FFFF_FFFF_FFFFUL);
        if (ticks > DateTime.MaxValue.Ticks)
            throw new DamagedSaveException($"'{owner.schema.members[slot].name}' is past the last date");
        var kind = (bits >> 62) switch
        {
            0 => DateTimeKind.Unspecified,
            1 => DateTimeKind.Utc,
            _ => DateTimeKind.Local, // 3 marks a local time in the hour a clock change repeats
        };
        return new DateTime(ticks, kind);
    }

    private static List<bool>? FlagsMember(SaveFileReader reader, SaveFileReader.ClassObject owner, out int oddFlags)
    {
        oddFlags = 0;
        var value = Member(owner, Skins);
        string name = owner.schema.members[Skins].name;
        if (value.kind == SaveFileReader.ValueKind.Null) return null;
        if (reader.Target(value, name) is not SaveFileReader.BoolArray array)
            throw new DamagedSaveException($"'{name}' is not a list of flags");
        if (array.flags.Length > SaveFileFormat.MaxUnlockedSkins)
            throw new DamagedSaveException($"'{name}' holds {array.flags.Length} flags, more than a save can");
        oddFlags = array.oddBytes;
        return new List<bool>(array.flags);
    }
}
