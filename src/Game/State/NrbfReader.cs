/*
 * Decodes a serialized object graph from a byte buffer in one forward pass and then links up its
 * references. The static entry points put the input into a private array and make a fresh reader,
 * so position, tables and null budget belong to one message. After the header, ReadMessage loops
 * over records; ReadRecord picks a method by type byte, and classes and arrays recurse through
 * ReadValue for their contents. Class records, strings and arrays register under their object ids
 * as they are read, while a reference leaves a placeholder and a fixup. ResolveReferences must run
 * last, because until then members and array slots may still hold placeholders.
 */
using System.Buffers;
using System.Buffers.Binary;
using System.Globalization;
using System.Text;

namespace Game.State;

/// <summary>
/// Decodes an MS-NRBF stream (.NET Remoting Binary Format) into its class records, without running any
/// code of the classes it names.
/// </summary>
/// <remarks>
/// Every problem in the data (an unknown record, a length longer than what is left, a dangling reference,
/// an early end) is reported as an <see cref="InvalidDataException"/> that names the offset and what was
/// being read. Lengths are checked against the bytes that remain before anything is allocated for them.
/// </remarks>
public sealed class NrbfReader
{
    /// <summary>
    /// Record type bytes as the format stores them; ReadRecord dispatches on them, so a changed
    /// value would misread existing data.
    /// </summary>
    private const byte SerializedStreamHeader = 0;
    private const byte ClassWithId = 1;
    private const byte SystemClassWithMembers = 2;
    private const byte ClassWithMembers = 3;
    private const byte SystemClassWithMembersAndTypes = 4;
    private const byte ClassWithMembersAndTypes = 5;
    private const byte BinaryObjectString = 6;
    private const byte BinaryArray = 7;
    private const byte MemberPrimitiveTyped = 8;
    private const byte MemberReference = 9;
    private const byte ObjectNull = 10;
    private const byte MessageEnd = 11;
    private const byte BinaryLibrary = 12;
    private const byte ObjectNullMultiple256 = 13;
    private const byte ObjectNullMultiple = 14;
    private const byte ArraySinglePrimitive = 15;
    private const byte ArraySingleObject = 16;
    private const byte ArraySingleString = 17;
    private const byte MethodCall = 21;
    private const byte MethodReturn = 22;

    /// <summary>
    /// Declared kinds of a member or array element. Those named here carry extra data or need a
    /// branch of their own; ReadAdditionalTypeInfo handles kinds 1, 2, 5 and 6 as literals because
    /// nothing follows them.
    /// </summary>
    private const byte BinaryTypePrimitive = 0;
    private const byte BinaryTypeSystemClass = 3;
    private const byte BinaryTypeClass = 4;
    private const byte BinaryTypePrimitiveArray = 7;

    /// <summary>
    /// Primitive type codes in the stream. The sequence has gaps at 4 and 17, which
    /// ReadPrimitiveType rejects along with 0 and anything above 18. A new code needs a case in
    /// ReadPrimitive, ClrType and, if it is wider than one byte, MinimumSize.
    /// </summary>
    private const byte PrimitiveBoolean = 1;
    private const byte PrimitiveByte = 2;
    private const byte PrimitiveChar = 3;
    private const byte PrimitiveDecimal = 5;
    private const byte PrimitiveDouble = 6;
    private const byte PrimitiveInt16 = 7;
    private const byte PrimitiveInt32 = 8;
    private const byte PrimitiveInt64 = 9;
    private const byte PrimitiveSByte = 10;
    private const byte PrimitiveSingle = 11;
    private const byte PrimitiveTimeSpan = 12;
    private const byte PrimitiveDateTime = 13;
    private const byte PrimitiveUInt16 = 14;
    private const byte PrimitiveUInt32 = 15;
    private const byte PrimitiveUInt64 = 16;
    private const byte PrimitiveString = 18;

    // Inline records nest by recursion; the cap keeps hostile input from overflowing the stack.
    private const int MaxDepth = 64;

    // Runs of nulls are the one thing that may expand beyond the size of the input. Real streams pack
    // sparse arrays this way, so a generous fixed allowance is granted on top of one slot per input byte.
    private const int NullRunAllowance = 1 << 20;

    /// <summary>
    /// Largest number of dimensions accepted; it also bounds the loops that read one length and one
    /// lower bound per dimension.
    /// </summary>
    private const int MaxRank = 32;

