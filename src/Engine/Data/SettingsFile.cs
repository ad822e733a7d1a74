namespace Engine.Data;

/// <summary>
/// Reads a settings file as a record of fields through the scene-data value reader, so its numbers,
/// booleans, vectors, colours and lists follow the same rules and errors as scene data.
/// </summary>
public static class SettingsFile
{
    /// <summary>The record a YAML text describes (fields left out keep the record's defaults; an empty text gives the defaults); throws <see cref="SceneDataException"/> naming file, line and field.</summary>
    public static T Parse<T>(string text, string file, AssetStore? assets = null) where T : class, new() => Parse<T>(text, file, null, assets);

    /// <summary>Like <see cref="Parse{T}(string, string, AssetStore?)"/>, then <paramref name="check"/> may refuse values (<see cref="DataCheck.Fail"/>) with the file, line and field they came from.</summary>
    public static T Parse<T>(string text, string file, Action<T, DataCheck>? check, AssetStore? assets = null) where T : class, new()
    {
        var root = YamlFile.Load(text, file);
        if (root is null)
            return new T();
        if (!root.IsMapping)
            throw new SceneDataException(file, null, null, "expected a mapping of settings at the top of the file", root.Line);
        return Read(root, file, assets, check);
    }

    /// <summary>The record a mapping describes; <paramref name="check"/> may then refuse values with the file, line and field they came from.</summary>
    internal static T Read<T>(DataNode root, string file, AssetStore? assets, Action<T, DataCheck>? check) where T : class, new()
    {
        var plan = new ValueReader(assets, file, inTemplate: false).Read(root, typeof(T), null, "", 0);
        var record = (T)plan.Evaluate()!;
        check?.Invoke(record, new DataCheck(file, null, "", root.Line, f => plan.LineAt(f)));
        return record;
    }
}
