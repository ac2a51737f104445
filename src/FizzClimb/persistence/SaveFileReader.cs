using System.Text;
using static FizzClimb.persistence.NrbfCodes;

namespace FizzClimb.persistence;

/// <summary>
/// Reads a <see cref="Save"/> out of a stream of the binary object-graph format (MS-NRBF), in any layout the
/// format allows for it: class records with or without member types, system-library forms, records that reuse
/// earlier metadata, boxed and typed primitive values, flags in a single-primitive or a general array, nulls and
/// references forward or back. It walks the records and keeps plain values; it never looks up or loads a type.
/// </summary>
internal sealed class SaveFileReader
{
    private const int MaxDepth = 32;
    private const int MaxRank = 32;

    private enum ValueKind : byte { Null, Primitive, Reference, Inline }

    /// <summary>A member value or array element: a primitive's raw bits, a null, a reference, or an object.</summary>
    private readonly struct Value
    {
        public Value(ValueKind kind, byte primitive = 0, ulong bits = 0, int id = 0, object? inline = null)
        {
            this.kind = kind;
            this.primitive = primitive;
            this.bits = bits;
            this.id = id;
            this.inline = inline;
        }

        public readonly ValueKind kind;
        public readonly byte primitive;
        public readonly ulong bits;
        public readonly int id;
        public readonly object? inline;
    }

    private sealed class ClassMetadata(string name, string[] members, byte[]? binaryTypes, byte[]? primitives)
    {
        public readonly string name = name;
        public readonly string[] members = members;
        /// <summary>Null for the forms without member types, whose values are all records.</summary>
        public readonly byte[]? binaryTypes = binaryTypes;
        public readonly byte[]? primitives = primitives;
    }

    private sealed class ClassObject(ClassMetadata metadata, Value[] values)
    {
        public readonly ClassMetadata metadata = metadata;
        public readonly Value[] values = values;
    }

    private sealed class BoolArray(bool[] flags)
    {
        public readonly bool[] flags = flags;
    }

    /// <summary>A string or an array of anything but flags: kept only so references to it resolve.</summary>
    private sealed class OtherObject
    {
        public static readonly OtherObject Instance = new();
    }

    private sealed class DamagedException(string message, bool cutShort = false) : Exception(message)
    {
        public readonly bool cutShort = cutShort;
    }

    private readonly byte[] _data;
    private int _at;
    private readonly Dictionary<int, object> _objects = new();
    private readonly Dictionary<int, ClassMetadata> _metadata = new();
    private readonly HashSet<int> _libraries = new();
    private int _depth;

    private SaveFileReader(byte[] data) => _data = data;

    /// <summary>Null when <paramref name="data"/> holds a save; otherwise what is wrong with it.</summary>
    public static string? TryRead(byte[] data, out Save? save)
    {
        save = null;
        if (data.Length == 0) return "the save file is empty";
        try
        {
            save = new SaveFileReader(data).ReadStream();
            return null;
        }
        catch (DamagedException e)
        {
            return e.cutShort ? "the save file is cut short" : $"the save file is damaged: {e.Message}";
        }
    }

    private Save ReadStream()
    {
        if (ReadByte() != SerializedStreamHeader) throw new DamagedException("it does not start with a stream header");
        int rootId = ReadInt32();
        ReadInt32(); // header id: free for the writer
        int major = ReadInt32(), minor = ReadInt32();
        if (major != 1 || minor != 0) throw new DamagedException($"format version {major}.{minor} is not 1.0");
        if (rootId == 0) throw new DamagedException("the stream names no root object");

        while (true)
        {
            byte type = ReadByte();
            if (type == MessageEnd) break;
            if (type == BinaryLibrary)
            {
                ReadLibrary();
                continue;
            }
            if (type is MethodCall or MethodReturn) throw new DamagedException("it holds a remote call, not an object");
            if (!IsObjectRecord(type)) throw new DamagedException($"record type {type} cannot stand on its own");
            ReadObjectRecord(type);
        }

        if (!_objects.TryGetValue(rootId, out var root) || root is not ClassObject rootClass)
            throw new DamagedException("its root is not an object of a class");
        return ToSave(rootClass);
    }

