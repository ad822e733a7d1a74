namespace Engine;

/// <summary>A loaded scene: its build index, name and the file it came from.</summary>
public sealed class Scene
{
    internal Scene(int buildIndex, string name, string path)
    {
        BuildIndex = buildIndex;
        Name = name;
        Path = path;
    }

    /// <summary>The scene's position in the scene list.</summary>
    public int BuildIndex { get; }

    /// <summary>The scene's name.</summary>
    public string Name { get; }

    /// <summary>The scene file's path under the content folder.</summary>
    public string Path { get; }

    /// <summary>The scene's name and build index.</summary>
    public override string ToString() => $"{Name} ({BuildIndex})";
}
