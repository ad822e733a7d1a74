namespace Engine.Data;

/// <summary>A scene, template or level file that cannot be loaded, with the file, object and field at fault.</summary>
public sealed class SceneDataException : Exception
{
    /// <summary>Makes the error; objectPath, field and line may be unknown.</summary>
    public SceneDataException(string file, string? objectPath, string? field, string problem, int line = 0, Exception? inner = null)
        : base(Compose(file, objectPath, field, problem, line), inner)
    {
        File = file;
        ObjectPath = objectPath;
        Field = field;
        Problem = problem;
        Line = line;
    }

    /// <summary>The file under the content folder.</summary>
    public string File { get; }

    /// <summary>The path of the object within its file, if known.</summary>
    internal string? ObjectPath { get; }

    /// <summary>The field (Component.Field) at fault, if any.</summary>
    public string? Field { get; }

    /// <summary>What is wrong, without the location.</summary>
    public string Problem { get; }

    /// <summary>The line in the file (1-based), or 0 when unknown.</summary>
    internal int Line { get; }

    private static string Compose(string file, string? objectPath, string? field, string problem, int line)
    {
        var where = file + (line > 0 ? ":" + line : "");
        if (objectPath is not null)
            where += $": object '{DataValues.Shown(objectPath)}'";
        if (field is not null)
            where += $", field '{DataValues.Shown(field)}'";
        return where + ": " + problem;
    }
}
