/*
 * Checks the writer and reader of the binary save format, MS-NRBF, against each other, against the
 * platform's NrbfDecoder and against byte streams built by hand. Written classes are decoded by
 * both readers or compared byte for byte. Hand-made streams from Bytes and the helpers at the end
 * cover what the writer does not produce: other primitive types, arrays, references and broken
 * input. The rule for bad input is that the reader answers with InvalidDataException, and the
 * writer with an ArgumentException before it has put anything into the stream.
 */
using System.Formats.Nrbf;
using Game.State;

namespace Game.Tests.State;

public class NrbfTests
{
    private const string Library = "Game, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";

    /// <summary>
    /// One member for each field the save carries, covering the four member types. The fractions
    /// are exact in binary, so the tests can compare floats without a tolerance.
    /// </summary>
    private static readonly NrbfMember[] DataClassMembers =
    [
        NrbfMember.Int32("UnlockedLevels", 7),
        NrbfMember.Int32("DeathCount", -3),
        NrbfMember.Single("Sound", 0.75f),
        NrbfMember.Single("Music", -12.5f),
        NrbfMember.Int32("Res", 2),
        NrbfMember.String("IsMusicOn", "Level 3"),
        NrbfMember.Boolean("Lit", true),
        NrbfMember.Int32("MusicMultiplier", int.MinValue),
        NrbfMember.Single("PlayTime", 3600.25f),
    ];

    /// <summary>
    /// Uses a decoder that shares no code with NrbfWriter. A mistake made the same way in our
    /// writer and our reader would pass the round trip but fail here.
    /// </summary>
    [Fact]
    public void WrittenClassDecodesWithTheIndependentDecoder()
    {
        ClassRecord record = NrbfDecoder.DecodeClassRecord(new MemoryStream(Write(DataClassMembers)));

        Assert.Equal("DataClass", record.TypeName.Name);
        Assert.Equal("DataClass", record.TypeName.FullName);
        Assert.Equal(Library, record.TypeName.AssemblyName?.FullName);
        Assert.Equal(7, record.GetInt32("UnlockedLevels"));
        Assert.Equal(-3, record.GetInt32("DeathCount"));
        Assert.Equal(0.75f, record.GetSingle("Sound"));
        Assert.Equal(-12.5f, record.GetSingle("Music"));
        Assert.Equal(2, record.GetInt32("Res"));
        Assert.Equal("Level 3", record.GetString("IsMusicOn"));
        Assert.True(record.GetBoolean("Lit"));
        Assert.Equal(int.MinValue, record.GetInt32("MusicMultiplier"));
        Assert.Equal(3600.25f, record.GetSingle("PlayTime"));
    }

    [Fact]
    public void WrittenClassRoundTripsThroughOurReader()
    {
        var stream = new MemoryStream();
        NrbfWriter.WriteClass(stream, Library, "DataClass", DataClassMembers);
        stream.WriteByte(0xAB); // whatever follows the message is left unread
        stream.Position = 0;

        NrbfClassRecord record = Assert.Single(NrbfReader.Read(stream));

        // The reader stops right after the end record: the position is one short of the length
        // because of the extra byte. A caller can therefore keep more data behind the message in
        // the same stream.
        Assert.Equal(stream.Length - 1, stream.Position);
        Assert.Equal("DataClass", record.ClassName);
        Assert.Equal(Library, record.LibraryName);
        Assert.Equal(1, record.ObjectId);
        Assert.Equal(DataClassMembers.Length, record.Members.Count);
        foreach (NrbfMember member in DataClassMembers)
        {
            // Values are compared as boxed objects, so the type must match as well as the number:
            // an Int32 that came back as a Single would fail.
            Assert.Equal(member.Value, record.Members[member.Name]);
        }
    }