    /// <summary>
    /// Throws on malformed bytes instead of putting in replacement characters, so a damaged name or
    /// value becomes an error in ReadString rather than a silently different string.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly byte[] _data;
    /// <summary>
    /// Offset of the next unread byte, counted from the start of the message and not of the source
    /// stream; error messages report offsets on the same basis.
    /// </summary>
    private int _position;
    /// <summary>
    /// Object slots that may still be allocated, shared by all the object arrays of the message. A
    /// 100-byte input starts with 100 + 1,048,576 = 1,048,676 slots, and AllocateSlots takes each
    /// array's length off.
    /// </summary>
    private long _slotBudget;
    private readonly Dictionary<int, string> _libraries = new();
    /// <summary>
    /// Class layouts keyed by the object id of a record that used them, so that a ClassWithId
    /// record can name an earlier object instead of repeating its member list.
    /// </summary>
    private readonly Dictionary<int, ClassMetadata> _metadata = new();
    /// <summary>
    /// Class records, strings and arrays share this one id space, so a reference can be resolved
    /// without knowing what kind of object it names.
    /// </summary>
    private readonly Dictionary<int, object> _objects = new();
    private readonly List<NrbfClassRecord> _classes = new();
    /// <summary>
    /// Places that hold a PendingReference, noted while reading and overwritten by
    /// ResolveReferences.
    /// </summary>
    private readonly List<MemberFixup> _memberFixups = new();
    private readonly List<ArrayFixup> _arrayFixups = new();

    private NrbfReader(byte[] data)
    {
        _data = data;
        // The cast makes the sum a long, so an input close to the largest array size cannot
        // overflow it.
        _slotBudget = (long)data.Length + NullRunAllowance;
    }

    private int Remaining => _data.Length - _position;

    /// <summary>
    /// Reads one serialization message from the current position of <paramref name="stream"/> and returns
    /// every class record in it, in stream order; a seekable stream is left just after the MessageEnd record.
    /// </summary>
    /// <exception cref="InvalidDataException">The data is not a well-formed MS-NRBF message.</exception>
    public static IReadOnlyList<NrbfClassRecord> Read(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        if (!stream.CanSeek)
        {
            // Without seeking there is no length to ask for and no way to step back, so the stream
            // is read to its end, including whatever follows the message.
            using var copy = new MemoryStream();
            stream.CopyTo(copy);
            return new NrbfReader(copy.ToArray()).ReadMessage();
        }

        long start = stream.Position;
        long length = stream.Length - start;
        if (length > Array.MaxLength)
        {
            throw new InvalidDataException($"NRBF data of {length} bytes is too large to read.");
        }
        // A position beyond the end of the stream gives a negative length; it is taken as zero,
        // and ReadMessage then reports empty data.
        var data = new byte[Math.Max(length, 0)];
        try
        {
            stream.ReadExactly(data);
        }
        catch (EndOfStreamException e)
        {
            // Turned into InvalidDataException so that callers have one exception type to catch
            // for bad data.
            throw new InvalidDataException("The stream ended before its reported length while reading NRBF data.", e);
        }

        var reader = new NrbfReader(data);
        IReadOnlyList<NrbfClassRecord> records = reader.ReadMessage();
        // ReadExactly has moved the stream to its end, so it is set back to just after the bytes
        // the message used: a message of 200 bytes that starts at 50 leaves it at 250. If decoding
        // throws, this line is not reached and the stream stays at its end.
        stream.Position = start + reader._position;
        return records;
    }

    /// <summary>Reads one serialization message from <paramref name="data"/> and returns every class record in it, in stream order.</summary>
    /// <exception cref="InvalidDataException">The data is not a well-formed MS-NRBF message.</exception>
    public static IReadOnlyList<NrbfClassRecord> Read(ReadOnlySpan<byte> data) => new NrbfReader(data.ToArray()).ReadMessage();

    /// <summary>
    /// Runs the whole decode and returns the class records in the order their records begin, so an
    /// owner comes before the objects nested in it. Bytes after MessageEnd are left unread and
    /// raise no error.
    /// </summary>
    private IReadOnlyList<NrbfClassRecord> ReadMessage()
    {
        if (Remaining == 0)
        {
            throw new InvalidDataException("NRBF data is empty.");
        }
        byte first = ReadByte("the first record type");
        // The header has to come first and only once; a later one reaches ReadRecord, which
        // rejects it.
        if (first != SerializedStreamHeader)
        {
            throw Invalid($"the data starts with record type {first}, not a serialization header (0)");
        }
        ReadHeader();

        while (true)
        {
            if (Remaining == 0)
            {
                throw Invalid("the data ends before its MessageEnd record");
            }
            byte recordType = ReadByte("a record type");
            if (recordType == MessageEnd)
            {
                break;
            }
            if (recordType == BinaryLibrary)
            {
                ReadLibrary();
                continue;
            }
            // The returned value is otherwise dropped here: objects have already registered
            // themselves through Define, and class records have also added themselves to the
            // result list. A run of nulls has no array to fill at this level.
            if (ReadRecord(recordType, 0) is NullRun)
            {
                throw Invalid("a run of nulls outside an array");
            }
        }

        // Has to wait for MessageEnd, since a reference may name an object from any later record.
        ResolveReferences();
        return _classes;
    }

