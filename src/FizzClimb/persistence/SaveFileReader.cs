using System.Text;
using System.Text.Unicode;
using static FizzClimb.persistence.NrbfCodes;

namespace FizzClimb.persistence;

/// <summary>A save file that is not one; its message says why.</summary>
internal sealed class DamagedSaveException(string message, bool cutShort = false) : Exception(message)
{
    public readonly bool cutShort = cutShort;
}

/// <summary>
/// Reads a <see cref="Save"/> out of a stream of the binary object-graph format (MS-NRBF), in any layout the
/// format allows for it: class records with or without member types (a record without them takes them from the
/// save's own member table, <see cref="SaveFileSchema"/>), system-library forms, records that reuse earlier
/// metadata, boxed and typed primitive values, flags in a single-primitive or a general array, nulls and
/// references forward or back. It walks the records and keeps plain values of the known classes only; it never
/// looks up or loads a type. What it keeps is bounded by the bytes it reads, whatever the file claims.
/// </summary>
internal sealed class SaveFileReader
{
    private const int MaxDepth = 32;
    private const int MaxRank = 32;

    internal enum ValueKind : byte { Absent, Null, Primitive, Reference, Inline }

    /// <summary>A member value or array element: a primitive's raw bits, a null, a reference, or an object.</summary>
    internal readonly struct Value(ValueKind kind, byte primitive = 0, ulong bits = 0, int id = 0, object? inline = null)
    {
        public readonly ValueKind kind = kind;
        public readonly byte primitive = primitive;
        public readonly ulong bits = bits;
        public readonly int id = id;
        public readonly object? inline = inline;
    }

    /// <summary>A class layout: each member's binary and primitive type and, for a known class, its slot there (-1: dropped).</summary>
    private sealed class Layout(string name, byte[] binaryTypes, byte[] primitives, ClassSchema? schema, int[]? slots)
    {
        public readonly string name = name;
        public readonly byte[] binaryTypes = binaryTypes;
        public readonly byte[] primitives = primitives;
        public readonly ClassSchema? schema = schema;
        public readonly int[]? slots = slots;
        /// <summary>Stands for every object of an unknown class laid out so: its values are not kept.</summary>
        public readonly OtherClass other = new(name);
    }

    /// <summary>An object of a known class, its values in the schema's slots.</summary>
    internal sealed class ClassObject(string name, ClassSchema schema, Value[] values)
    {
        public readonly string name = name;
        public readonly ClassSchema schema = schema;
        public readonly Value[] values = values;
    }

    /// <summary>Objects of a class we do not know: only the name is kept, for the message.</summary>
    internal sealed class OtherClass(string name)
    {
        public readonly string name = name;
    }

    internal sealed class BoolArray(bool[] flags, int oddBytes)
    {
        public readonly bool[] flags = flags;
        /// <summary>Bytes other than 0 and 1, read as set, as the platform's reader does.</summary>
        public readonly int oddBytes = oddBytes;
    }

    /// <summary>A string or an array of anything but flags: kept only so references to it resolve.</summary>
    private sealed class OtherObject
    {
        public static readonly OtherObject Instance = new();
    }

    private readonly byte[] _data;
    private int _at;
    private readonly Dictionary<int, object> _objects = new();
    private readonly Dictionary<int, Layout> _layouts = new();
    private readonly HashSet<int> _libraries = new();
    private int _depth;
    /// <summary>Members a run of nulls may still cover: a few bytes of nulls must not make the walk long.</summary>
    private long _nullSlotsLeft;

    private SaveFileReader(byte[] data)
    {
        _data = data;
        _nullSlotsLeft = data.Length;
    }

    /// <summary>
    /// Null when <paramref name="data"/> holds a save; otherwise what is wrong with it. <paramref name="oddFlags"/>
    /// counts flag bytes other than 0 and 1, read as set.
    /// </summary>
    public static string? TryRead(byte[] data, out Save? save, out int oddFlags)
    {
        save = null;
        oddFlags = 0;
        if (data.Length == 0) return "the save file is empty";
        try
        {
            var reader = new SaveFileReader(data);
            object? root = reader.ReadStream();
            save = SaveFileSchema.ToSave(reader, root, out oddFlags);
            return null;
        }
        catch (DamagedSaveException e)
        {
            return e.cutShort ? "the save file is cut short" : $"the save file is damaged: {e.Message}";
        }
        catch (OutOfMemoryException)
        {
            return "the save file is damaged: reading it ran out of memory";
        }
        catch (Exception e)
        {
            // whatever else goes wrong in here is a file we cannot read, never a crash
            return $"the save file is damaged: reading it failed ({e.GetType().Name})";
        }
    }

