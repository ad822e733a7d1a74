namespace Engine.Data;

/// <summary>Reads the scene list: a YAML file with a "scenes" sequence of scene file paths in build order.</summary>
public static class SceneListFile
{
    /// <summary>The scene paths of the list; every named file must exist, and the file has no other keys.</summary>
    public static List<string> Read(ContentFolder content, string path)
    {
        var root = YamlFile.Load(content.ReadAllText(path), path);
        if (root is not { IsMapping: true })
            throw new SceneDataException(path, null, null, "expected a 'scenes' list of scene files", root?.Line ?? 0);
        foreach (var (key, _) in root.Entries)
            if (key.Value != "scenes")
                throw new SceneDataException(path, null, key.Value, $"unknown key '{DataValues.Shown(key.Value)}' (the scene list has only 'scenes')", key.Line);
        if (root.Get("scenes") is not { IsSequence: true } scenes)
            throw new SceneDataException(path, null, "scenes", "expected a 'scenes' list of scene files", root.Get("scenes")?.Line ?? root.Line);
        var result = new List<string>();
        for (var i = 0; i < scenes.Items.Count; i++)
        {
            var item = scenes.Items[i];
            var field = $"scenes[{i}]";
            if (item is not { IsScalar: true, IsNull: false })
                throw new SceneDataException(path, null, field, "each scene entry is a file path", item.Line);
            var scene = item.Value;
            bool exists;
            try
            {
                exists = content.Exists(scene);
            }
            catch (SceneDataException e)
            {
                throw new SceneDataException(path, null, field, $"'{scene}': {e.Problem}", item.Line);
            }
            if (!exists)
                throw new SceneDataException(path, null, field, $"scene file '{scene}' does not exist", item.Line);
            result.Add(scene);
        }
        return result;
    }
}