    /// <summary>
    /// The two ids are read only to move past them, so the result does not say which record is the
    /// root. Any version other than 1.0 stops the decode before a record is read.
    /// </summary>
    private void ReadHeader()
    {
        ReadInt32("the root id");
        ReadInt32("the header id");
        int major = ReadInt32("the major version");
        int minor = ReadInt32("the minor version");
        if (major != 1 || minor != 0)
        {
            throw Invalid($"format version {major}.{minor} is not supported (expected 1.0)");
        }
    }

    /// <summary>
    /// Stores a library name under its id for ReadClass to look up. The id must be new, because a
    /// second definition would make the library of later classes ambiguous.
    /// </summary>
    private void ReadLibrary()
    {
        int id = ReadInt32("a library id");
        string name = ReadString("a library name");
        if (!_libraries.TryAdd(id, name))
        {
            throw Invalid($"library id {id} is defined twice");
        }
    }

    // Reads a record where a value is expected: a class member or an array element. Library records may
    // come first, because a library is announced just before the first object that uses it.
    private object? ReadValue(int depth)
    {
        while (true)
        {
            byte recordType = ReadByte("a record type");
            if (recordType != BinaryLibrary)
            {
                return ReadRecord(recordType, depth);
            }
            ReadLibrary();
        }
    }

    /// <summary>
    /// Decodes the body of a record whose type byte has already been consumed. Besides finished
    /// values it can return two markers, PendingReference and NullRun, which the caller has to
    /// handle before the value counts as data.
    /// </summary>
    private object? ReadRecord(byte recordType, int depth)
    {
        switch (recordType)
        {
            case ClassWithId:
                return ReadClassWithId(depth);
            case SystemClassWithMembers:
                return ReadClass(depth, hasTypes: false, hasLibrary: false);
            case ClassWithMembers:
                return ReadClass(depth, hasTypes: false, hasLibrary: true);
            case SystemClassWithMembersAndTypes:
                return ReadClass(depth, hasTypes: true, hasLibrary: false);
            case ClassWithMembersAndTypes:
                return ReadClass(depth, hasTypes: true, hasLibrary: true);
            case BinaryObjectString:
                return ReadObjectString();
            case BinaryArray:
                return ReadBinaryArray(depth);
            case MemberPrimitiveTyped:
                return ReadPrimitive(ReadPrimitiveType("a typed primitive"));
            case MemberReference:
                // The target may not have been read yet, so only its id is kept; the caller notes
                // where the value belongs.
                return new PendingReference(ReadInt32("a referenced object id"));
            case ObjectNull:
                return null;
            case ObjectNullMultiple256:
                // Both null-run records give the same marker; this one stores its count in a
                // single byte, the next in four.
                return new NullRun(ReadByte("a null count"));
            case ObjectNullMultiple:
                return new NullRun(ReadCount("a null count"));
            case ArraySinglePrimitive:
                return ReadArraySinglePrimitive(depth);
            case ArraySingleObject:
            case ArraySingleString:
                return ReadArraySingleObject(depth);
            case SerializedStreamHeader:
                throw Invalid("a second serialization header");
            case MessageEnd:
                throw Invalid("MessageEnd where a value was expected");
            case MethodCall:
            case MethodReturn:
                throw Invalid($"remoting method record {recordType} is not supported");
            default:
                throw Invalid($"unknown record type {recordType}");
        }
    }

