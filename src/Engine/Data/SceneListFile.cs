using YamlDotNet.RepresentationModel;

namespace Engine.Data;

/// <summary>Reads the scene list: a YAML file with a "scenes" sequence of scene file paths in build order.</summary>
public static class SceneListFile
{
    /// <summary>The scene paths of the list; every named file must exist.</summary>
    public static List<string> Read(ContentFolder content, string path)
    {
        var stream = YamlFile.Load(content.ReadAllText(path), path);
        if (stream.Documents.Count == 0 || stream.Documents[0].RootNode is not YamlMappingNode map ||
            !map.Children.TryGetValue(new YamlScalarNode("scenes"), out var scenes) || scenes is not YamlSequenceNode seq)
            throw new SceneDataException(path, null, null, "expected a 'scenes' list of scene files");
        var result = new List<string>();
        foreach (var item in seq.Children)
        {
            var scene = (item as YamlScalarNode)?.Value;
            if (string.IsNullOrEmpty(scene))
                throw new SceneDataException(path, null, null, "each scene entry is a file path", (int)item.Start.Line);
            if (!content.Exists(scene))
                throw new SceneDataException(path, null, null, $"scene file '{scene}' does not exist", (int)item.Start.Line);
            result.Add(scene);
        }
        return result;
    }
}