    private object? ReadStream()
    {
        if (ReadByte() != SerializedStreamHeader) throw new DamagedSaveException("it does not start with a stream header");
        int rootId = ReadInt32();
        ReadInt32(); // header id: free for the writer
        int major = ReadInt32(), minor = ReadInt32();
        if (major != 1 || minor != 0) throw new DamagedSaveException($"format version {major}.{minor} is not 1.0");
        if (rootId == 0) throw new DamagedSaveException("the stream names no root object");

        while (true)
        {
            byte type = ReadByte();
            if (type == MessageEnd) break;
            if (type == BinaryLibrary)
            {
                ReadLibrary();
                continue;
            }
            if (type is MethodCall or MethodReturn) throw new DamagedSaveException("it holds a remote call, not an object");
            if (!IsObjectRecord(type)) throw new DamagedSaveException($"record type {type} cannot stand on its own");
            ReadObjectRecord(type);
        }
        return _objects.GetValueOrDefault(rootId);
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
        if (id == 0) throw new DamagedSaveException("a record has the id 0");
        if (_libraries.Contains(id) || _objects.ContainsKey(id)) throw new DamagedSaveException($"the id {id} is used twice");
    }

    /// <summary>Reads one record that makes an object and files it under its id.</summary>
    private object ReadObjectRecord(byte type)
    {
        if (++_depth > MaxDepth) throw new DamagedSaveException("objects are nested too deeply");
        int id;
        object made;
        switch (type)
        {
            case ClassWithId:
            {
                id = ReadInt32();
                int layoutId = ReadInt32();
                if (!_layouts.TryGetValue(layoutId, out var layout))
                    throw new DamagedSaveException($"an object reuses the layout of {layoutId}, which comes before no object");
                Claim(id);
                made = ReadMembers(layout);
                break;
            }
            case SystemClassWithMembers:
            case ClassWithMembers:
            case SystemClassWithMembersAndTypes:
            case ClassWithMembersAndTypes:
            {
                id = ReadInt32();
                var layout = ReadLayout(type);
                Claim(id);
                _layouts[id] = layout;
                made = ReadMembers(layout);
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

    /// <summary>
    /// A class record's name, members and their types. Members of a known class are matched to its slots by name;
    /// the names of any other class are checked and dropped. A record without member types must be of a known
    /// class, whose table gives them: for any other the bytes that follow cannot be told apart.
    /// </summary>
    private Layout ReadLayout(byte type)
    {
        string name = ReadString();
        var schema = SaveFileSchema.Find(name);
        int count = ReadCount();
        bool typed = type is SystemClassWithMembersAndTypes or ClassWithMembersAndTypes;
        if (!typed && schema == null)
            throw new DamagedSaveException($"class '{name}' gives no member types, and only a save's are known");
        int[]? slots = schema == null ? null : new int[count];
        bool[] seen = schema == null ? [] : new bool[schema.members.Length];
        for (int i = 0; i < count; i++)
        {
            var member = ReadStringBytes();
            if (schema == null) continue;
            int slot = schema.SlotOf(member);
            if (slot >= 0)
            {
                if (seen[slot]) throw new DamagedSaveException($"'{schema.members[slot].name}' appears twice");
                seen[slot] = true;
            }
            else if (!typed)
                throw new DamagedSaveException($"'{name}' has a member '{Encoding.UTF8.GetString(member)}' that it never had");
            slots![i] = slot;
        }
        byte[] binaryTypes, primitives;
        if (typed)
        {
            binaryTypes = ReadBytes(count);
            primitives = new byte[count];
            for (int i = 0; i < count; i++) primitives[i] = ReadAdditionalTypeInfo(binaryTypes[i], "member");
        }
        else
        {
            binaryTypes = new byte[count];
            primitives = new byte[count];
            for (int i = 0; i < count; i++)
            {
                var member = schema!.members[slots![i]];
                binaryTypes[i] = member.binaryType;
                primitives[i] = member.primitive;
            }
        }
        if (type is ClassWithMembers or ClassWithMembersAndTypes)
        {
            int library = ReadInt32();
            if (!_libraries.Contains(library)) throw new DamagedSaveException($"class '{name}' names an unknown library");
        }
        return new Layout(name, binaryTypes, primitives, schema, slots);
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
                ReadStringBytes();
                return 0;
            case BinaryTypeClass:
                ReadStringBytes();
                ReadInt32(); // library id, which may be declared later in the stream
                return 0;
            case > BinaryTypePrimitiveArray:
                throw new DamagedSaveException($"{what} type {binaryType} is unknown");
            default:
                return 0;
        }
    }

    /// <summary>One object's member values: kept in the schema's slots for a known class, walked over for any other.</summary>
    private object ReadMembers(Layout layout)
    {
        var schema = layout.schema;
        var values = schema == null ? null : new Value[schema.members.Length];
        int count = layout.binaryTypes.Length;
        int nulls = 0;
        for (int i = 0; i < count; i++)
        {
            Value value;
            if (layout.binaryTypes[i] == BinaryTypePrimitive)
            {
                if (nulls > 0) throw new DamagedSaveException("a run of nulls covers a primitive member");
                byte primitive = layout.primitives[i];
                value = new Value(ValueKind.Primitive, primitive, ReadPrimitive(primitive));
            }
            else if (nulls > 0)
            {
                if (--_nullSlotsLeft < 0) throw new DamagedSaveException("runs of nulls cover more members than the file has bytes");
                nulls--;
                value = new Value(ValueKind.Null);
            }
            else value = ReadValueRecord(out nulls);
            if (values != null && layout.slots![i] is int slot and >= 0) values[slot] = value;
        }
        if (nulls > 0) throw new DamagedSaveException("a run of nulls runs past the last member");
        return values == null ? layout.other : new ClassObject(layout.name, schema!, values);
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
                    if (id == 0) throw new DamagedSaveException("a reference points at the id 0");
                    return new Value(ValueKind.Reference, id: id);
                }
                case ObjectNull:
                    return new Value(ValueKind.Null);
                case ObjectNullMultiple256:
                case ObjectNullMultiple:
                {
                    int count = type == ObjectNullMultiple256 ? ReadByte() : ReadInt32();
                    if (count < 1) throw new DamagedSaveException("a run of nulls is empty");
                    moreNulls = count - 1;
                    return new Value(ValueKind.Null);
                }
                default:
                    if (!IsObjectRecord(type)) throw new DamagedSaveException($"record type {type} is not a value");
                    return new Value(ValueKind.Inline, inline: ReadObjectRecord(type));
            }
        }
    }

    private object ReadBinaryArray()
    {
        byte shape = ReadByte();
        if (shape > 5) throw new DamagedSaveException($"array shape {shape} is unknown");
        int rank = ReadInt32();
        if (rank < 1 || rank > MaxRank) throw new DamagedSaveException($"an array has rank {rank}");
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
            if (length > _data.Length - _at) throw new DamagedSaveException("", cutShort: true);
            var flags = new bool[length];
            int odd = 0;
            for (int i = 0; i < length; i++)
            {
                byte b = _data[_at++];
                if (b > 1) odd++;
                flags[i] = b != 0;
            }
            return new BoolArray(flags, odd);
        }
        int size = PrimitiveSize(primitive);
        if (size > 0)
        {
            if ((long)length * size > _data.Length - _at) throw new DamagedSaveException("", cutShort: true);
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
            if (moreNulls > left) throw new DamagedSaveException("a run of nulls runs past the end of an array");
            left -= moreNulls;
        }
    }

    // ---- primitives ----

    private byte ReadPrimitiveType()
    {
        byte primitive = ReadByte();
        if (primitive is 0 or 4 or > PrimitiveUInt64) throw new DamagedSaveException($"primitive type {primitive} cannot hold a value");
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
                if (more < 0 || lead >= 0xF8) throw new DamagedSaveException("a character is not UTF-8");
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

    /// <summary>Any byte but 0 is true, as the platform's reader has it.</summary>
    private bool ReadBoolean() => ReadByte() != 0;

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
        if (count < 0) throw new DamagedSaveException($"a length is {count}");
        if (eachTakesAByte && count > _data.Length - _at) throw new DamagedSaveException("", cutShort: true);
        return count;
    }

    private byte[] ReadBytes(int count)
    {
        Need(count);
        byte[] bytes = _data.AsSpan(_at, count).ToArray();
        _at += count;
        return bytes;
    }

    private string ReadString() => Encoding.UTF8.GetString(ReadStringBytes());

    /// <summary>A length-prefixed UTF-8 string's bytes, checked but not made into a string.</summary>
    private ReadOnlySpan<byte> ReadStringBytes()
    {
        int length = 0;
        for (int shift = 0; ; shift += 7)
        {
            if (shift > 28) throw new DamagedSaveException("a string's length is malformed");
            byte b = ReadByte();
            length |= (b & 0x7F) << shift;
            if ((b & 0x80) == 0) break;
        }
        if (length < 0) throw new DamagedSaveException("a string's length is malformed");
        Need(length);
        var bytes = _data.AsSpan(_at, length);
        if (!Utf8.IsValid(bytes)) throw new DamagedSaveException("a string is not UTF-8");
        _at += length;
        return bytes;
    }

    private void Need(int count)
    {
        if (count > _data.Length - _at) throw new DamagedSaveException("", cutShort: true);
    }

    // ---- for the mapping onto a save ----

    /// <summary>The object a value is or points at, or null for a null.</summary>
    internal object? Target(Value value, string name) => value.kind switch
    {
        ValueKind.Null => null,
        ValueKind.Inline => value.inline,
        ValueKind.Reference => _objects.TryGetValue(value.id, out var target)
            ? target
            : throw new DamagedSaveException($"'{name}' points at {value.id}, which is no object"),
        _ => throw new DamagedSaveException($"'{name}' is a plain value where an object belongs"),
    };
}
