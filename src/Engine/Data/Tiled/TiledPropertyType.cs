namespace Engine.Data.Tiled;

/// <summary>The value types Tiled can give a custom property.</summary>
internal enum TiledPropertyType
{
    /// <summary>Text; the default when Tiled writes no type.</summary>
    String,

    /// <summary>A 32-bit integer.</summary>
    Int,

    /// <summary>A floating point number.</summary>
    Float,

    /// <summary>true or false.</summary>
    Bool,

    /// <summary>A colour written as "#AARRGGBB"; may be empty when unset.</summary>
    Color,

    /// <summary>A path relative to the file the property is written in.</summary>
    File,

    /// <summary>A reference to another object of the map by id; 0 means none.</summary>
    Object,

    /// <summary>A custom class value holding nested member properties.</summary>
    Class,
}
