namespace Engine.Data;

/// <summary>One key and its value in a mapping of a content file.</summary>
internal readonly record struct DataEntry(DataKey Key, DataNode Value)
{
    /// <summary>The key's text.</summary>
    public string Name => Key.Value;
}