    /// <summary>
    /// Reads a class definition along with its first object. The parts have a fixed order: object
    /// id, class name, member count, names, types if present, library id if present, then the
    /// values. Reading any of them out of turn would shift everything after it.
    /// </summary>
    private NrbfClassRecord ReadClass(int depth, bool hasTypes, bool hasLibrary)
    {
        CheckDepth(depth);
        int objectId = ReadInt32("a class object id");
        string className = ReadString("a class name");
        int memberCount = ReadCount($"the member count of class \"{className}\"");
        // Every member name takes at least its length byte.
        RequireBytes(memberCount, $"the members of class \"{className}\"");

        var names = new string[memberCount];
        for (int i = 0; i < memberCount; i++)
        {
            names[i] = ReadString($"member name {i} of class \"{className}\"");
        }

        MemberType[]? types = null;
        if (hasTypes)
        {
            RequireBytes(memberCount, $"the member types of class \"{className}\"");
            // Two passes are needed because the stream holds the type bytes of all members first
            // and the extra information for them afterwards, in the same member order.
            types = new MemberType[memberCount];
            for (int i = 0; i < memberCount; i++)
            {
                types[i] = new MemberType(ReadByte($"the type of member \"{names[i]}\""), 0);
            }
            for (int i = 0; i < memberCount; i++)
            {
                types[i] = ReadAdditionalTypeInfo(types[i].BinaryType, $"member \"{names[i]}\" of class \"{className}\"");
            }
        }

        string? libraryName = null;
        if (hasLibrary)
        {
            int libraryId = ReadInt32($"the library id of class \"{className}\"");
            // The library must already be defined at this point, unlike the library of a member's
            // declared class, which is not looked up.
            if (!_libraries.TryGetValue(libraryId, out libraryName))
            {
                throw Invalid($"class \"{className}\" refers to library id {libraryId}, which no earlier record defines");
            }
        }

        return ReadClassValues(objectId, new ClassMetadata(className, libraryName, names, types), depth);
    }

    /// <summary>
    /// Reads another object of a class already described: the record holds just its own id, the id
    /// of an earlier object of that class, and the values. Names, types and library come from the
    /// stored layout.
    /// </summary>
    private NrbfClassRecord ReadClassWithId(int depth)
    {
        CheckDepth(depth);
        int objectId = ReadInt32("a class object id");
        int metadataId = ReadInt32("a class metadata id");
        if (!_metadata.TryGetValue(metadataId, out ClassMetadata? metadata))
        {
            throw Invalid($"object {objectId} reuses the class of object {metadataId}, which no earlier class record defines");
        }
        return ReadClassValues(objectId, metadata, depth);
    }

    private NrbfClassRecord ReadClassValues(int objectId, ClassMetadata metadata, int depth)
    {
        // Ordinal comparison keeps member names that differ only in case apart.
        var members = new Dictionary<string, object?>(metadata.MemberNames.Length, StringComparer.Ordinal);
        var record = new NrbfClassRecord(objectId, metadata.ClassName, metadata.LibraryName, members);
        // Registration comes before the values so that a nested object can reuse this layout, as a
        // list node holding another node of its class does, and so that the owner precedes it in
        // the result.
        Define(objectId, record);
        // Objects read through ClassWithId are entered too, so a later record may name any earlier
        // instance and not just the one that carried the full definition.
        _metadata[objectId] = metadata;
        _classes.Add(record);

        for (int i = 0; i < metadata.MemberNames.Length; i++)
        {
            string name = metadata.MemberNames[i];
            // Without type information every value is a record of its own (primitives as MemberPrimitiveTyped).
            object? value = metadata.MemberTypes is { } types && types[i].BinaryType == BinaryTypePrimitive
                ? ReadPrimitive(types[i].PrimitiveType)
                : ReadValue(depth + 1);
            if (value is NullRun)
            {
                throw Invalid($"member \"{name}\" of class \"{metadata.ClassName}\" holds a run of nulls, which only arrays may");
            }
            // A reference goes in as its placeholder, which reserves the name; a repeated name is
            // therefore caught before a second fixup could be noted for it.
            if (!members.TryAdd(name, value))
            {
                throw Invalid($"member \"{name}\" appears twice in class \"{metadata.ClassName}\"");
            }
            if (value is PendingReference reference)
            {
                // The dictionary itself is passed along because the record exposes its members as
                // read-only.
                _memberFixups.Add(new MemberFixup(record, members, name, reference.Id));
            }
        }
        return record;
    }

