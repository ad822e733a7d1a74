/*
 * Turns a list of named, typed values into the bytes of one serialized object whose class belongs
 * to a named library. WriteClass checks the arguments and all members, has WriteRecords lay out
 * the records in a memory buffer, and only then copies the result to the caller's stream.
 * WriteRecords relies on CheckMembers having run, because it casts values without testing them. No
 * state is kept between calls.
 */
using System.Text;

namespace Game.State;

/// <summary>Writes one class record as a complete MS-NRBF stream (.NET Remoting Binary Format).</summary>
public static class NrbfWriter
{
    /// <summary>
    /// Ids tie records together, so these must stay distinct. Strings count upwards from the last
    /// one, which therefore has to remain the highest.
    /// </summary>
    private const int RootObjectId = 1;
    private const int LibraryId = 2;
    private const int FirstStringObjectId = 3;

    /// <summary>
    /// Typed as byte so that BinaryWriter picks its one-byte overload; the int ids above take four
    /// bytes each.
    /// </summary>
    private const byte SerializedStreamHeader = 0;
    private const byte ClassWithMembersAndTypes = 5;
    private const byte BinaryObjectString = 6;
    private const byte ObjectNull = 10;
    private const byte MessageEnd = 11;
    private const byte BinaryLibrary = 12;

    private const byte BinaryTypePrimitive = 0;
    private const byte BinaryTypeString = 1;

    private const byte PrimitiveBoolean = 1;
    private const byte PrimitiveInt32 = 8;
    private const byte PrimitiveSingle = 11;

    // Strict so that a string holding a lone surrogate is refused instead of silently saved as U+FFFD.
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// Writes a header, the library, one class record holding <paramref name="members"/> in their order,
    /// and the end marker to <paramref name="stream"/>.
    /// </summary>
    /// <exception cref="ArgumentException">A member is null, has an empty or repeated name, or a value that does not fit its type.</exception>
    public static void WriteClass(Stream stream, string libraryName, string className, IReadOnlyList<NrbfMember> members)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentNullException.ThrowIfNull(libraryName);
        ArgumentException.ThrowIfNullOrEmpty(className);
        ArgumentNullException.ThrowIfNull(members);
        CheckMembers(members);

        // Built in memory first so that a string that cannot be encoded leaves the target stream untouched.
        using var buffer = new MemoryStream();
        // Disposing the writer before the copy flushes it, and leaveOpen keeps the buffer usable
        // afterwards.
        using (var writer = new BinaryWriter(buffer, Utf8, leaveOpen: true))
        {
            WriteRecords(writer, libraryName, className, members);
        }
        // Without the rewind CopyTo would start at the buffer's end and copy nothing. The target
        // receives the bytes at its current position and is left open.
        buffer.Position = 0;
        buffer.CopyTo(stream);
    }

    private static void WriteRecords(BinaryWriter writer, string libraryName, string className, IReadOnlyList<NrbfMember> members)
    {
        writer.Write(SerializedStreamHeader);
        // Names the object that is the stream's result; it must equal the id in the class record
        // below.
        writer.Write(RootObjectId);
        writer.Write(-1); // HeaderId
        writer.Write(1); // MajorVersion
        writer.Write(0); // MinorVersion

        writer.Write(BinaryLibrary);
        writer.Write(LibraryId);
        writer.Write(libraryName); // BinaryWriter's string is exactly a LengthPrefixedString: 7-bit length, UTF-8

        writer.Write(ClassWithMembersAndTypes);
        writer.Write(RootObjectId);
        writer.Write(className);
        writer.Write(members.Count);
        // Names, type kinds, primitive types and values form four separate runs, all in list
        // order, since a reader matches them by position.
        for (int i = 0; i < members.Count; i++)
        {
            writer.Write(members[i].Name);
        }
        for (int i = 0; i < members.Count; i++)
        {
            writer.Write(members[i].Type == NrbfMemberType.String ? BinaryTypeString : BinaryTypePrimitive);
        }
        // Strings add no byte here. Members Int32, String, Boolean give kinds 0, 1, 0 and then
        // only 8, 1.
        for (int i = 0; i < members.Count; i++)
        {
            switch (members[i].Type)
            {
                case NrbfMemberType.Int32: writer.Write(PrimitiveInt32); break;
                case NrbfMemberType.Single: writer.Write(PrimitiveSingle); break;
                case NrbfMemberType.Boolean: writer.Write(PrimitiveBoolean); break;
            }
        }
        // Must repeat the id of the library record written earlier, which links the class to it.
        writer.Write(LibraryId);

        int nextStringId = FirstStringObjectId;
        for (int i = 0; i < members.Count; i++)
        {
            NrbfMember member = members[i];
            switch (member.Type)
            {
                // Unboxing needs the exact type, which CheckMembers has ensured.
                case NrbfMemberType.Int32:
                    writer.Write((int)member.Value!);
                    break;
                case NrbfMemberType.Single:
                    writer.Write((float)member.Value!);
                    break;
                case NrbfMemberType.Boolean:
                    writer.Write((bool)member.Value!);
                    break;
                // A null string fails this pattern, falls to the next case and uses up no id: "a",
                // null, "b" become string 3, a null record, string 4.
                case NrbfMemberType.String when member.Value is string text:
                    writer.Write(BinaryObjectString);
                    writer.Write(nextStringId++);
                    writer.Write(text);
                    break;
                case NrbfMemberType.String:
                    writer.Write(ObjectNull);
                    break;
            }
        }

        writer.Write(MessageEnd);
    }

    /// <summary>
    /// Stops at the first bad member, before anything is written. An empty list passes and yields a
    /// class without members.
    /// </summary>
    private static void CheckMembers(IReadOnlyList<NrbfMember> members)
    {
        // Ordinal comparison is case-sensitive, so "Res" and "res" count as two names.
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < members.Count; i++)
        {
            NrbfMember? member = members[i];
            if (member is null)
            {
                throw new ArgumentException($"Member {i} is null.", nameof(members));
            }
            if (string.IsNullOrEmpty(member.Name))
            {
                throw new ArgumentException($"Member {i} has no name.", nameof(members));
            }
            if (!names.Add(member.Name))
            {
                throw new ArgumentException($"Member name \"{member.Name}\" appears more than once.", nameof(members));
            }
            // No numeric conversion takes place: a boxed long or double does not fit Int32 or
            // Single. Null fits only String.
            bool fits = member.Type switch
            {
                NrbfMemberType.Int32 => member.Value is int,
                NrbfMemberType.Single => member.Value is float,
                NrbfMemberType.Boolean => member.Value is bool,
                NrbfMemberType.String => member.Value is null or string,
                _ => throw new ArgumentException($"Member \"{member.Name}\" has unknown type {member.Type}.", nameof(members)),
            };
            if (!fits)
            {
                string actual = member.Value?.GetType().Name ?? "null";
                throw new ArgumentException(
                    $"Member \"{member.Name}\" is declared {member.Type} but holds a {actual} value.", nameof(members));
            }
        }
    }
}