    private static bool IsObjectRecord(byte type) => type is >= ClassWithId and <= BinaryArray
        or ArraySinglePrimitive or ArraySingleObject or ArraySingleString;

    // ---- records ----

    private void ReadLibrary()
    {
        int id = ReadInt32();
        ReadString();
        Claim(id);
        _libraries.Add(id);
    }

    private void Claim(int id)
    {
        if (id == 0) throw new DamagedException("a record has the id 0");
        if (_libraries.Contains(id) || _objects.ContainsKey(id)) throw new DamagedException($"the id {id} is used twice");
    }

    /// <summary>Reads one record that makes an object and files it under its id.</summary>
    private object ReadObjectRecord(byte type)
    {
        if (++_depth > MaxDepth) throw new DamagedException("objects are nested too deeply");
        int id;
        object made;
        switch (type)
        {
            case ClassWithId:
            {
                id = ReadInt32();
                int metadataId = ReadInt32();
                if (!_metadata.TryGetValue(metadataId, out var metadata))
                    throw new DamagedException($"an object reuses the layout of {metadataId}, which comes before no object");
                Claim(id);
                made = new ClassObject(metadata, ReadMembers(metadata));
                break;
            }
            case SystemClassWithMembers:
            case ClassWithMembers:
            case SystemClassWithMembersAndTypes:
            case ClassWithMembersAndTypes:
            {
                id = ReadInt32();
                string name = ReadString();
                int count = ReadCount();
                string[] members = new string[count];
                for (int i = 0; i < count; i++) members[i] = ReadString();
                byte[]? binaryTypes = null, primitives = null;
                if (type is SystemClassWithMembersAndTypes or ClassWithMembersAndTypes)
                    ReadMemberTypes(count, out binaryTypes, out primitives);
                if (type is ClassWithMembers or ClassWithMembersAndTypes)
                {
                    int library = ReadInt32();
                    if (!_libraries.Contains(library)) throw new DamagedException($"class '{name}' names an unknown library");
                }
                Claim(id);
                var metadata = new ClassMetadata(name, members, binaryTypes, primitives);
                _metadata[id] = metadata;
                made = new ClassObject(metadata, ReadMembers(metadata));
                break;
            }
            case BinaryObjectString:
                id = ReadInt32();
                ReadString();
                Claim(id);
                made = OtherObject.Instance;
                break;
            case BinaryArray:
                id = ReadInt32();
                made = ReadBinaryArray();
                Claim(id);
                break;
            case ArraySinglePrimitive:
            {
                id = ReadInt32();
                int length = ReadCount(eachTakesAByte: false); // checked against each element's size below
                byte primitive = ReadByte();
                made = ReadPrimitiveElements(primitive, length);
                Claim(id);
                break;
            }
            default: // ArraySingleObject, ArraySingleString
                id = ReadInt32();
                int elements = ReadCount(eachTakesAByte: false);
                ReadRecordElements(elements);
                Claim(id);
                made = OtherObject.Instance;
                break;
        }
        _objects[id] = made;
        _depth--;
        return made;
    }

    private void ReadMemberTypes(int count, out byte[] binaryTypes, out byte[] primitives)
    {
        binaryTypes = ReadBytes(count);
        primitives = new byte[count];
        for (int i = 0; i < count; i++) primitives[i] = ReadAdditionalTypeInfo(binaryTypes[i], "member");
    }

    /// <summary>What follows a binary type: the primitive's code (returned), a class name, or nothing.</summary>
    private byte ReadAdditionalTypeInfo(byte binaryType, string what)
    {
        switch (binaryType)
        {
            case BinaryTypePrimitive:
            case BinaryTypePrimitiveArray:
                return ReadPrimitiveType();
            case BinaryTypeSystemClass:
                ReadString();
                return 0;
            case BinaryTypeClass:
                ReadString();
                ReadInt32(); // library id, which may be declared later in the stream
                return 0;
            case > BinaryTypePrimitiveArray:
                throw new DamagedException($"{what} type {binaryType} is unknown");
            default:
                return 0;
        }
    }

