namespace Game.State;

/// <summary>One named member value of a class record to be written by <see cref="NrbfWriter"/>.</summary>
/// <param name="Name">The member name as it appears in the stream.</param>
/// <param name="Type">The declared type, which decides the encoding.</param>
/// <param name="Value">A boxed <see cref="int"/>, <see cref="float"/> or <see cref="bool"/>, or a string or null for <see cref="NrbfMemberType.String"/>.</param>
public sealed record NrbfMember(string Name, NrbfMemberType Type, object? Value)
{
    /// <summary>Makes a 32-bit integer member.</summary>
    public static NrbfMember Int32(string name, int value) => new(name, NrbfMemberType.Int32, value);

    /// <summary>Makes a single-precision float member.</summary>
    public static NrbfMember Single(string name, float value) => new(name, NrbfMemberType.Single, value);

    /// <summary>Makes a boolean member.</summary>
    public static NrbfMember Boolean(string name, bool value) => new(name, NrbfMemberType.Boolean, value);

    /// <summary>Makes a string member; null is written as a null object, not as an empty string.</summary>
    public static NrbfMember String(string name, string? value) => new(name, NrbfMemberType.String, value);
}
