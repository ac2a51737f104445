/*
 * Checks the save codec against bytes it did not produce itself. The nested NrbfWriter builds
 * files record by record in the binary object-graph format, and the data methods combine its calls
 * into valid, unusual and damaged files. Most of these carry the values of Sample, so one shared
 * check serves the accepted files and another the refused ones. Further tests cover round trips,
 * truncation, random edits, time zones and the memory spent on a file that claims far more than it
 * holds. In an NrbfWriter chain the order of calls is the order of bytes, so members and their
 * values must be written in step.
 */
using System.Text;
using FizzClimb.persistence;

namespace FizzClimb.Tests.persistence;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other. That matters because one
/// test here changes the TZ variable, which the whole process shares.
/// </summary>
[Collection(WholeProcess.Name)]
public class SaveFileFormatTests
{
    /// <summary>
    /// Spelled out here rather than taken from SaveFileFormat, so that a changed library name in
    /// the encoder fails a test.
    /// </summary>
    private const string OurLibrary = "FizzClimb, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";

    // 2024-03-05 10:20:30, the value every hand-built file below carries.
    private const long SampleTicks = 638452308300000000;

    /// <summary>
    /// The numbers 100, 3, 4 and 5 all differ, so two members swapped by the codec would show. The
    /// list is passed on as it is, and the test of the largest list relies on the save seeing an
    /// item added to it later.
    /// </summary>
    private static Save Sample(List<bool>? flags) => new()
    {
        numberOfCoins = 100,
        unlockedSkins = flags,
        currentLevel = 3,
        currentSkinId = 4,
        lastLoginDay = new DateTime(SampleTicks, DateTimeKind.Local),
        currentLoginDay = 5,
    };

    /// <summary>
    /// Compares the whole file, so any change in record order, ids or type codes fails, even one
    /// that the decoder would still accept.
    /// </summary>
    [Fact]
    public void Encode_WritesTheClassicLayoutByteForByte()
    {
        var save = new Save
        {
            numberOfCoins = 1234,
            unlockedSkins = [true, false, true],
            currentLevel = 2,
            currentSkinId = 1,
            lastLoginDay = new DateTime(2024, 3, 5, 10, 20, 30, DateTimeKind.Local),
            currentLoginDay = 3,
        };

        // Numbers are little-endian, so 1234, which is 0x04D2, is written D2 04 00 00. The date's
        // kind 2 sits in bits 62 and 63 and turns the top byte 08 into 88. The list member holds
        // only a reference to id 3, and the array itself follows after the last member value.
        byte[] expected =
        [
            // SerializationHeaderRecord: root id 1, header id -1, version 1.0
            0x00, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0, 0, 0, 0, 0,
            // BinaryLibrary: id 2, name (length 64)
            0x0C, 2, 0, 0, 0, 64, .. "FizzClimb, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null"u8,
            // ClassWithMembersAndTypes: object id 1, "Save", 6 members
            0x05, 1, 0, 0, 0, 4, .. "Save"u8, 6, 0, 0, 0,
            13, .. "numberOfCoins"u8,
            13, .. "unlockedSkins"u8,
            12, .. "currentLevel"u8,
            13, .. "currentSkinId"u8,
            12, .. "lastLoginDay"u8,
            15, .. "currentLoginDay"u8,
            // binary types: Primitive, PrimitiveArray, Primitive x4
            0, 7, 0, 0, 0, 0,
            // primitive types: Int32, Boolean, Int32, Int32, DateTime, Int32
            8, 1, 8, 8, 13, 8,
            // library id 2
            2, 0, 0, 0,
            // numberOfCoins = 1234
            0xD2, 0x04, 0, 0,
            // unlockedSkins: MemberReference to id 3
            0x09, 3, 0, 0, 0,
            // currentLevel = 2, currentSkinId = 1
            2, 0, 0, 0, 1, 0, 0, 0,
            // lastLoginDay: ticks 0x08DC3CFDE23FEB00, kind Local (2) in the top bits
            0x00, 0xEB, 0x3F, 0xE2, 0xFD, 0x3C, 0xDC, 0x88,
            // currentLoginDay = 3
            3, 0, 0, 0,
            // ArraySinglePrimitive: id 3, length 3, Boolean, flags
            0x0F, 3, 0, 0, 0, 3, 0, 0, 0, 1, 1, 0, 1,
            // MessageEnd
            0x0B,
        ];

        Assert.Equal(OurLibrary, SaveFileFormat.LibraryName);
        Assert.Equal(expected, SaveFileFormat.Encode(save));
    }

    /// <summary>
    /// A null list takes the single null byte where the reference would stand, and no array record
    /// follows the members.
    /// </summary>
    [Fact]
    public void Encode_WritesObjectNullAndNoArrayForAnAbsentList()
    {
        byte[] expected = StandardHead(new NrbfWriter(), 1, 2, OurLibrary)
            .Int32(100).Null().Int32(3).Int32(4).Date(SampleTicks, 2).Int32(5)
            .End().ToArray();

        Assert.Equal(expected, SaveFileFormat.Encode(Sample(null)));
    }

    /// <summary>
    /// The rows take the numbers to their limits and the ticks from 0 to the last tick of DateTime,
    /// with each of the three kinds. They also keep a null list apart from an empty one.
    /// </summary>
    [Theory]
    [InlineData(0, null, 1, 0, 0L, DateTimeKind.Unspecified, 0)]
    [InlineData(-5, "", 1, 0, 3155378975999999999L, DateTimeKind.Utc, 5)]
    [InlineData(int.MinValue, "1", int.MaxValue, -1, SampleTicks, DateTimeKind.Local, 3)]
    [InlineData(int.MaxValue, "10110011001110001111", -7, 19, 1L, DateTimeKind.Local, 1)]
    public void RoundTrip_KeepsEveryValueTicksAndKind(int coins, string? flags, int level, int skin, long ticks,
        DateTimeKind kind, int loginDay)
    {
        // A null string leaves the list null, while "" gives an empty list. Both must come back as
        // they went in.
        var save = new Save
        {
            numberOfCoins = coins,
            unlockedSkins = flags?.Select(c => c == '1').ToList(),
            currentLevel = level,
            currentSkinId = skin,
            lastLoginDay = new DateTime(ticks, kind),
            currentLoginDay = loginDay,
        };
        byte[] bytes = SaveFileFormat.Encode(save);

        // The span and the stream overloads are separate ways into the decoder, so both results go
        // through the same checks.
        Assert.True(SaveFileFormat.TryDecode(bytes, out var fromSpan, out var error), error);
        Assert.True(SaveFileFormat.TryDecode(new MemoryStream(bytes), out var fromStream, out error), error);
        foreach (var back in new[] { fromSpan, fromStream })
        {
            Assert.Equal(coins, back.numberOfCoins);
            Assert.Equal(save.unlockedSkins, back.unlockedSkins);
            Assert.Equal(level, back.currentLevel);
            Assert.Equal(skin, back.currentSkinId);
            Assert.Equal(ticks, back.lastLoginDay.Ticks);
            Assert.Equal(kind, back.lastLoginDay.Kind);
            Assert.Equal(loginDay, back.currentLoginDay);
            // Encoding the decoded save again must give the same bytes, which also catches a
            // difference the single comparisons would miss.
            Assert.Equal(bytes, SaveFileFormat.Encode(back));
        }
    }