    private Value[] ReadMembers(ClassMetadata metadata)
    {
        int count = metadata.members.Length;
        var values = new Value[count];
        int nulls = 0;
        for (int i = 0; i < count; i++)
        {
            if (metadata.binaryTypes is { } types && types[i] == BinaryTypePrimitive)
            {
                if (nulls > 0) throw new DamagedException("a run of nulls covers a primitive member");
                byte primitive = metadata.primitives![i];
                values[i] = new Value(ValueKind.Primitive, primitive, ReadPrimitive(primitive));
            }
            else if (nulls > 0)
            {
                nulls--;
                values[i] = new Value(ValueKind.Null);
            }
            else values[i] = ReadValueRecord(out nulls);
        }
        if (nulls > 0) throw new DamagedException("a run of nulls runs past the last member");
        return values;
    }

    /// <summary>One value written as a record; a run of nulls returns one and counts the rest in <paramref name="moreNulls"/>.</summary>
    private Value ReadValueRecord(out int moreNulls)
    {
        moreNulls = 0;
        while (true)
        {
            byte type = ReadByte();
            switch (type)
            {
                case BinaryLibrary:
                    ReadLibrary();
                    continue;
                case MemberPrimitiveTyped:
                {
                    byte primitive = ReadPrimitiveType();
                    return new Value(ValueKind.Primitive, primitive, ReadPrimitive(primitive));
                }
                case MemberReference:
                {
                    int id = ReadInt32();
                    if (id == 0) throw new DamagedException("a reference points at the id 0");
                    return new Value(ValueKind.Reference, id: id);
                }
                case ObjectNull:
                    return new Value(ValueKind.Null);
                case ObjectNullMultiple256:
                case ObjectNullMultiple:
                {
                    int count = type == ObjectNullMultiple256 ? ReadByte() : ReadInt32();
                    if (count < 1) throw new DamagedException("a run of nulls is empty");
                    moreNulls = count - 1;
                    return new Value(ValueKind.Null);
                }
                default:
                    if (!IsObjectRecord(type)) throw new DamagedException($"record type {type} is not a value");
                    return new Value(ValueKind.Inline, inline: ReadObjectRecord(type));
            }
        }
    }

    private object ReadBinaryArray()
    {
        byte shape = ReadByte();
        if (shape > 5) throw new DamagedException($"array shape {shape} is unknown");
        int rank = ReadInt32();
        if (rank < 1 || rank > MaxRank) throw new DamagedException($"an array has rank {rank}");
        long total = 1;
        for (int i = 0; i < rank; i++)
        {
            int length = ReadCount(eachTakesAByte: false);
            total = Math.Min(total * length, int.MaxValue);
        }
        bool offset = shape >= 3;
        if (offset)
            for (int i = 0; i < rank; i++) ReadInt32();
        byte elementType = ReadByte();
        byte primitive = ReadAdditionalTypeInfo(elementType, "element");
        if (elementType == BinaryTypePrimitive)
        {
            object elements = ReadPrimitiveElements(primitive, (int)total);
            // only a plain one-dimensional array of flags can be the unlocked list
            return shape == 0 && rank == 1 ? elements : OtherObject.Instance;
        }
        ReadRecordElements((int)total);
        return OtherObject.Instance;
    }

    private object ReadPrimitiveElements(byte primitive, int length)
    {
        if (primitive == PrimitiveBoolean)
        {
            if (length > _data.Length - _at) throw new DamagedException("", cutShort: true);
            var flags = new bool[length];
            for (int i = 0; i < length; i++) flags[i] = ReadBoolean();
            return new BoolArray(flags);
        }
        int size = PrimitiveSize(primitive);
        if (size > 0)
        {
            if ((long)length * size > _data.Length - _at) throw new DamagedException("", cutShort: true);
            _at += length * size;
        }
        else
            for (int i = 0; i < length; i++) ReadPrimitive(primitive);
        return OtherObject.Instance;
    }

