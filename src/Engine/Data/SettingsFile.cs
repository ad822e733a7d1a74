namespace Engine.Data;

/// <summary>
/// Reads a settings file as a record of fields through the scene-data value reader, so its numbers,
/// booleans, vectors, colours and lists follow the same rules and errors as scene data.
/// </summary>
internal static class SettingsFile
{
    /// <summary>The record a YAML text describes (fields left out keep the record's defaults; an empty text gives the defaults); throws <see cref="SceneDataException"/> naming file, line and field.</summary>
    public static T Parse<T>(string text, string file, AssetStore? assets = null) where T : class, new()
    {
        var root = YamlFile.Load(text, file);
        if (root is null)
            return new T();
        if (!root.IsMapping)
            throw new SceneDataException(file, null, null, "expected a mapping of settings at the top of the file", root.Line);
        return (T)new ValueReader(assets, file, inTemplate: false).Read(root, typeof(T), null, "", 0).Evaluate()!;
    }
}