    /// <summary>
    /// Consumes whatever follows a type byte. Class names and library ids are dropped, but they
    /// must still be read to keep the position right. Only a primitive kind changes how a value is
    /// decoded later; other values bring their own record type, and that is not compared with the
    /// declared one.
    /// </summary>
    private MemberType ReadAdditionalTypeInfo(byte binaryType, string what)
    {
        switch (binaryType)
        {
            case BinaryTypePrimitive:
            case BinaryTypePrimitiveArray:
                return new MemberType(binaryType, ReadPrimitiveType(what));
            case BinaryTypeSystemClass:
                ReadString($"the class name of {what}");
                return new MemberType(binaryType, 0);
            case BinaryTypeClass:
                // The library of a member's class may be announced later, just before its object, so it is not looked up here.
                ReadString($"the class name of {what}");
                ReadInt32($"the library id of {what}");
                return new MemberType(binaryType, 0);
            case 1: // String
            case 2: // Object
            case 5: // ObjectArray
            case 6: // StringArray
                return new MemberType(binaryType, 0);
            default:
                throw Invalid($"unknown binary type {binaryType} for {what}");
        }
    }

    private string ReadObjectString()
    {
        int objectId = ReadInt32("a string object id");
        string value = ReadString("a string value");
        Define(objectId, value);
        return value;
    }

    private Array ReadArraySinglePrimitive(int depth)
    {
        CheckDepth(depth);
        int objectId = ReadInt32("an array object id");
        int length = ReadCount("an array length");
        byte primitiveType = ReadPrimitiveType("an array element");
        // Primitive elements contain no object ids, so registering the array after filling it
        // makes no difference here.
        Array array = ReadPrimitiveElements(primitiveType, length);
        Define(objectId, array);
        return array;
    }

    private object?[] ReadArraySingleObject(int depth)
    {
        CheckDepth(depth);
        int objectId = ReadInt32("an array object id");
        int length = ReadCount("an array length");
        object?[] array = AllocateSlots(length);
        // Registered before its elements are read, so an element that claims the same id is
        // rejected as a duplicate.
        Define(objectId, array);
        ReadElementRecords(array, depth);
        return array;
    }

    // Multi-dimensional and jagged arrays come back flattened in stream (row-major) order; nothing in
    // the game needs their shape.
    private Array ReadBinaryArray(int depth)
    {
        CheckDepth(depth);
        int objectId = ReadInt32("an array object id");
        byte arrayType = ReadByte("an array kind");
        // Kinds 0 to 5 are accepted; the kind matters below only for whether lower bounds follow
        // the lengths.
        if (arrayType > 5)
        {
            throw Invalid($"unknown binary array kind {arrayType}");
        }
        int rank = ReadInt32("an array rank");
        if (rank < 1 || rank > MaxRank)
        {
            throw Invalid($"array rank {rank} is outside 1..{MaxRank}");
        }

        long total = 1;
        for (int i = 0; i < rank; i++)
        {
            int length = ReadCount($"array length {i}");
            // Capping after each step keeps the product within a long while still recording that
            // it is too large. A zero length brings it back to 0: 100,000 by 100,000 by 0 is
            // capped at the second step and ends as an empty array.
            total = Math.Min(total * length, (long)Array.MaxLength + 1);
        }
        if (total > Array.MaxLength)
        {
            throw Invalid("the array lengths multiply to more elements than an array can hold");
        }
        bool hasLowerBounds = arrayType >= 3;
        if (hasLowerBounds)
        {
            for (int i = 0; i < rank; i++)
            {
                // Lower bounds are read to move past them and then dropped; the flattened result
                // counts from zero.
                ReadInt32($"array lower bound {i}");
            }
        }

        MemberType elementType = ReadAdditionalTypeInfo(ReadByte("an array element type"), "an array element");
        Array array;
        // Primitive elements are stored as bare values with no record type of their own, so they
        // cannot go through ReadElementRecords.
        if (elementType.BinaryType == BinaryTypePrimitive)
        {
            array = ReadPrimitiveElements(elementType.PrimitiveType, (int)total);
            Define(objectId, array);
            return array;
        }

        object?[] slots = AllocateSlots((int)total);
        Define(objectId, slots);
        ReadElementRecords(slots, depth);
        return slots;
    }

    /// <summary>
    /// Charges the slots to the shared budget before allocating. The length cannot simply be
    /// checked against the remaining bytes, because a few bytes of null run can fill many slots.
    /// </summary>
    private object?[] AllocateSlots(int length)
    {
        _slotBudget -= length;
        if (_slotBudget < 0)
        {
            throw Invalid($"an array of {length} elements is far larger than the data could fill");
        }
        return new object?[length];
    }

