namespace Engine.Data.Tiled;

/// <summary>One custom property: its name, declared type, the text Tiled wrote and the value parsed from it.</summary>
/// <param name="Name">The property name.</param>
/// <param name="Type">The declared value type.</param>
/// <param name="RawValue">The value exactly as written in the file (empty for class values).</param>
/// <param name="Value">
/// The typed value: string, int, float, bool, <see cref="TiledColor"/> (null when unset), the file path resolved against the
/// directory of the file it was written in, the referenced object id as int (0 = none), or nested <see cref="TiledProperties"/> for classes.
/// </param>
/// <param name="CustomType">The name of the user-defined type (Tiled's propertytype), or null.</param>
/// <param name="Line">The line of the property in the file it was written in, or 0.</param>
/// <param name="File">The file it was written in (a map, or the template or tileset it comes from), or "".</param>
internal sealed record TiledProperty(string Name, TiledPropertyType Type, string RawValue, object? Value, string? CustomType = null, int Line = 0, string File = "")
{
    /// <summary>The nested member properties of a class value, or an empty set for other types.</summary>
    public TiledProperties Members => Value as TiledProperties ?? TiledProperties.Empty;
}
