namespace Game.State;

/// <summary>The member types that <see cref="NrbfWriter"/> can write.</summary>
public enum NrbfMemberType
{
    /// <summary>A 32-bit signed integer (<see cref="int"/>).</summary>
    Int32,

    /// <summary>A 32-bit IEEE 754 float (<see cref="float"/>).</summary>
    Single,

    /// <summary>A boolean written as one byte (<see cref="bool"/>).</summary>
    Boolean,

    /// <summary>A string that may be null (<see cref="string"/>).</summary>
    String,
}