    /// <summary>
    /// Fills the array until each slot is accounted for, either by a value or by a run of nulls.
    /// With five slots, a value, a run of 3 and another value move the index from 0 to 1, 4 and 5.
    /// </summary>
    private void ReadElementRecords(object?[] array, int depth)
    {
        int index = 0;
        while (index < array.Length)
        {
            object? value = ReadValue(depth + 1);
            if (value is NullRun run)
            {
                // Compared by subtraction because index plus a large count could overflow an int
                // and pass the test.
                if (run.Count > array.Length - index)
                {
                    throw Invalid($"a run of {run.Count} nulls overflows an array of {array.Length} elements at element {index}");
                }
                // The skipped slots need no writing, since a new object array already holds nulls.
                index += run.Count;
                continue;
            }
            if (value is PendingReference reference)
            {
                _arrayFixups.Add(new ArrayFixup(array, index, reference.Id));
            }
            // Stores the placeholder as well when the value is a reference; the fixup noted above
            // replaces it later.
            array[index++] = value;
        }
    }

    private Array ReadPrimitiveElements(byte primitiveType, int length)
    {
        // The product is taken as a long: 300,000,000 doubles need 2,400,000,000 bytes, more than
        // an int can hold. For types of varying size this is a lower bound, and each element is
        // checked again as it is read.
        RequireBytes((long)length * MinimumSize(primitiveType), $"{length} array elements");
        if (primitiveType == PrimitiveByte)
        {
            // Bytes need no decoding, so they are copied as one block, and the position is moved
            // by hand because Take is not used.
            byte[] bytes = _data.AsSpan(_position, length).ToArray();
            _position += length;
            return bytes;
        }

        Array array = Array.CreateInstance(ClrType(primitiveType), length);
        for (int i = 0; i < length; i++)
        {
            array.SetValue(ReadPrimitive(primitiveType), i);
        }
        return array;
    }

    /// <summary>
    /// Decodes one bare value, little-endian for the fixed-width numbers, and returns it boxed. Any
    /// nonzero byte counts as true.
    /// </summary>
    private object ReadPrimitive(byte primitiveType)
    {
        switch (primitiveType)
        {
            case PrimitiveBoolean: return ReadByte("a Boolean") != 0;
            case PrimitiveByte: return ReadByte("a Byte");
            case PrimitiveChar: return ReadChar();
            case PrimitiveDecimal: return ReadDecimal();
            case PrimitiveDouble: return BinaryPrimitives.ReadDoubleLittleEndian(Take(8, "a Double"));
            case PrimitiveInt16: return BinaryPrimitives.ReadInt16LittleEndian(Take(2, "an Int16"));
            case PrimitiveInt32: return ReadInt32("an Int32");
            case PrimitiveInt64: return ReadInt64("an Int64");
            case PrimitiveSByte: return (sbyte)ReadByte("an SByte");
            case PrimitiveSingle: return BinaryPrimitives.ReadSingleLittleEndian(Take(4, "a Single"));
            case PrimitiveTimeSpan: return new TimeSpan(ReadInt64("a TimeSpan"));
            case PrimitiveDateTime: return ReadDateTime();
            case PrimitiveUInt16: return BinaryPrimitives.ReadUInt16LittleEndian(Take(2, "a UInt16"));
            case PrimitiveUInt32: return BinaryPrimitives.ReadUInt32LittleEndian(Take(4, "a UInt32"));
            case PrimitiveUInt64: return BinaryPrimitives.ReadUInt64LittleEndian(Take(8, "a UInt64"));
            case PrimitiveString: return ReadString("a String");
            default: throw Invalid($"unknown primitive type {primitiveType}");
        }
    }

    private byte ReadPrimitiveType(string what)
    {
        byte primitiveType = ReadByte($"the primitive type of {what}");
        // Rejects codes that ReadPrimitive cannot decode, so MinimumSize and ClrType can let their
        // last arm stand for the remaining known types.
        if (primitiveType is 0 or 4 or 17 or > PrimitiveString)
        {
            throw Invalid($"unknown primitive type {primitiveType} for {what}");
        }
        return primitiveType;
    }

    private static int MinimumSize(byte primitiveType) => primitiveType switch
    {
        PrimitiveInt16 or PrimitiveUInt16 => 2,
        PrimitiveInt32 or PrimitiveUInt32 or PrimitiveSingle => 4,
        PrimitiveDouble or PrimitiveInt64 or PrimitiveUInt64 or PrimitiveTimeSpan or PrimitiveDateTime => 8,
        _ => 1, // Boolean, Byte, SByte; Char, Decimal and String take at least one byte
    };