    private void ReadRecordElements(int length)
    {
        int left = length;
        while (left > 0)
        {
            ReadValueRecord(out int moreNulls);
            left--;
            if (moreNulls > left) throw new DamagedException("a run of nulls runs past the end of an array");
            left -= moreNulls;
        }
    }

    // ---- primitives ----

    private byte ReadPrimitiveType()
    {
        byte primitive = ReadByte();
        if (primitive is 0 or 4 or > PrimitiveUInt64) throw new DamagedException($"primitive type {primitive} cannot hold a value");
        return primitive;
    }

    /// <summary>Bytes a primitive takes, or 0 for the ones of varying size (Char, Decimal).</summary>
    private static int PrimitiveSize(byte primitive) => primitive switch
    {
        PrimitiveBoolean or PrimitiveByte or PrimitiveSByte => 1,
        PrimitiveInt16 or PrimitiveUInt16 => 2,
        PrimitiveInt32 or PrimitiveSingle or PrimitiveUInt32 => 4,
        PrimitiveChar or PrimitiveDecimal => 0,
        _ => 8,
    };

    /// <summary>The raw little-endian bits of one primitive (a Char or Decimal is skipped and reads as 0).</summary>
    private ulong ReadPrimitive(byte primitive)
    {
        switch (primitive)
        {
            case PrimitiveBoolean: return ReadBoolean() ? 1UL : 0UL;
            case PrimitiveChar:
            {
                byte lead = ReadByte();
                int more = lead < 0x80 ? 0 : lead >= 0xF0 && lead < 0xF8 ? 3 : lead >= 0xE0 ? 2 : lead >= 0xC0 ? 1 : -1;
                if (more < 0 || lead >= 0xF8) throw new DamagedException("a character is not UTF-8");
                ReadBytes(more);
                return 0;
            }
            case PrimitiveDecimal:
                ReadString();
                return 0;
        }
        int size = PrimitiveSize(primitive);
        Need(size);
        ulong bits = 0;
        for (int i = 0; i < size; i++) bits |= (ulong)_data[_at + i] << (8 * i);
        _at += size;
        return bits;
    }

    private bool ReadBoolean()
    {
        byte b = ReadByte();
        if (b > 1) throw new DamagedException($"a flag holds {b}, not 0 or 1");
        return b == 1;
    }

    private byte ReadByte()
    {
        Need(1);
        return _data[_at++];
    }

    private int ReadInt32()
    {
        Need(4);
        int value = BitConverter.ToInt32(_data, _at);
        _at += 4;
        return value;
    }

    /// <summary>
    /// A count or length, not negative. Where each counted thing takes a byte or more it can be no more than the
    /// bytes left, so a damaged count never costs memory; runs of nulls let an array of records be longer.
    /// </summary>
    private int ReadCount(bool eachTakesAByte = true)
    {
        int count = ReadInt32();
        if (count < 0) throw new DamagedException($"a length is {count}");
        if (eachTakesAByte && count > _data.Length - _at) throw new DamagedException("", cutShort: true);
        return count;
    }

    private byte[] ReadBytes(int count)
    {
        Need(count);
        byte[] bytes = _data.AsSpan(_at, count).ToArray();
        _at += count;
        return bytes;
    }

    private string ReadString()
    {
        int length = 0;
        for (int shift = 0; ; shift += 7)
        {
            if (shift > 28) throw new DamagedException("a string's length is malformed");
            byte b = ReadByte();
            length |= (b & 0x7F) << shift;
            if ((b & 0x80) == 0) break;
        }
        if (length < 0) throw new DamagedException("a string's length is malformed");
        Need(length);
        string text;
        try
        {
            text = Strict.GetString(_data, _at, length);
        }
        catch (DecoderFallbackException)
        {
            throw new DamagedException("a string is not UTF-8");
        }
        _at += length;
        return text;
    }

    private static readonly UTF8Encoding Strict = new(false, throwOnInvalidBytes: true);

    private void Need(int count)
    {
        if (count > _data.Length - _at) throw new DamagedException("", cutShort: true);
    }

    // ---- the save ----

