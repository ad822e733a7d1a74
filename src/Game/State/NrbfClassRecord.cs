namespace Game.State;

/// <summary>A class record decoded by <see cref="NrbfReader"/>: its names and its member values by member name.</summary>
/// <remarks>
/// Member values are boxed primitives (bool, byte, char, decimal, double, short, int, long, sbyte, float,
/// TimeSpan, DateTime, ushort, uint, ulong), strings, null, nested <see cref="NrbfClassRecord"/>s, or arrays
/// (typed arrays for primitive elements, <c>object?[]</c> otherwise). References are already resolved to the
/// object they name.
/// </remarks>
public sealed class NrbfClassRecord
{
    /// <summary>Creates a record; the reader fills <paramref name="members"/> further while it resolves references.</summary>
    public NrbfClassRecord(int objectId, string className, string? libraryName, IReadOnlyDictionary<string, object?> members)
    {
        ArgumentNullException.ThrowIfNull(className);
        ArgumentNullException.ThrowIfNull(members);
        ObjectId = objectId;
        ClassName = className;
        LibraryName = libraryName;
        Members = members;
    }

    /// <summary>The object id of this record within its stream.</summary>
    public int ObjectId { get; }

    /// <summary>The full class name, such as "DataClass" or "System.Collections.Generic.List`1[...]".</summary>
    public string ClassName { get; }

    /// <summary>The name of the library that defines the class, or null for system classes.</summary>
    public string? LibraryName { get; }

    /// <summary>The member values by member name.</summary>
    public IReadOnlyDictionary<string, object?> Members { get; }

    /// <inheritdoc />
    public override string ToString() => $"{ClassName} #{ObjectId} ({Members.Count} members)";
}