    /// <summary>
    /// Must name the type that ReadPrimitive returns for the same code, because SetValue puts that
    /// boxed value into an array of this type.
    /// </summary>
    private static Type ClrType(byte primitiveType) => primitiveType switch
    {
        PrimitiveBoolean => typeof(bool),
        PrimitiveByte => typeof(byte),
        PrimitiveChar => typeof(char),
        PrimitiveDecimal => typeof(decimal),
        PrimitiveDouble => typeof(double),
        PrimitiveInt16 => typeof(short),
        PrimitiveInt32 => typeof(int),
        PrimitiveInt64 => typeof(long),
        PrimitiveSByte => typeof(sbyte),
        PrimitiveSingle => typeof(float),
        PrimitiveTimeSpan => typeof(TimeSpan),
        PrimitiveDateTime => typeof(DateTime),
        PrimitiveUInt16 => typeof(ushort),
        PrimitiveUInt32 => typeof(uint),
        PrimitiveUInt64 => typeof(ulong),
        _ => typeof(string),
    };

    private char ReadChar()
    {
        int offset = _position;
        if (Remaining == 0)
        {
            throw Truncated("a Char");
        }
        // A Char takes as many bytes as its UTF-8 form, so at most four are offered and the
        // decoder reports how many it used: the bytes C3 A9 give one character and move the
        // position by 2.
        OperationStatus status = Rune.DecodeFromUtf8(_data.AsSpan(_position, Math.Min(4, Remaining)), out Rune rune, out int consumed);
        if (status == OperationStatus.NeedMoreData)
        {
            throw Truncated("a Char");
        }
        // A code point above U+FFFF decodes correctly but needs two UTF-16 units, so it cannot be
        // returned as one char.
        if (status != OperationStatus.Done || !rune.IsBmp)
        {
            throw new InvalidDataException($"Invalid NRBF data at offset {offset}: a Char is not one UTF-8 encoded UTF-16 character.");
        }
        _position += consumed;
        return (char)rune.Value;
    }