    private Save ToSave(ClassObject root)
    {
        string name = root.metadata.name;
        if (!IsSaveName(name)) throw new DamagedException($"it holds a '{name}', not a save");
        return new Save
        {
            numberOfCoins = Int32Member(root, "numberOfCoins"),
            unlockedSkins = FlagsMember(root, "unlockedSkins"),
            currentLevel = Int32Member(root, "currentLevel"),
            currentSkinId = Int32Member(root, "currentSkinId"),
            lastLoginDay = DateMember(root, "lastLoginDay"),
            currentLoginDay = Int32Member(root, "currentLoginDay"),
        };
    }

    /// <summary>"Save", alone or in a namespace; never nested, generic or qualified by a library.</summary>
    private static bool IsSaveName(string name)
    {
        if (name == SaveFileFormat.ClassName) return true;
        if (!name.EndsWith("." + SaveFileFormat.ClassName, StringComparison.Ordinal)) return false;
        foreach (string part in name.Split('.'))
            if (part.Length == 0 || part.AsSpan().IndexOfAny("+`[]*&, ") >= 0) return false;
        return true;
    }

    private static Value Member(ClassObject owner, string name)
    {
        string[] members = owner.metadata.members;
        int found = -1;
        for (int i = 0; i < members.Length; i++)
        {
            if (members[i] != name) continue;
            if (found >= 0) throw new DamagedException($"'{name}' appears twice");
            found = i;
        }
        if (found < 0) throw new DamagedException($"it lacks '{name}'");
        return owner.values[found];
    }

    /// <summary>The object a value is or points at, or null for a null.</summary>
    private object? Target(Value value, string name) => value.kind switch
    {
        ValueKind.Null => null,
        ValueKind.Inline => value.inline,
        ValueKind.Reference => _objects.TryGetValue(value.id, out var target)
            ? target
            : throw new DamagedException($"'{name}' points at {value.id}, which is no object"),
        _ => throw new DamagedException($"'{name}' is a plain value where an object belongs"),
    };

    /// <summary>A primitive of <paramref name="primitive"/> type: in place, or boxed as System.X with its field.</summary>
    private ulong PrimitiveMember(ClassObject owner, string name, byte primitive, string boxedName, string boxedField,
        byte boxedPrimitive)
    {
        var value = Member(owner, name);
        if (value.kind == ValueKind.Primitive)
        {
            if (value.primitive != primitive) throw new DamagedException($"'{name}' is of the wrong type");
            return value.bits;
        }
        if (Target(value, name) is ClassObject boxed && boxed.metadata.name == boxedName)
        {
            var field = Member(boxed, boxedField);
            if (field.kind == ValueKind.Primitive && field.primitive == boxedPrimitive) return field.bits;
        }
        throw new DamagedException($"'{name}' is of the wrong type");
    }

    private int Int32Member(ClassObject owner, string name) =>
        unchecked((int)(uint)PrimitiveMember(owner, name, PrimitiveInt32, "System.Int32", "m_value", PrimitiveInt32));

    private DateTime DateMember(ClassObject owner, string name)
    {
        ulong bits = PrimitiveMember(owner, name, PrimitiveDateTime, "System.DateTime", "dateData", PrimitiveUInt64);
        long ticks = (long)(bits & 0x3FFF_FFFF_FFFF_FFFFUL);
        if (ticks > DateTime.MaxValue.Ticks) throw new DamagedException($"'{name}' is past the last date");
        var kind = (bits >> 62) switch
        {
            0 => DateTimeKind.Unspecified,
            1 => DateTimeKind.Utc,
            _ => DateTimeKind.Local, // 3 marks a local time in the hour a clock change repeats
        };
        return new DateTime(ticks, kind);
    }

    private List<bool>? FlagsMember(ClassObject owner, string name)
    {
        var value = Member(owner, name);
        if (value.kind == ValueKind.Null) return null;
        if (Target(value, name) is not BoolArray array)
            throw new DamagedException($"'{name}' is not a list of flags");
        if (array.flags.Length > SaveFileFormat.MaxUnlockedSkins)
            throw new DamagedException($"'{name}' holds {array.flags.Length} flags, more than a save can");
        return new List<bool>(array.flags);
    }
}
