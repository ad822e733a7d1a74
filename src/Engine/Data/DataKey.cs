namespace Engine.Data;

/// <summary>The key of a mapping entry in a content file: its text and where it is written.</summary>
internal readonly record struct DataKey(string Value, int Line, int Column);