    /// <summary>
    /// Decimals are stored as text. The invariant culture makes the point the decimal separator on
    /// every machine; a sign or exponent is accepted, but a thousands separator is not.
    /// </summary>
    private decimal ReadDecimal()
    {
        string text = ReadString("a Decimal");
        if (!decimal.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out decimal value))
        {
            throw Invalid($"\"{text}\" is not a Decimal");
        }
        return value;
    }

    private DateTime ReadDateTime()
    {
        long raw = ReadInt64("a DateTime");
        // Keeps the low 62 bits, which hold the ticks. They are checked before the constructor
        // runs because it would throw ArgumentOutOfRangeException for a value past the largest
        // date.
        long ticks = raw & 0x3FFF_FFFF_FFFF_FFFF;
        if (ticks > DateTime.MaxValue.Ticks)
        {
            throw Invalid($"DateTime ticks {ticks} are past the largest date");
        }
        // The top two bits are the kind; 3 marks a local time in the repeated hour of a DST change.
        DateTimeKind kind = (raw >>> 62) switch
        {
            0 => DateTimeKind.Unspecified,
            1 => DateTimeKind.Utc,
            _ => DateTimeKind.Local,
        };
        return new DateTime(ticks, kind);
    }

    private string ReadString(string what)
    {
        int length = ReadLength(what);
        // Taken after the length prefix and before the text, so the error points at the first byte
        // of the text.
        int offset = _position;
        ReadOnlySpan<byte> bytes = Take(length, what);
        try
        {
            return StrictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            throw new InvalidDataException($"Invalid NRBF data at offset {offset}: {what} is not valid UTF-8.");
        }
    }

    // A LengthPrefixedString's length: 7 bits per byte, low bits first, at most 5 bytes, at most int.MaxValue.
    private int ReadLength(string what)
    {
        // Builds the length from groups of 7 bits; a set high bit means another byte follows. AC
        // 02 gives 44 from the first byte and 2 shifted by 7, or 256, from the second: 300 in all.
        int result = 0;
        for (int i = 0; i < 5; i++)
        {
            byte part = ReadByte($"the length of {what}");
            // The fifth byte is shifted by 28, so only its low three bits fit below the sign bit.
            // Anything above 07 is either a sixth byte to come or a length beyond int.MaxValue,
            // and the message tells the two apart.
            if (i == 4 && part > 0x07)
            {
                throw Invalid((part & 0x80) != 0
                    ? $"the length of {what} runs past 5 bytes"
                    : $"the length of {what} exceeds the largest 32-bit length");
            }
            result |= (part & 0x7F) << (7 * i);
            if ((part & 0x80) == 0)
            {
                break;
            }
        }
        return result;
    }

    /// <summary>
    /// Reads an int that is used as a size. Refusing negatives here lets callers allocate, multiply
    /// and compare without testing the sign again.
    /// </summary>
    private int ReadCount(string what)
    {
        int count = ReadInt32(what);
        if (count < 0)
        {
            throw Invalid($"{what} is negative ({count})");
        }
        return count;
    }

    private void CheckDepth(int depth)
    {
        // Top-level records have depth 0 and each step into a member or element adds 1, so depth
        // 64 is still read and 65 is refused. References do not add depth, since they are not
        // followed during reading.
        if (depth > MaxDepth)
        {
            throw Invalid($"records are nested more than {MaxDepth} deep");
        }
    }

    /// <summary>
    /// Ids must be unique across the message; otherwise the target of a reference would depend on
    /// which definition was kept.
    /// </summary>
    private void Define(int objectId, object value)
    {
        if (!_objects.TryAdd(objectId, value))
        {
            throw Invalid($"object id {objectId} is defined twice");
        }
    }

    // References may point forward (BinaryFormatter writes nested objects after their owner), so they are
    // resolved once the whole message has been read.
    private void ResolveReferences()
    {
        foreach (MemberFixup fixup in _memberFixups)
        {
            if (!_objects.TryGetValue(fixup.Id, out object? target))
            {
                throw new InvalidDataException(
                    $"Invalid NRBF data: member \"{fixup.Name}\" of class \"{fixup.Owner.ClassName}\" refers to object id {fixup.Id}, which the data does not define.");
            }
            fixup.Members[fixup.Name] = target;
        }
        foreach (ArrayFixup fixup in _arrayFixups)
        {
            if (!_objects.TryGetValue(fixup.Id, out object? target))
            {
                throw new InvalidDataException(
                    $"Invalid NRBF data: element {fixup.Index} of an array refers to object id {fixup.Id}, which the data does not define.");
            }
            fixup.Array[fixup.Index] = target;
        }
    }

    private byte ReadByte(string what)
    {
        if (_position >= _data.Length)
        {
            throw Truncated(what);
        }
        return _data[_position++];
    }

    private int ReadInt32(string what) => BinaryPrimitives.ReadInt32LittleEndian(Take(4, what));

    private long ReadInt64(string what) => BinaryPrimitives.ReadInt64LittleEndian(Take(8, what));

    /// <summary>
    /// Returns a view of the buffer and moves past it; the fixed-width reads and string bytes go
    /// through here, so the length check and the advance stay together. The count must not be
    /// negative.
    /// </summary>
    private ReadOnlySpan<byte> Take(int count, string what)
    {
        RequireBytes(count, what);
        var span = new ReadOnlySpan<byte>(_data, _position, count);
        _position += count;
        return span;
    }

    /// <summary>
    /// Checks without consuming anything, so it can also test a declared count before memory is
    /// allocated for it.
    /// </summary>
    private void RequireBytes(long count, string what)
    {
        if (count > Remaining)
        {
            throw new InvalidDataException(
                $"Invalid NRBF data at offset {_position}: reading {what} needs {count} bytes but only {Remaining} remain.");
        }
    }

    private InvalidDataException Truncated(string what) =>
        new($"NRBF data ends at offset {_position} while reading {what}.");

    private InvalidDataException Invalid(string what) =>
        new($"Invalid NRBF data at offset {_position}: {what}.");

    /// <summary>
    /// Shared by the objects of one class. MemberTypes is null when the definition carried no
    /// types; otherwise it runs parallel to MemberNames.
    /// </summary>
    private sealed record ClassMetadata(string ClassName, string? LibraryName, string[] MemberNames, MemberType[]? MemberTypes);

    /// <summary>
    /// PrimitiveType is meaningful only for the primitive and primitive-array kinds and is 0 for
    /// the others.
    /// </summary>
    private readonly record struct MemberType(byte BinaryType, byte PrimitiveType);

    /// <summary>
    /// A private type, so a placeholder cannot be confused with an int that was decoded as data.
    /// </summary>
    private sealed record PendingReference(int Id);

    /// <summary>
    /// Stands for several nulls at once and is kept distinct from a plain null, which is a valid
    /// value for a member.
    /// </summary>
    private sealed record NullRun(int Count);

    /// <summary>
    /// Owner serves the error message; Members and Name locate the entry to overwrite.
    /// </summary>
    private readonly record struct MemberFixup(NrbfClassRecord Owner, Dictionary<string, object?> Members, string Name, int Id);

    private readonly record struct ArrayFixup(object?[] Array, int Index, int Id);
}