    /// <summary>
    /// Pins the bytes themselves, so that a change of layout shows even when both readers would
    /// still accept it. Numbers are little-endian, which makes 1.0f the bytes 00 00 80 3F. The
    /// class and the library hold ids 1 and 2, so strings are numbered from 3, and a null uses up
    /// no id.
    /// </summary>
    [Fact]
    public void WriterProducesTheExactRecordLayout()
    {
        NrbfMember[] members =
        [
            NrbfMember.Int32("A", 1),
            NrbfMember.Single("F", 1f),
            NrbfMember.Boolean("B", true),
            NrbfMember.String("S", ""),
            NrbfMember.String("N", null),
            NrbfMember.String("T", "x"),
        ];

        byte[] expected = new Bytes()
            .U8(0).I32(1).I32(-1).I32(1).I32(0) // header: root 1, header -1, version 1.0
            .U8(12).I32(2).U8(3).Ascii("Lib") // library 2
            .U8(5).I32(1).U8(1).Ascii("C").I32(6) // class 1 "C", 6 members
            .U8(1).Ascii("A").U8(1).Ascii("F").U8(1).Ascii("B").U8(1).Ascii("S").U8(1).Ascii("N").U8(1).Ascii("T")
            .U8(0, 0, 0, 1, 1, 1) // binary types: three primitives, three strings
            .U8(8, 11, 1) // primitive types of the primitive members only
            .I32(2) // library id
            .I32(1).U8(0x00, 0x00, 0x80, 0x3F).U8(1) // 1, 1.0f, true
            .U8(6).I32(3).U8(0) // "" is an object string of length 0, id 3
            .U8(10) // null
            .U8(6).I32(4).U8(1).Ascii("x") // the next string takes id 4
            .U8(11)
            .ToArray();

        Assert.Equal(expected, Write(members, "Lib", "C"));
    }

    /// <summary>
    /// An empty string is written as a string record of length 0 and a missing one as a null
    /// record. After reading, the missing member must still be present as a key, with null as its
    /// value.
    /// </summary>
    [Fact]
    public void EmptyAndNullStringsStayDistinctForBothReaders()
    {
        byte[] data = Write([NrbfMember.String("Empty", ""), NrbfMember.String("Missing", null)]);

        ClassRecord theirs = NrbfDecoder.DecodeClassRecord(new MemoryStream(data));
        Assert.Equal("", theirs.GetString("Empty"));
        Assert.Null(theirs.GetString("Missing"));

        NrbfClassRecord ours = Assert.Single(NrbfReader.Read(data));
        Assert.Equal("", ours.Members["Empty"]);
        Assert.True(ours.Members.ContainsKey("Missing"));
        Assert.Null(ours.Members["Missing"]);
    }

    [Fact]
    public void LongStringsUseMultiByteLengths()
    {
        string ascii = new('a', 200);
        string accented = new('é', 100); // 100 chars, 200 UTF-8 bytes: the prefix counts bytes
        byte[] data = Write([NrbfMember.String("Ascii", ascii), NrbfMember.String("Accented", accented)]);

        // Lengths are stored seven bits at a time, lowest first, with the top bit set while more
        // follow. 200 is 72 + 128, so the first byte is 0x48 with the top bit set, 0xC8, and the
        // second is 1. The trailing 'a' ties the match to the ASCII string, as the accented one
        // begins with another byte.
        byte[] prefixed = [0xC8, 0x01, (byte)'a'];
        Assert.True(data.AsSpan().IndexOf(prefixed) > 0, "200 is written as the two bytes C8 01");

        ClassRecord theirs = NrbfDecoder.DecodeClassRecord(new MemoryStream(data));
        Assert.Equal(ascii, theirs.GetString("Ascii"));
        Assert.Equal(accented, theirs.GetString("Accented"));

        NrbfClassRecord ours = Assert.Single(NrbfReader.Read(data));
        Assert.Equal(ascii, ours.Members["Ascii"]);
        Assert.Equal(accented, ours.Members["Accented"]);
    }

