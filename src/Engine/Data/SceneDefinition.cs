namespace Engine.Data;

/// <summary>A checked scene file: its name and its top-level objects.</summary>
public sealed class SceneDefinition
{
    /// <summary>Describes a scene.</summary>
    public SceneDefinition(string name, string file)
    {
        Name = name;
        File = file;
    }

    /// <summary>The scene's name.</summary>
    public string Name { get; }

    /// <summary>The file it was read from.</summary>
    public string File { get; }

    /// <summary>The top-level objects in order.</summary>
    public List<ObjectDef> Objects { get; } = new();
}
