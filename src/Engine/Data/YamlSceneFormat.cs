namespace Engine.Data;

/// <summary>Reads YAML scene files: a name and a list of objects.</summary>
internal sealed class YamlSceneFormat : ISceneFormat
{
    /// <inheritdoc />
    public string Extension => ".yaml";

    /// <inheritdoc />
    public SceneDefinition Read(Runtime runtime, string path) => new YamlObjectReader(runtime, path).ReadScene();
}
