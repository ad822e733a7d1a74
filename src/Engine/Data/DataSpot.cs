namespace Engine.Data;

/// <summary>Where a value of a content file sits, for messages: the file, the object path and the field.</summary>
internal readonly record struct DataSpot(string File, string? ObjectPath, string? Field)
{
    public SceneDataException Error(DataNode node, string problem) => new(File, ObjectPath, Field, problem, node.Line);

    public SceneDataException Error(DataKey key, string problem) => new(File, ObjectPath, Field, problem, key.Line);

    public DataSpot WithField(string? field) => this with { Field = field };

    /// <summary>The field one step down: "parent.name", or just "name" at the top of a file.</summary>
    public DataSpot Child(string name) => this with { Field = string.IsNullOrEmpty(Field) ? name : Field + "." + name };

    /// <summary>The field of a list item: "parent[index]".</summary>
    public DataSpot Item(int index) => this with { Field = $"{Field}[{index}]" };
}
