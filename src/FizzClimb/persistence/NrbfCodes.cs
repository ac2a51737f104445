namespace FizzClimb.persistence;

/// <summary>The numbers the binary object-graph format (MS-NRBF) gives its records and types, for the save file's writer and reader.</summary>
internal static class NrbfCodes
{
    // Record types.
    public const byte SerializedStreamHeader = 0;
    public const byte ClassWithId = 1;
    public const byte SystemClassWithMembers = 2;
    public const byte ClassWithMembers = 3;
    public const byte SystemClassWithMembersAndTypes = 4;
    public const byte ClassWithMembersAndTypes = 5;
    public const byte BinaryObjectString = 6;
    public const byte BinaryArray = 7;
    public const byte MemberPrimitiveTyped = 8;
    public const byte MemberReference = 9;
    public const byte ObjectNull = 10;
    public const byte MessageEnd = 11;
    public const byte BinaryLibrary = 12;
    public const byte ObjectNullMultiple256 = 13;
    public const byte ObjectNullMultiple = 14;
    public const byte ArraySinglePrimitive = 15;
    public const byte ArraySingleObject = 16;
    public const byte ArraySingleString = 17;
    public const byte MethodCall = 21;
    public const byte MethodReturn = 22;

    // Binary types of members and array elements.
    public const byte BinaryTypePrimitive = 0;
    public const byte BinaryTypeSystemClass = 3;
    public const byte BinaryTypeClass = 4;
    public const byte BinaryTypePrimitiveArray = 7;

    // Primitive types (4 is unused; 17 and 18, Null and String, hold no value of their own).
    public const byte PrimitiveBoolean = 1;
    public const byte PrimitiveByte = 2;
    public const byte PrimitiveChar = 3;
    public const byte PrimitiveDecimal = 5;
    public const byte PrimitiveInt16 = 7;
    public const byte PrimitiveInt32 = 8;
    public const byte PrimitiveInt64 = 9;
    public const byte PrimitiveSByte = 10;
    public const byte PrimitiveSingle = 11;
    public const byte PrimitiveDateTime = 13;
    public const byte PrimitiveUInt16 = 14;
    public const byte PrimitiveUInt32 = 15;
    public const byte PrimitiveUInt64 = 16;
}