    [Fact]
    public void LocalDates_AreStoredAsTheirOwnTicksWhateverTheTimeZone()
    {
        // DateTime.ToBinary shifts local times by the zone offset, which only shows away from UTC.
        string? previous = Environment.GetEnvironmentVariable("TZ");
        try
        {
            // TimeZoneInfo caches the local zone, so the new variable only counts once the cache
            // is cleared.
            Environment.SetEnvironmentVariable("TZ", "Pacific/Auckland");
            TimeZoneInfo.ClearCachedData();
            // Makes sure the zone really changed. At an offset of zero, shifted and unshifted
            // ticks would be equal and the test would prove nothing.
            Assert.NotEqual(TimeSpan.Zero, TimeZoneInfo.Local.GetUtcOffset(DateTime.UtcNow));

            byte[] bytes = SaveFileFormat.Encode(Sample(null));
            // The expected date has the plain sample ticks with kind bits 2, with no offset of 12
            // or 13 hours taken off.
            byte[] expected = StandardHead(new NrbfWriter(), 1, 2, OurLibrary)
                .Int32(100).Null().Int32(3).Int32(4).Date(SampleTicks, 2).Int32(5).End().ToArray();
            Assert.Equal(expected, bytes);

            Assert.True(SaveFileFormat.TryDecode(bytes, out var back, out var error), error);
            Assert.Equal(SampleTicks, back.lastLoginDay.Ticks);
            Assert.Equal(DateTimeKind.Local, back.lastLoginDay.Kind);
        }
        finally
        {
            // A null previous value removes the variable again. The cache is cleared after that,
            // or later tests would keep the Auckland zone.
            Environment.SetEnvironmentVariable("TZ", previous);
            TimeZoneInfo.ClearCachedData();
        }
    }

    [Fact]
    public void Encode_RefusesAListTheReaderWouldRefuse()
    {
        // The limit itself must still encode and decode, so that the encoder and the decoder agree
        // on the boundary.
        var flags = Enumerable.Repeat(true, SaveFileFormat.MaxUnlockedSkins).ToList();
        var largest = Sample(flags);
        Assert.True(SaveFileFormat.TryDecode(SaveFileFormat.Encode(largest), out var back, out var error), error);
        Assert.Equal(SaveFileFormat.MaxUnlockedSkins, back.unlockedSkins!.Count);

        // The save holds this same list, so adding one flag puts it one past the limit without
        // building another save.
        flags.Add(false);
        Assert.Throws<ArgumentOutOfRangeException>(() => SaveFileFormat.Encode(largest));
    }

    /// <summary>
    /// Each row gives a name, a file and the list expected from it. The other values are the
    /// sample's throughout, which lets one test method check them all.
    /// </summary>
    public static TheoryData<string, byte[], bool[]?> OtherValidEncodings()
    {
        bool[] flags = [true, false, true];
        var data = new TheoryData<string, byte[], bool[]?>();

        data.Add("another library name", StandardHead(new NrbfWriter(), 1, 2,
                "Other.Game.Data, Version=3.1.0.0, Culture=neutral, PublicKeyToken=0123456789abcdef")
            .Values(w => w.Ref(3)).Bools(3, flags).End().ToArray(), flags);

        // Ids are free to choose as long as the header, the class, the library and the reference
        // agree. A reader that expects 1, 2 and 3 fails here.
        data.Add("ids 5, 7 and 9", StandardHead(new NrbfWriter(), 5, 7, "Lib")
            .Values(w => w.Ref(9)).Bools(9, flags).End().ToArray(), flags);

        data.Add("list absent", StandardHead(new NrbfWriter(), 1, 2, "Lib")
            .Values(w => w.Null()).End().ToArray(), null);

        // Bools without flags writes an array of length 0, which must give an empty list and not a
        // null one.
        data.Add("list empty", StandardHead(new NrbfWriter(), 1, 2, "Lib")
            .Values(w => w.Ref(3)).Bools(3).End().ToArray(), []);

        // The array comes before anything refers to it, so the reader has to keep objects by id
        // and not just look ahead.
        data.Add("array before the object", new NrbfWriter().Header(1).Bools(3, flags).Library(2, "Lib")
            .SaveClass(1, 2).Values(w => w.Ref(3)).End().ToArray(), flags);

        // The array record stands between the coins and the level in place of the reference, and
        // the reader must carry on with the next member after it.
        data.Add("array inline as the member value", StandardHead(new NrbfWriter(), 1, 2, "Lib")
            .Values(w => w.Bools(3, flags)).End().ToArray(), flags);

        data.Add("array as a general BinaryArray record", StandardHead(new NrbfWriter(), 1, 2, "Lib")
            .Values(w => w.Ref(3)).BinaryArrayOfBools(3, flags).End().ToArray(), flags);

        // A namespace before the class name is accepted. The nested form "Game+Save" is refused
        // among the damaged files.
        data.Add("namespaced class name", new NrbfWriter().Header(1).Library(2, "Lib")
            .SaveClass(1, 2, "Game.Data.Save").Values(w => w.Ref(3)).Bools(3, flags).End().ToArray(), flags);

        // Kind bits 3 must also read as Local, as the shared check expects, with the ticks
        // unchanged.
        data.Add("date kind bits 3, a local time in a DST overlap", StandardHead(new NrbfWriter(), 1, 2, "Lib")
            .Int32(100).Ref(3).Int32(3).Int32(4).Date(SampleTicks, 3).Int32(5).Bools(3, flags).End().ToArray(), flags);

        // The values follow in the same reversed order as the names, so members have to be matched
        // by name and not by position.
        data.Add("members in reverse order", new NrbfWriter().Header(1).Library(2, "Lib")
            .Class(1, "Save", 2, ("currentLoginDay", 0, 8), ("lastLoginDay", 0, 13), ("currentSkinId", 0, 8),
                ("currentLevel", 0, 8), ("unlockedSkins", 7, 1), ("numberOfCoins", 0, 8))
            .Int32(5).Date(SampleTicks, 2).Int32(4).Int32(3).Ref(3).Int32(100)
            .Bools(3, flags).End().ToArray(), flags);

        return data;
    }