    /// <summary>
    /// Members are found by name and not by position, and unfamiliar ones are decoded too. The
    /// second type row lists codes for the four primitive members only, in order: Single, Int64,
    /// Double, Int32. If an extra member were read with the wrong size, every value after it would
    /// be off, including UnlockedLevels at the end.
    /// </summary>
    [Fact]
    public void ReaderTakesMembersInAnyOrderAlongsideUnknownOnes()
    {
        byte[] data = new Bytes()
            .Header()
            .Library(2, Library)
            .U8(5).I32(1).Str("DataClass").I32(6)
            .Str("PlayTime").Str("Extra64").Str("IsMusicOn").Str("ExtraDouble").Str("ExtraText").Str("UnlockedLevels")
            .U8(0, 0, 1, 0, 1, 0)
            .U8(11, 9, 6, 8)
            .I32(2)
            .F32(12.5f)
            .I64(long.MinValue)
            .U8(10)
            .F64(-0.125)
            .U8(6).I32(3).Str("not ours")
            .I32(4)
            .End()
            .ToArray();

        // The fixture itself must be a stream the independent decoder accepts.
        ClassRecord theirs = NrbfDecoder.DecodeClassRecord(new MemoryStream(data));
        Assert.Equal(4, theirs.GetInt32("UnlockedLevels"));

        NrbfClassRecord ours = Assert.Single(NrbfReader.Read(data));
        Assert.Equal(4, ours.Members["UnlockedLevels"]);
        Assert.Equal(12.5f, ours.Members["PlayTime"]);
        Assert.Null(ours.Members["IsMusicOn"]);
        Assert.Equal(long.MinValue, ours.Members["Extra64"]);
        Assert.Equal(-0.125, ours.Members["ExtraDouble"]);
        Assert.Equal("not ours", ours.Members["ExtraText"]);
    }

    /// <summary>
    /// Each row holds the type code, the encoded bytes and the expected .NET value. Most are plain
    /// little-endian numbers, but a Char is UTF-8, a Decimal is length-prefixed text, and a
    /// DateTime keeps its kind in the top two bits above 62 bits of ticks, so 1L &lt;&lt; 62 marks
    /// UTC. Codes 4 and 17 are absent because the reader refuses them as member types, which the
    /// malformed cases check.
    /// </summary>
    public static TheoryData<byte, byte[], object> Primitives => new()
    {
        { 1, [1], true },
        { 2, [0xFE], (byte)254 },
        { 3, [0xC3, 0xA9], 'é' },
        { 5, [5, .. "-12.5"u8], -12.5m },
        { 6, BitConverter.GetBytes(2.5), 2.5 },
        { 7, [0xFE, 0xFF], (short)-2 },
        { 8, [0xFF, 0xFF, 0xFF, 0x7F], int.MaxValue },
        { 9, BitConverter.GetBytes(-5L), -5L },
        { 10, [0xFF], (sbyte)-1 },
        { 11, BitConverter.GetBytes(-0.5f), -0.5f },
        { 12, BitConverter.GetBytes(TimeSpan.FromSeconds(90).Ticks), TimeSpan.FromSeconds(90) },
        { 13, BitConverter.GetBytes(new DateTime(2024, 2, 29, 12, 0, 0).Ticks | (1L << 62)), new DateTime(2024, 2, 29, 12, 0, 0, DateTimeKind.Utc) },
        { 14, [0xFF, 0xFF], ushort.MaxValue },
        { 15, [0xFF, 0xFF, 0xFF, 0xFF], uint.MaxValue },
        { 16, BitConverter.GetBytes(ulong.MaxValue), ulong.MaxValue },
        { 18, [2, .. "hi"u8], "hi" },
    };

