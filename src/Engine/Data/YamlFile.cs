using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Engine.Data;

/// <summary>Reads the YAML text of a content file, turning a syntax error into a <see cref="SceneDataException"/> that names the file and line.</summary>
public static class YamlFile
{
    /// <summary>Parses the text; throws <see cref="SceneDataException"/> ("not valid YAML") naming the file and line of the fault.</summary>
    public static YamlStream Load(string text, string file)
    {
        var stream = new YamlStream();
        try
        {
            stream.Load(new StringReader(text));
        }
        catch (YamlException e)
        {
            throw new SceneDataException(file, null, null, "not valid YAML: " + e.Message, (int)e.Start.Line);
        }
        return stream;
    }
}