    /// <summary>
    /// Also called directly by the test of the compact forms, so a change to these checks affects
    /// both sets of files.
    /// </summary>
    [Theory]
    [MemberData(nameof(OtherValidEncodings))]
    public void TryDecode_AcceptsOtherValidEncodings(string what, byte[] file, bool[]? flags)
    {
        Assert.True(SaveFileFormat.TryDecode(file, out var save, out var error), $"{what}: {error}");
        Assert.Equal(100, save.numberOfCoins);
        Assert.Equal(flags, save.unlockedSkins?.ToArray());
        Assert.Equal(3, save.currentLevel);
        Assert.Equal(4, save.currentSkinId);
        // DateTime equality compares only the ticks, so the kind needs its own check on the next
        // line.
        Assert.Equal(new DateTime(SampleTicks, DateTimeKind.Local), save.lastLoginDay);
        Assert.Equal(DateTimeKind.Local, save.lastLoginDay.Kind);
        Assert.Equal(5, save.currentLoginDay);
    }

    /// <summary>
    /// Each row is refused for the fault it is named after, with the rest of the file kept well
    /// formed where it can be. The Int64 rows, for example, declare type 9 and also write eight
    /// bytes, so the type is wrong but the records still line up.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles()
    {
        // A valid save to be padded with zeros up to one byte over the size limit. The file
        // therefore starts as a complete save and is still refused.
        byte[] good = SaveFileFormat.Encode(Sample([true, false]));
        var data = new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "text", "this is not a save file at all"u8.ToArray() },
            { "header only", new NrbfWriter().Header(1).ToArray() },
            { "header then end", new NrbfWriter().Header(1).End().ToArray() },
            { "larger than the cap", [.. good, .. new byte[SaveFileFormat.MaxFileBytes + 1 - good.Length]] },
            { "another class", new NrbfWriter().Header(1).Library(2, "Lib").SaveClass(1, 2, "Player")
                .Values(w => w.Null()).End().ToArray() },
            { "a nested class named Save", new NrbfWriter().Header(1).Library(2, "Lib").SaveClass(1, 2, "Game+Save")
                .Values(w => w.Null()).End().ToArray() },
            { "coins as Int64", new NrbfWriter().Header(1).Library(2, "Lib")
                .Class(1, "Save", 2, ("numberOfCoins", 0, 9), ("unlockedSkins", 7, 1), ("currentLevel", 0, 8),
                    ("currentSkinId", 0, 8), ("lastLoginDay", 0, 13), ("currentLoginDay", 0, 8))
                .Int64(100).Null().Int32(3).Int32(4).Date(SampleTicks, 2).Int32(5).End().ToArray() },
            { "date as Int64", new NrbfWriter().Header(1).Library(2, "Lib")
                .Class(1, "Save", 2, ("numberOfCoins", 0, 8), ("unlockedSkins", 7, 1), ("currentLevel", 0, 8),
                    ("currentSkinId", 0, 8), ("lastLoginDay", 0, 9), ("currentLoginDay", 0, 8))
                .Int32(100).Null().Int32(3).Int32(4).Int64(SampleTicks).Int32(5).End().ToArray() },
            { "list of Int32", new NrbfWriter().Header(1).Library(2, "Lib")
                .Class(1, "Save", 2, ("numberOfCoins", 0, 8), ("unlockedSkins", 7, 8), ("currentLevel", 0, 8),
                    ("currentSkinId", 0, 8), ("lastLoginDay", 0, 13), ("currentLoginDay", 0, 8))
                .Values(w => w.Ref(3)).Int32Array(3, 1, 0).End().ToArray() },
            { "currentLoginDay missing", new NrbfWriter().Header(1).Library(2, "Lib")
                .Class(1, "Save", 2, ("numberOfCoins", 0, 8), ("unlockedSkins", 7, 1), ("currentLevel", 0, 8),
                    ("currentSkinId", 0, 8), ("lastLoginDay", 0, 13))
                .Int32(100).Null().Int32(3).Int32(4).Date(SampleTicks, 2).End().ToArray() },
            { "list length absurd", StandardHead(new NrbfWriter(), 1, 2, "Lib").Values(w => w.Ref(3))
                .BoolsClaimingLength(3, int.MaxValue, true, false).End().ToArray() },
            { "list longer than the cap", StandardHead(new NrbfWriter(), 1, 2, "Lib").Values(w => w.Ref(3))
                .Bools(3, new bool[SaveFileFormat.MaxUnlockedSkins + 1]).End().ToArray() },
            { "list reference to nothing", StandardHead(new NrbfWriter(), 1, 2, "Lib")
                .Values(w => w.Ref(3)).End().ToArray() },
            { "list reference to the save itself", StandardHead(new NrbfWriter(), 1, 2, "Lib")
                .Values(w => w.Ref(1)).End().ToArray() },
            { "root is the array", new NrbfWriter().Header(3).Bools(3, true).End().ToArray() },
            { "date past the last tick", StandardHead(new NrbfWriter(), 1, 2, "Lib")
                .Int32(100).Null().Int32(3).Int32(4).Date(DateTime.MaxValue.Ticks + 1, 0).Int32(5).End().ToArray() },
        };
        return data;
    }

    /// <summary>
    /// With discovery enumeration off, xUnit reads the rows only when the test runs and lists the
    /// theory as one test, so the oversized byte array is not handled during discovery.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedFiles), DisableDiscoveryEnumeration = true)]
    public void TryDecode_RefusesDamagedFilesWithAMessage(string what, byte[] file)
    {
        // A refusal has three parts: the result false, no save, and a message that is not blank.
        // The same is asked of the stream overload below.
        Assert.False(SaveFileFormat.TryDecode(file, out var save, out var error), what);
        Assert.Null(save);
        Assert.False(string.IsNullOrWhiteSpace(error));

        Assert.False(SaveFileFormat.TryDecode(new MemoryStream(file), out save, out error), what);
        Assert.Null(save);
        Assert.False(string.IsNullOrWhiteSpace(error));
    }

    /// <summary>
    /// Tries every length from 0 to one byte short of the whole. The longest cut lacks only the
    /// closing MessageEnd byte, so a file with all its values but no end mark is refused too.
    /// </summary>
    [Fact]
    public void TryDecode_RefusesEveryTruncation()
    {
        byte[] good = SaveFileFormat.Encode(Sample([true, false, true]));
        for (int length = 0; length < good.Length; length++)
        {
            bool ok = SaveFileFormat.TryDecode(good.AsSpan(0, length), out var save, out var error);
            Assert.False(ok, $"decoded a file cut to {length} of {good.Length} bytes");
            Assert.Null(save);
            Assert.NotNull(error);
        }
    }

    /// <summary>
    /// Starts from both layouts, because typed and untyped class records take the reader along
    /// different paths. An exception from TryDecode fails the test by itself, so nothing catches it
    /// here.
    /// </summary>
    [Theory]
    [InlineData("ours")]
    [InlineData("the serialiser's compact form")]
    public void TryDecode_NeverThrowsOnMutatedFiles(string which)
    {
        byte[] good = which == "ours" ? SaveFileFormat.Encode(Sample([true, false, true, true])) : HostileSaves.Compact();
        // The fixed seed repeats the same 5000 files on each run of the same runtime, so a failure
        // can be reproduced.
        var random = new Random(20240305);
        for (int round = 0; round < 5000; round++)
        {
            var file = new List<byte>(good);
            // The upper bound is exclusive, which gives one to three edits per file.
            int edits = random.Next(1, 4);
            for (int i = 0; i < edits; i++)
            {
                int at = random.Next(file.Count);
                // Of the eight outcomes, one removes a byte, one inserts a byte and the other six
                // overwrite one. Removing and inserting shift all that follows, while overwriting
                // damages a value in place.
                switch (random.Next(8))
                {
                    case 0: file.RemoveAt(at); break;
                    case 1: file.Insert(at, (byte)random.Next(256)); break;
                    default: file[at] = (byte)random.Next(256); break;
                }
                // Stops the edits once the file is empty, since the next one would index into an
                // empty list.
                if (file.Count == 0) break;
            }

            // Some edits only change a value and leave a valid save, so both results are allowed.
            // What counts is that the result agrees with the save, the error and the list limit.
            bool ok = SaveFileFormat.TryDecode(file.ToArray(), out var save, out var error);
            if (ok)
            {
                Assert.NotNull(save);
                Assert.True(save.unlockedSkins is null || save.unlockedSkins.Count <= SaveFileFormat.MaxUnlockedSkins);
            }
            else
            {
                Assert.Null(save);
                Assert.False(string.IsNullOrWhiteSpace(error));
            }
        }
    }

    /// <summary>
    /// These names are in the order in which Values and TypedValues write their values. Untyped
    /// records rely on that match, because nothing in the file marks which raw value belongs to
    /// which name.
    /// </summary>
    private static readonly string[] SaveMembers =
        ["numberOfCoins", "unlockedSkins", "currentLevel", "currentSkinId", "lastLoginDay", "currentLoginDay"];

    /// <summary>Header, library and a Save class record whose six members are all typed Object, so every value is a record.</summary>
    private static NrbfWriter ObjectTypedHead(NrbfWriter w) => w.Header(1).Library(2, "Lib")
        .Class(1, "Save", 2, ("numberOfCoins", 2, 0), ("unlockedSkins", 2, 0), ("currentLevel", 2, 0),
            ("currentSkinId", 2, 0), ("lastLoginDay", 2, 0), ("currentLoginDay", 2, 0));

    /// <summary>Header, library and a Save class record without member types (ClassWithMembers).</summary>
    private static NrbfWriter UntypedHead(NrbfWriter w) =>
        w.Header(1).Library(2, "Lib").ClassUntyped(1, "Save", 2, SaveMembers);

    /// <summary>
    /// Covers the forms in which the file does not state the save's member types, or boxes, reuses
    /// or surrounds its objects. The expected values are again the sample's, with the list in the
    /// third column.
    /// </summary>
    public static TheoryData<string, byte[], bool[]?> CompactEncodings()
    {
        bool[] flags = [true, false, true];
        var data = new TheoryData<string, byte[], bool[]?>();

        // without member types the values of the save's primitive members follow raw, as the platform's serialiser writes them
        data.Add("ClassWithMembers: raw values, list by MemberReference to an ArraySinglePrimitive",
            UntypedHead(new NrbfWriter()).Values(w => w.Ref(3)).Bools(3, flags).End().ToArray(), flags);

        data.Add("ClassWithMembers: list as ObjectNull", UntypedHead(new NrbfWriter())
            .Values(w => w.Null()).End().ToArray(), null);

        // A run of one null has to count as exactly the one list member, so that the level is read
        // from the bytes right after it.
        data.Add("ClassWithMembers: list as a run of one null (ObjectNullMultiple256)", UntypedHead(new NrbfWriter())
            .Values(w => w.NullRun256(1)).End().ToArray(), null);

        data.Add("ClassWithMembers: list as a run of one null (ObjectNullMultiple)", UntypedHead(new NrbfWriter())
            .Values(w => w.NullRun(1)).End().ToArray(), null);

        // The library record stands where the list's value is expected. It is not a value, so the
        // reader must take it in and go on to the array behind it.
        data.Add("ClassWithMembers: list inline, a BinaryArray after a BinaryLibrary record", UntypedHead(new NrbfWriter())
            .Values(w => w.Library(8, "Other").BinaryArrayOfBools(3, flags)).End().ToArray(), flags);

        data.Add("ClassWithMembers: list by MemberReference to a BinaryArray", UntypedHead(new NrbfWriter())
            .Values(w => w.Ref(3)).BinaryArrayOfBools(3, flags).End().ToArray(), flags);

        // The raw values follow the order of the names in this record, so the first four bytes are
        // the login day 5 and not the coins.
        data.Add("ClassWithMembers: members in another order", new NrbfWriter().Header(1).Library(2, "Lib")
            .ClassUntyped(1, "Save", 2, "currentLoginDay", "unlockedSkins", "lastLoginDay", "currentSkinId", "currentLevel", "numberOfCoins")
            .Int32(5).Ref(3).Date(SampleTicks, 2).Int32(4).Int32(3).Int32(100).Bools(3, flags).End().ToArray(), flags);

        // The coins member holds only a reference to object 7, which comes after the save. The 100
        // can be filled in only once that later record has been read.
        data.Add("members typed Object: coins by MemberReference to a boxed System.Int32 (SystemClassWithMembersAndTypes)",
            ObjectTypedHead(new NrbfWriter()).Ref(7).Ref(3).TypedInt32(3).TypedInt32(4).TypedDate(SampleTicks, 2).TypedInt32(5)
                .SystemClass(7, "System.Int32", ("m_value", 0, 8)).Int32(100)
                .Bools(3, flags).End().ToArray(), flags);

        // The boxed date has two members, plain ticks and the ticks with the kind bits. Only the
        // second can supply the Local kind that the shared check asks for.
        data.Add("members typed Object: an untyped boxed System.Int32 and System.DateTime (SystemClassWithMembers)",
            ObjectTypedHead(new NrbfWriter()).Ref(7).Ref(3).TypedInt32(3).TypedInt32(4).Ref(8).TypedInt32(5)
                .SystemClassUntyped(7, "System.Int32", "m_value").Int32(100)
                .SystemClassUntyped(8, "System.DateTime", "ticks", "dateData").Int64(SampleTicks).Date(SampleTicks, 2)
                .Bools(3, flags).End().ToArray(), flags);

        // Object 9 names object 7 as its layout, so only its value 3 follows. That value is the
        // level, reached through a reference.
        data.Add("members typed Object: the boxed Int32's layout reused (ClassWithId)",
            ObjectTypedHead(new NrbfWriter()).Ref(7).Ref(3).Ref(9).TypedInt32(4).TypedDate(SampleTicks, 2).TypedInt32(5)
                .SystemClassUntyped(7, "System.Int32", "m_value").Int32(100).ClassWithId(9, 7).Int32(3)
                .Bools(3, flags).End().ToArray(), flags);

        // System class records carry no library id, so the values start right after the member
        // names. The next row does the same with member types.
        data.Add("SystemClassWithMembers: the untyped form without a library", new NrbfWriter().Header(1)
            .SystemClassUntyped(1, "Save", SaveMembers).Values(w => w.Ref(3)).Bools(3, flags).End().ToArray(), flags);

        data.Add("SystemClassWithMembersAndTypes: the typed form without a library", new NrbfWriter().Header(1)
            .SystemClass(1, "Save", ("numberOfCoins", 0, 8), ("unlockedSkins", 7, 1), ("currentLevel", 0, 8),
                ("currentSkinId", 0, 8), ("lastLoginDay", 0, 13), ("currentLoginDay", 0, 8))
            .Values(w => w.Ref(3)).Bools(3, flags).End().ToArray(), flags);

        data.Add("ClassWithMembersAndTypes: members typed Object, values as MemberPrimitiveTyped",
            ObjectTypedHead(new NrbfWriter()).TypedValues(w => w.Ref(3)).Bools(3, flags).End().ToArray(), flags);

        // The two unknown members are both covered by one run of two nulls. Passing over them must
        // use up exactly that run, or the level would be read from the wrong place.
        data.Add("ClassWithMembersAndTypes: a member no save has, of many nulls, is passed over", new NrbfWriter()
            .Header(1).Library(2, "Lib")
            .Class(1, "Save", 2, ("numberOfCoins", 0, 8), ("unlockedSkins", 7, 1), ("future", 2, 0), ("more", 2, 0),
                ("currentLevel", 0, 8), ("currentSkinId", 0, 8), ("lastLoginDay", 0, 13), ("currentLoginDay", 0, 8))
            .Int32(100).Ref(3).NullRun256(2).Int32(3).Int32(4).Date(SampleTicks, 2).Int32(5).Bools(3, flags).End().ToArray(), flags);

        // The header names object 4 as the root. The save with id 1 holds other values, so a
        // reader that takes the first save it meets fails the check.
        data.Add("ClassWithId: the root reuses the layout of an earlier save", new NrbfWriter().Header(4).Library(2, "Lib")
            .SaveClass(1, 2).Int32(1).Null().Int32(1).Int32(0).Date(0, 0).Int32(0)
            .ClassWithId(4, 1).Values(w => w.Ref(3)).Bools(3, flags).End().ToArray(), flags);

        data.Add("ClassWithId: reusing an untyped layout", new NrbfWriter().Header(4).Library(2, "Lib")
            .ClassUntyped(1, "Save", 2, SaveMembers).Int32(1).Null().Int32(1).Int32(0).Date(0, 0).Int32(0)
            .ClassWithId(4, 1).Values(w => w.Ref(3)).Bools(3, flags).End().ToArray(), flags);

        // These objects have no link to the save, yet they must be read in full to find where the
        // next record starts. The 1000 nulls take one run record.
        data.Add("unrelated objects around the save: a string, an array of nulls", new NrbfWriter().Header(1)
            .Text(5, "note").NullObjects(6, 1000).Library(2, "Lib").SaveClass(1, 2).Values(w => w.Ref(3))
            .Bools(3, flags).Text(9, "after").End().ToArray(), flags);

        // The second object of the other class has only its values, 8 and a null, and can be
        // passed over only if the layout of the first was remembered.
        data.Add("an unrelated typed class, reused, around the save", new NrbfWriter().Header(1).Library(2, "Lib")
            .Class(5, "Game.Other", 2, ("a", 0, 8), ("b", 2, 0)).Int32(7).Text(6, "b")
            .ClassWithId(7, 5).Int32(8).Null().SaveClass(1, 2).Values(w => w.Ref(3)).Bools(3, flags).End().ToArray(), flags);

        return data;
    }

    /// <summary>
    /// Hands over to the check of the other valid encodings, so both groups are held to the same
    /// values.
    /// </summary>
    [Theory]
    [MemberData(nameof(CompactEncodings))]
    public void TryDecode_AcceptsTheCompactAndSystemForms(string what, byte[] file, bool[]? flags) =>
        TryDecode_AcceptsOtherValidEncodings(what, file, flags);

    [Fact]
    public void TryDecode_ReadsTheFileThePlatformsSerialiserWritesWithoutMemberTypes()
    {
        byte[] file = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "persistence", "fixtures", "compact-layout.save"));
        // The length and the record type byte pin down the fixture. If it were replaced by a file
        // with member types, the test would stop here instead of passing on the wrong layout.
        Assert.Equal(228, file.Length);
        Assert.Equal(3, file[0x53]); // ClassWithMembers, and no MemberPrimitiveTyped record after it

        Assert.True(SaveFileFormat.TryDecode(file, out var save, out var error), error);

        Assert.Equal((7, 4321, 2, 3), (save.currentLevel, save.numberOfCoins, save.currentSkinId, save.currentLoginDay));
        Assert.Equal([true, false, true], save.unlockedSkins);
        Assert.Equal(new DateTime(2025, 3, 2, 8, 13, 20, DateTimeKind.Local), save.lastLoginDay);
        Assert.Equal(DateTimeKind.Local, save.lastLoginDay.Kind);
    }

    /// <summary>
    /// Counts matter in several rows. After the coins five members are left, so a run of 6 nulls
    /// goes one too far. A run of 2 covers the list and also the level, which cannot be null. The
    /// "extra" and doubled members come with a value of their own, so they are refused for the name
    /// and not for missing bytes. In the row where the library and the list share id 2, the
    /// reference itself would resolve, but the id is taken twice.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedCompactFiles() => new()
    {
        // the serialiser writes no typed records for the save's own primitive members: read raw, they make no save
        { "ClassWithMembers: values as MemberPrimitiveTyped records", UntypedHead(new NrbfWriter())
            .TypedValues(w => w.Ref(3)).Bools(3, true).End().ToArray() },
        { "ClassWithMembers: coins as MemberPrimitiveTyped Int64", UntypedHead(new NrbfWriter()).TypedInt64(100).Null()
            .TypedInt32(3).TypedInt32(4).TypedDate(SampleTicks, 2).TypedInt32(5).End().ToArray() },
        { "ClassWithMembers: a run of nulls past the last member", UntypedHead(new NrbfWriter()).Int32(100).NullRun(6)
            .End().ToArray() },
        { "ClassWithMembers: the level as a null", UntypedHead(new NrbfWriter()).Int32(100).NullRun256(2)
            .Int32(4).Date(SampleTicks, 2).Int32(5).End().ToArray() },
        { "ClassWithMembers: a member no save has", new NrbfWriter().Header(1).Library(2, "Lib")
            .ClassUntyped(1, "Save", 2, [.. SaveMembers, "extra"]).Values(w => w.Null()).Int32(0).End().ToArray() },
        { "ClassWithMembers: a member twice", new NrbfWriter().Header(1).Library(2, "Lib")
            .ClassUntyped(1, "Save", 2, [.. SaveMembers, "currentLevel"]).Values(w => w.Null()).Int32(3).End().ToArray() },
        { "ClassWithMembers of a class we do not know", new NrbfWriter().Header(1).Library(2, "Lib")
            .ClassUntyped(5, "Player", 2, "a").Int32(1).SaveClass(1, 2).Values(w => w.Null()).End().ToArray() },
        { "an untyped boxed System.Int64", ObjectTypedHead(new NrbfWriter()).Ref(7).Null().TypedInt32(3)
            .TypedInt32(4).TypedDate(SampleTicks, 2).TypedInt32(5).SystemClassUntyped(7, "System.Int64", "m_value").Int64(100)
            .End().ToArray() },
        { "members typed Object: coins boxed as System.Int64", ObjectTypedHead(new NrbfWriter()).Ref(7).Null().TypedInt32(3)
            .TypedInt32(4).TypedDate(SampleTicks, 2).TypedInt32(5).SystemClass(7, "System.Int64", ("m_value", 0, 9)).Int64(100)
            .End().ToArray() },
        { "ClassWithId naming no earlier object", new NrbfWriter().Header(1).Library(2, "Lib").ClassWithId(1, 9)
            .Values(w => w.Null()).End().ToArray() },
        { "a class naming a library never declared", new NrbfWriter().Header(1).SaveClass(1, 9).Values(w => w.Null())
            .End().ToArray() },
        { "one id for the library and the list", StandardHead(new NrbfWriter(), 1, 2, "Lib").Values(w => w.Ref(2))
            .Bools(2, true).End().ToArray() },
        { "a null on its own between records", new NrbfWriter().Header(1).Null().Library(2, "Lib").SaveClass(1, 2)
            .Values(w => w.Null()).End().ToArray() },
    };

    /// <summary>
    /// Uses the check of the damaged files above, so the span and stream overloads must both refuse
    /// these with a message.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedCompactFiles), DisableDiscoveryEnumeration = true)]
    public void TryDecode_RefusesDamagedCompactFiles(string what, byte[] file) =>
        TryDecode_RefusesDamagedFilesWithAMessage(what, file);

    /// <summary>
    /// Each reused object takes 14 bytes in the file but claims 20,000 members. The rows cover the
    /// save's own class name and another one, each with and without member types.
    /// </summary>
    [Theory]
    [InlineData("Save", false)]
    [InlineData("Junk", false)]
    [InlineData("Save", true)]
    [InlineData("Junk", true)]
    public void A_reused_layout_of_thousands_of_members_is_refused_and_costs_little_memory(string className, bool typed)
    {
        byte[] file = HostileSaves.ReusedLayout(className, typed);
        // The builder stops at the first record that reaches 200,000 bytes, so the file is only
        // slightly larger. The range confirms that the memory limit below is measured against the
        // intended size.
        Assert.InRange(file.Length, 200_000, 220_000);
        SaveFileFormat.TryDecode(file, out _, out _); // warm: the first call loads code

        // Counts allocations of the current thread only, so tests running on other threads do not
        // add to the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        bool ok = SaveFileFormat.TryDecode(file, out var save, out var error);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.False(ok);
        Assert.Null(save);
        Assert.False(string.IsNullOrWhiteSpace(error));
        // the file's own copy and one layout's tables; giving every object its slots took 1.5 GB
        Assert.True(allocated < 2 * 1024 * 1024, $"reading {file.Length} bytes allocated {allocated}");
    }

    [Fact]
    public void A_flag_byte_other_than_0_or_1_reads_as_unlocked_and_is_counted()
    {
        // The array is written as plain bytes because Bools takes real booleans and can only
        // produce 0 and 1. The builder's part ends without End, since the last byte here is the
        // end mark.
        byte[] file = [.. StandardHead(new NrbfWriter(), 1, 2, "Lib").Values(w => w.Ref(3)).ToArray(),
            // ArraySinglePrimitive: id 3, length 4, Boolean, flags 1, 2, 0, 255; MessageEnd
            0x0F, 3, 0, 0, 0, 4, 0, 0, 0, 1, 1, 2, 0, 255, 0x0B];

        Assert.True(SaveFileFormat.TryDecode(file, out var save, out var error, out var note), error);

        // The bytes 2 and 255 both read as true, and the 2 expected in the note is the number of
        // such bytes.
        Assert.Equal([true, true, false, true], save.unlockedSkins);
        Assert.Contains("2", note);
        // A save with only ordinary flags must give a null note, so a note means that something
        // odd was read.
        Assert.True(SaveFileFormat.TryDecode(SaveFileFormat.Encode(Sample([true, false])), out _, out _, out note));
        Assert.Null(note);
    }

    /// <summary>Header, library and the six-member class record in their usual order.</summary>
    private static NrbfWriter StandardHead(NrbfWriter w, int rootId, int libraryId, string library) =>
        w.Header(rootId).Library(libraryId, library).SaveClass(rootId, libraryId);

    /// <summary>
    /// A few records of the binary object-graph format written out by hand, so the tests do not lean on the
    /// encoder they check.
    /// </summary>
    private sealed class NrbfWriter
    {
        /// <summary>
        /// Collects the bytes of the whole chain. An instance is good for one file, as nothing ever
        /// resets it.
        /// </summary>
        private readonly MemoryStream _bytes = new();
        private readonly BinaryWriter _w;

        /// <summary>
        /// BinaryWriter writes numbers little-endian and puts a 7-bit encoded byte length before
        /// each string, which is just how this format stores both.
        /// </summary>
        public NrbfWriter() => _w = new BinaryWriter(_bytes, new UTF8Encoding(false));

        /// <summary>
        /// The root id decides which later object is the save. The other three numbers are the
        /// fixed header id -1 and version 1.0.
        /// </summary>
        public NrbfWriter Header(int rootId)
        {
            _w.Write((byte)0);
            _w.Write(rootId);
            _w.Write(-1);
            _w.Write(1);
            _w.Write(0);
            return this;
        }

        /// <summary>
        /// The id is what class records give to name their library, and it shares one number space
        /// with the objects.
        /// </summary>
        public NrbfWriter Library(int id, string name)
        {
            _w.Write((byte)12);
            _w.Write(id);
            _w.Write(name);
            return this;
        }

        /// <summary>ClassWithMembersAndTypes; each member gives its binary type and primitive type codes.</summary>
        public NrbfWriter Class(int id, string name, int libraryId, params (string name, byte binaryType, byte primitive)[] members)
        {
            // The names come first, then all binary types, then the primitive types, and the
            // library id last. Six members typed 0 or 7 thus give six primitive codes, while six
            // typed Object (2) give none.
            _w.Write((byte)5);
            _w.Write(id);
            _w.Write(name);
            _w.Write(members.Length);
            foreach (var m in members) _w.Write(m.name);
            foreach (var m in members) _w.Write(m.binaryType);
            foreach (var m in members)
                if (m.binaryType is 0 or 7) _w.Write(m.primitive); // only these kinds carry a primitive type
            _w.Write(libraryId);
            return this;
        }

        /// <summary>ClassWithMembers (type 3): names only; the values' types come from the class's own member table.</summary>
        public NrbfWriter ClassUntyped(int id, string name, int libraryId, params string[] members)
        {
            // No type bytes are written between the names and the library id, so the caller must
            // follow with values in the order of the names.
            _w.Write((byte)3);
            ClassInfo(id, name, members);
            _w.Write(libraryId);
            return this;
        }

        /// <summary>SystemClassWithMembers (type 2): as type 3, for a class of the system library.</summary>
        public NrbfWriter SystemClassUntyped(int id, string name, params string[] members)
        {
            // Unlike type 3 this ends after the names, with no library id.
            _w.Write((byte)2);
            ClassInfo(id, name, members);
            return this;
        }

        /// <summary>SystemClassWithMembersAndTypes (type 4); each member gives its binary type and primitive type codes.</summary>
        public NrbfWriter SystemClass(int id, string name, params (string name, byte binaryType, byte primitive)[] members)
        {
            _w.Write((byte)4);
            ClassInfo(id, name, members.Select(m => m.name).ToArray());
            foreach (var m in members) _w.Write(m.binaryType);
            foreach (var m in members)
                if (m.binaryType is 0 or 7) _w.Write(m.primitive);
            return this;
        }

        /// <summary>ClassWithId (type 1): a new object laid out like the earlier object <paramref name="metadataId"/>.</summary>
        public NrbfWriter ClassWithId(int id, int metadataId)
        {
            // Neither the class name nor the members are repeated. The caller must write the new
            // object's values next, in the layout of the earlier one.
            _w.Write((byte)1);
            _w.Write(id);
            _w.Write(metadataId);
            return this;
        }

        /// <summary>
        /// The part shared by record types 2, 3 and 4. The caller writes the type byte before it,
        /// and any member types or library id after it.
        /// </summary>
        private void ClassInfo(int id, string name, string[] members)
        {
            _w.Write(id);
            _w.Write(name);
            _w.Write(members.Length);
            foreach (var m in members) _w.Write(m);
        }

        /// <summary>MemberPrimitiveTyped (type 8) holding an Int32.</summary>
        public NrbfWriter TypedInt32(int value)
        {
            // The two equal bytes differ in meaning: the first is the record type, the second the
            // code for Int32.
            _w.Write((byte)8);
            _w.Write((byte)8);
            return Int32(value);
        }

        /// <summary>
        /// Code 9 stands for Int64, which the tests use where an Int32 is due.
        /// </summary>
        public NrbfWriter TypedInt64(long value)
        {
            _w.Write((byte)8);
            _w.Write((byte)9);
            return Int64(value);
        }

        /// <summary>
        /// Code 13 stands for DateTime, and the eight bytes behind it are the same as in the raw
        /// form.
        /// </summary>
        public NrbfWriter TypedDate(long ticks, int kindBits)
        {
            _w.Write((byte)8);
            _w.Write((byte)13);
            return Date(ticks, kindBits);
        }

        /// <summary>The sample values as records, for a class without member types.</summary>
        public NrbfWriter TypedValues(Action<NrbfWriter> list)
        {
            // The callback writes the list's record on this same writer, so it lands between the
            // coins and the level, where the member order wants it.
            TypedInt32(100);
            list(this);
            return TypedInt32(3).TypedInt32(4).TypedDate(SampleTicks, 2).TypedInt32(5);
        }

        /// <summary>ObjectNullMultiple256 (type 13): a run of up to 255 nulls.</summary>
        public NrbfWriter NullRun256(byte count)
        {
            // The count is a single byte here, against four bytes in the type 14 record below.
            _w.Write((byte)13);
            _w.Write(count);
            return this;
        }

        /// <summary>ObjectNullMultiple (type 14).</summary>
        public NrbfWriter NullRun(int count)
        {
            _w.Write((byte)14);
            _w.Write(count);
            return this;
        }

        /// <summary>BinaryObjectString (type 6).</summary>
        public NrbfWriter Text(int id, string value)
        {
            _w.Write((byte)6);
            _w.Write(id);
            _w.Write(value);
            return this;
        }

        /// <summary>ArraySingleObject (type 16) of <paramref name="length"/> nulls written as one run.</summary>
        public NrbfWriter NullObjects(int id, int length)
        {
            // The run stands for all the elements, so 1000 nulls take 9 bytes for the array and 5
            // for the run.
            _w.Write((byte)16);
            _w.Write(id);
            _w.Write(length);
            return NullRun(length);
        }

        /// <summary>
        /// Gives the usual six members: Int32 (8) for the four numbers, DateTime (13) for the date,
        /// and a primitive array (7) of Boolean (1) for the list. Only the name varies, for the
        /// rows that test class names.
        /// </summary>
        public NrbfWriter SaveClass(int id, int libraryId, string name = "Save") =>
            Class(id, name, libraryId, ("numberOfCoins", 0, 8), ("unlockedSkins", 7, 1), ("currentLevel", 0, 8),
                ("currentSkinId", 0, 8), ("lastLoginDay", 0, 13), ("currentLoginDay", 0, 8));

        /// <summary>The sample values in the usual member order, with the list member left to the caller.</summary>
        public NrbfWriter Values(Action<NrbfWriter> list)
        {
            // Matches the member order of SaveClass and SaveMembers. The callback must write
            // exactly one value for the list, or the later values no longer line up with their
            // names.
            Int32(100);
            list(this);
            return Int32(3).Int32(4).Date(SampleTicks, 2).Int32(5);
        }

        /// <summary>
        /// Writes the bare four bytes with no record type before them, as members declared
        /// primitive are stored.
        /// </summary>
        public NrbfWriter Int32(int value)
        {
            _w.Write(value);
            return this;
        }

        public NrbfWriter Int64(long value)
        {
            _w.Write(value);
            return this;
        }

        public NrbfWriter Date(long ticks, int kindBits)
        {
            // The ticks take the low 62 bits and the kind the top two, so 2 sets only bit 63 and 3
            // sets both. Even one tick past DateTime.MaxValue fits below the kind bits, which lets
            // a test write such a date.
            _w.Write((ulong)ticks | ((ulong)kindBits << 62));
            return this;
        }

        /// <summary>
        /// The id is not checked, so tests can also point at an object that comes later, never
        /// comes, or is the save itself.
        /// </summary>
        public NrbfWriter Ref(int id)
        {
            _w.Write((byte)9);
            _w.Write(id);
            return this;
        }

        /// <summary>
        /// A single null, which fills exactly one member.
        /// </summary>
        public NrbfWriter Null()
        {
            _w.Write((byte)10);
            return this;
        }

        /// <summary>
        /// Declares the true number of flags. Without flags it still writes an array record, of
        /// length 0.
        /// </summary>
        public NrbfWriter Bools(int id, params bool[] flags) => BoolsClaimingLength(id, flags.Length, flags);

        /// <summary>ArraySinglePrimitive of Boolean whose declared length need not match what follows.</summary>
        public NrbfWriter BoolsClaimingLength(int id, int length, params bool[] flags)
        {
            // The length is written as given, so a file can claim int.MaxValue elements and hold
            // two. The code 1 marks Boolean, with one byte for each flag.
            _w.Write((byte)15);
            _w.Write(id);
            _w.Write(length);
            _w.Write((byte)1);
            foreach (bool flag in flags) _w.Write(flag);
            return this;
        }

        /// <summary>
        /// The same record as the Boolean array but with element code 8 and four bytes a value.
        /// </summary>
        public NrbfWriter Int32Array(int id, params int[] values)
        {
            _w.Write((byte)15);
            _w.Write(id);
            _w.Write(values.Length);
            _w.Write((byte)8);
            foreach (int value in values) _w.Write(value);
            return this;
        }

        /// <summary>BinaryArray: single dimension, element type Primitive Boolean.</summary>
        public NrbfWriter BinaryArrayOfBools(int id, params bool[] flags)
        {
            // After the id come the array kind 0 and the rank 1, then the length, the element's
            // binary type 0 and primitive type 1, and last the flags.
            _w.Write((byte)7);
            _w.Write(id);
            _w.Write((byte)0);
            _w.Write(1);
            _w.Write(flags.Length);
            _w.Write((byte)0);
            _w.Write((byte)1);
            foreach (bool flag in flags) _w.Write(flag);
            return this;
        }

        /// <summary>
        /// Not added by ToArray, so a test can leave it out to build a file that just stops.
        /// </summary>
        public NrbfWriter End()
        {
            _w.Write((byte)11);
            return this;
        }

        public byte[] ToArray()
        {
            // Flushed first so that the copy holds everything written so far, even when the chain
            // has no End.
            _w.Flush();
            return _bytes.ToArray();
        }
    }
}