    [Theory]
    [MemberData(nameof(Primitives))]
    public void ReaderDecodesEveryPrimitiveTypeTypedAndBoxed(byte primitiveType, byte[] encoded, object expected)
    {
        // Typed: the class declares the primitive type, the value follows raw, then an unknown Int32 shows the stream stayed in step.
        byte[] typed = new Bytes()
            .Header().Library(2, "Lib")
            .U8(5).I32(1).Str("C").I32(2).Str("Value").Str("After")
            .U8(0, 0).U8(primitiveType, 8).I32(2)
            .U8(encoded).I32(42)
            .End().ToArray();
        // Boxed: an untyped class record, each value a MemberPrimitiveTyped record.
        byte[] boxed = new Bytes()
            .Header().Library(2, "Lib")
            .U8(3).I32(1).Str("C").I32(2).Str("Value").Str("After").I32(2)
            .U8(8, primitiveType).U8(encoded)
            .U8(8, 8).I32(42)
            .End().ToArray();

        // Both forms must give the same result. In the typed stream the class announces the types
        // and the values follow bare; in the boxed stream each value carries its own type code.
        foreach (byte[] data in new[] { typed, boxed })
        {
            NrbfClassRecord record = Assert.Single(NrbfReader.Read(data));
            Assert.Equal(expected, record.Members["Value"]);
            Assert.Equal(42, record.Members["After"]);
        }
    }

    /// <summary>
    /// Reads one stream that combines the record kinds and checks how they are joined up.
    /// References are resolved whether their target comes earlier, as with Alias, or later, as with
    /// Child.
    /// </summary>
    [Fact]
    public void ReaderFollowsNestedRecordsArraysAndReferences()
    {
        IReadOnlyList<NrbfClassRecord> records = NrbfReader.Read(RichStream());

        // Classes are listed in the order their records begin in the stream. System.Version, id
        // 11, is nested inside Root and so comes before Child, id 4, which follows once Root is
        // complete.
        Assert.Equal(new[] { "Root", "System.Version", "Child", "Child", "Loose", "System.Thing" }, records.Select(r => r.ClassName));
        Assert.Equal(new[] { 1, 11, 4, 12, 13, 14 }, records.Select(r => r.ObjectId));
        NrbfClassRecord root = records[0];
        NrbfClassRecord child = records[2];
        NrbfClassRecord reused = records[3];

        Assert.Equal("Lib", root.LibraryName);
        // A system class record names no library, so the name is null and not empty.
        Assert.Null(records[1].LibraryName);
        Assert.Equal("root", root.Members["Name"]);
        // A reference yields the very same record object, not a copy. Child's Back member points
        // at Root in turn, so the graph contains a cycle that the reader must be able to close.
        Assert.Same(child, root.Members["Child"]);
        Assert.Equal("root", root.Members["Alias"]);
        Assert.Equal(new[] { 1, 2, 3 }, root.Members["Numbers"]);
        // The five elements come from four records: the string, one run that stands for two nulls,
        // a boxed 9 and a reference to Child.
        Assert.Equal(new object?[] { "a", null, null, 9, child }, root.Members["Things"]);
        Assert.Equal(new object?[] { null, "w", null }, root.Members["Words"]);
        // Grid is written as a rectangular 2 by 2 array and comes back as a flat one of four
        // elements, in stream order.
        Assert.Equal(new short[] { 1, 2, 3, 4 }, root.Members["Grid"]);
        Assert.Equal(1.5, root.Members["Boxed"]);
        Assert.Same(records[1], root.Members["Version"]);
        Assert.Equal(3, records[1].Members["_Major"]);

        Assert.Equal(7, child.Members["Value"]);
        Assert.Same(root, child.Members["Back"]);
        // This record stores only its own id, the id of the earlier Child and the values. Its
        // class name, library and member types are taken over from that earlier record.
        Assert.Equal("Lib", reused.LibraryName);
        Assert.Equal(8, reused.Members["Value"]);
        Assert.Null(reused.Members["Back"]);
        Assert.Equal(5, records[4].Members["X"]);
        Assert.Null(records[5].Members["Y"]);
    }

    /// <summary>
    /// Each case breaks one rule, and the label appears in the failure message. Some lengths are
    /// valid numbers with too little data behind them: FF FF FF FF 07 is int.MaxValue, while a last
    /// byte of 0F would exceed an Int32. A null run can describe int.MaxValue elements in a few
    /// bytes, so the size of the stream alone does not limit an array. The largest-date case has
    /// 2^62 - 1 ticks, more than a DateTime can hold.
    /// </summary>
    public static TheoryData<string, byte[]> Malformed => new()
    {
        { "empty", [] },
        { "no header first", new Bytes().Library(2, "Lib").End().ToArray() },
        { "version 2.0", new Bytes().U8(0).I32(1).I32(-1).I32(2).I32(0).End().ToArray() },
        { "unknown record type", new Bytes().Header().U8(99).End().ToArray() },
        { "no MessageEnd", new Bytes().Header().Library(2, "Lib").ToArray() },
        { "second header", new Bytes().Header().Header().End().ToArray() },
        { "remoting method call", new Bytes().Header().U8(21).I32(0).End().ToArray() },
        { "negative member count", new Bytes().Header().Library(2, "Lib").U8(5).I32(1).Str("C").I32(-1).End().ToArray() },
        { "member count past the end", new Bytes().Header().Library(2, "Lib").U8(5).I32(1).Str("C").I32(1_000_000).End().ToArray() },
        { "string length past the end", new Bytes().Header().U8(6).I32(3).U8(0xFF, 0xFF, 0xFF, 0xFF, 0x07).Ascii("abc").End().ToArray() },
        { "length varint of 6 bytes", new Bytes().Header().U8(6).I32(3).U8(0x81, 0x80, 0x80, 0x80, 0x80, 0x00).End().ToArray() },
        { "length varint past int32", new Bytes().Header().U8(6).I32(3).U8(0xFF, 0xFF, 0xFF, 0xFF, 0x0F).End().ToArray() },
        { "invalid UTF-8", new Bytes().Header().U8(6).I32(3).U8(2, 0xC3, 0x28).End().ToArray() },
        { "undefined library", Class(library: 9, types: [0], extra: [8], values: new Bytes().I32(1)) },
        { "unknown binary type", Class(types: [9], extra: [], values: new Bytes().I32(1)) },
        { "primitive type 4", Class(types: [0], extra: [4], values: new Bytes().I32(1)) },
        { "primitive type Null", Class(types: [0], extra: [17], values: new Bytes().I32(1)) },
        { "duplicate member name", new Bytes().Header().Library(2, "Lib").U8(5).I32(1).Str("C").I32(2).Str("V").Str("V").U8(0, 0, 8, 8).I32(2).I32(1).I32(2).End().ToArray() },
        { "bad decimal", Class(types: [0], extra: [5], values: new Bytes().Str("twelve")) },
        { "DateTime past the largest date", Class(types: [0], extra: [13], values: new Bytes().I64(long.MaxValue >>> 1)) },
        { "Char cut in half", Class(types: [0], extra: [3], values: new Bytes().U8(0xE2, 0x82)) },
        { "null run as a member", Class(types: [2], extra: [], values: new Bytes().U8(13, 1)) },
        { "MessageEnd as a member", Class(types: [2], extra: [], values: new Bytes()) },
        { "dangling reference", Class(types: [2], extra: [], values: new Bytes().U8(9).I32(77)) },
        { "duplicate object id", new Bytes().Header().U8(6).I32(3).Str("a").U8(6).I32(3).Str("b").End().ToArray() },
        { "ClassWithId without metadata", new Bytes().Header().U8(1).I32(2).I32(50).End().ToArray() },
        { "negative array length", new Bytes().Header().U8(15).I32(1).I32(-5).U8(8).End().ToArray() },
        { "primitive array past the end", new Bytes().Header().U8(15).I32(1).I32(int.MaxValue).U8(8).I32(1).End().ToArray() },
        { "null-packed array too large", new Bytes().Header().U8(16).I32(1).I32(int.MaxValue).U8(14).I32(int.MaxValue).End().ToArray() },
        { "null run past the array end", new Bytes().Header().U8(16).I32(1).I32(2).U8(13, 3).End().ToArray() },
        { "negative null run", new Bytes().Header().U8(16).I32(1).I32(2).U8(14).I32(-1).End().ToArray() },
        { "binary array of rank 0", new Bytes().Header().U8(7).I32(1).U8(0).I32(0).U8(0, 8).End().ToArray() },
        { "binary array kind 6", new Bytes().Header().U8(7).I32(1).U8(6).I32(1).I32(1).U8(0, 8).I32(1).End().ToArray() },
        { "binary array lengths overflow", new Bytes().Header().U8(7).I32(1).U8(2).I32(2).I32(int.MaxValue).I32(int.MaxValue).U8(2).End().ToArray() },
        { "nesting without bound", Nested(200) },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void MalformedInputThrowsInvalidData(string name, byte[] data)
    {
        var error = Assert.Throws<InvalidDataException>(() => NrbfReader.Read(data));
        // The message must mention the format, which shows that the reader reported the problem
        // itself. The label tells which case failed.
        Assert.True(error.Message.Contains("NRBF"), $"{name}: {error.Message}");
    }

    /// <summary>
    /// Depth 50 must decode and depth 200 in the malformed cases must not, so the limit on nesting
    /// has to lie between them. The result is empty because arrays alone contribute no class
    /// records.
    /// </summary>
    [Fact]
    public void ModerateNestingStillDecodes()
    {
        Assert.Empty(NrbfReader.Read(Nested(50)));
    }

    /// <summary>
    /// Cuts the stream at each possible length, starting with nothing at all. Even the longest cut
    /// lacks the final end record, so no prefix may pass as a complete message.
    /// </summary>
    [Fact]
    public void EveryTruncationThrowsInvalidData()
    {
        foreach (byte[] data in new[] { Write(DataClassMembers), RichStream() })
        {
            for (int length = 0; length < data.Length; length++)
            {
                var stream = new MemoryStream(data, 0, length);
                Assert.Throws<InvalidDataException>(() => NrbfReader.Read(stream));
            }
        }
    }

    /// <summary>
    /// Overwrites one to three bytes per round. Success and InvalidDataException are both fine,
    /// while any other exception leaves the loop and fails the test. The fixed seed repeats the
    /// same sequence of changes, so a failure can be reproduced.
    /// </summary>
    [Fact]
    public void CorruptedBytesEitherDecodeOrThrowInvalidData()
    {
        byte[] original = RichStream();
        var random = new Random(20240229);
        for (int round = 0; round < 5000; round++)
        {
            byte[] data = (byte[])original.Clone();
            int flips = random.Next(1, 4);
            for (int i = 0; i < flips; i++)
            {
                data[random.Next(data.Length)] = (byte)random.Next(256);
            }
            try
            {
                NrbfReader.Read(data);
            }
            catch (InvalidDataException)
            {
            }
        }
    }

    /// <summary>
    /// The first four rows use the constructor directly, since the typed factory methods would not
    /// accept such values: a float as Int32, a double as Single, null as Boolean and a number as
    /// String. Then come an empty name, a name used twice with different types, and half of a
    /// surrogate pair, which has no UTF-8 form.
    /// </summary>
    public static TheoryData<NrbfMember[]> BadMembers => new()
    {
        new[] { new NrbfMember("A", NrbfMemberType.Int32, 1f) },
        new[] { new NrbfMember("A", NrbfMemberType.Single, 1.0) },
        new[] { new NrbfMember("A", NrbfMemberType.Boolean, null) },
        new[] { new NrbfMember("A", NrbfMemberType.String, 5) },
        new[] { new NrbfMember("", NrbfMemberType.Int32, 1) },
        new[] { NrbfMember.Int32("A", 1), NrbfMember.Boolean("A", true) },
        new[] { NrbfMember.String("A", "\uD800") },
    };

    [Theory]
    [MemberData(nameof(BadMembers))]
    public void WriterRefusesMembersThatDoNotFitAndWritesNothing(NrbfMember[] members)
    {
        var stream = new MemoryStream();
        // Accepts subclasses as well, such as the exception .NET throws for text that cannot be
        // encoded.
        Assert.ThrowsAny<ArgumentException>(() => NrbfWriter.WriteClass(stream, "Lib", "C", members));
        // An untouched stream means that the members are checked before output begins. The
        // duplicate name shows this best, as the member before it is valid and must not have been
        // written either.
        Assert.Equal(0, stream.Length);
    }

    private static byte[] Write(IReadOnlyList<NrbfMember> members, string library = Library, string className = "DataClass")
    {
        var stream = new MemoryStream();
        NrbfWriter.WriteClass(stream, library, className, members);
        return stream.ToArray();
    }

    // One class "C" with members "M0", "M1", ... of the given binary types and additional type bytes.
    private static byte[] Class(byte[] types, byte[] extra, Bytes values, int library = 2)
    {
        // The stream defines library 2 in each case. The library parameter only changes the id
        // that the class refers to, so passing 9 gives a reference to nothing.
        var bytes = new Bytes().Header().Library(2, "Lib").U8(5).I32(1).Str("C").I32(types.Length);
        for (int i = 0; i < types.Length; i++)
        {
            bytes.Str($"M{i}");
        }
        // The order is fixed by the format: a binary type for each member, the additional type
        // bytes, the library id and then the values. With empty values, the end record stands
        // where the first member should be.
        return bytes.U8(types).U8(extra).I32(library).U8(values.ToArray()).End().ToArray();
    }

    // Object arrays of one element, each holding the next, then a null at the bottom.
    private static byte[] Nested(int depth)
    {
        var bytes = new Bytes().Header();
        for (int i = 0; i < depth; i++)
        {
            // Each array has length 1, so the next record in the stream is its only element. Ids
            // run from 1 to depth, as they must not repeat.
            bytes.U8(16).I32(i + 1).I32(1);
        }
        return bytes.U8(10).End().ToArray();
    }

    // Nested and forward-referenced classes, every array kind, runs of nulls, a reused class and untyped classes.
    private static byte[] RichStream() => new Bytes()
        .Header()
        .Library(2, "Lib")
        .U8(5).I32(1).Str("Root").I32(9)
        .Str("Name").Str("Child").Str("Alias").Str("Numbers").Str("Things").Str("Words").Str("Grid").Str("Boxed").Str("Version")
        .U8(1, 4, 1, 7, 5, 6, 2, 2, 3)
        .Str("Child").I32(2) // Class: name and library
        .U8(8) // PrimitiveArray of Int32
        .Str("System.Version") // SystemClass
        .I32(2)
        .U8(6).I32(3).Str("root")
        .U8(9).I32(4) // Child comes later
        .U8(9).I32(3)
        .U8(15).I32(5).I32(3).U8(8).I32(1).I32(2).I32(3)
        .U8(16).I32(6).I32(5).U8(6).I32(7).Str("a").U8(13, 2).U8(8, 8).I32(9).U8(9).I32(4)
        .U8(17).I32(8).I32(3).U8(10).U8(6).I32(9).Str("w").U8(14).I32(1)
        .U8(7).I32(10).U8(2).I32(2).I32(2).I32(2).U8(0, 7).U8(1, 0, 2, 0, 3, 0, 4, 0)
        .U8(8, 6).F64(1.5)
        .U8(4).I32(11).Str("System.Version").I32(1).Str("_Major").U8(0, 8).I32(3)
        .U8(5).I32(4).Str("Child").I32(2).Str("Value").Str("Back").U8(0, 2, 8).I32(2).I32(7).U8(9).I32(1)
        .U8(1).I32(12).I32(4).I32(8).U8(10)
        .U8(3).I32(13).Str("Loose").I32(1).Str("X").I32(2).U8(8, 8).I32(5)
        .U8(2).I32(14).Str("System.Thing").I32(1).Str("Y").U8(10)
        .End()
        .ToArray();
}
