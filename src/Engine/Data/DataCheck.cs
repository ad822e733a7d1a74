namespace Engine.Data;

/// <summary>Reports a wrong value found by <see cref="IDataCheck.Check"/> with the file, line, object and field it came from.</summary>
public sealed class DataCheck
{
    private readonly string _file;
    private readonly string? _objectPath;
    private readonly string _prefix;
    private readonly Func<string, int> _lineOf;
    private readonly int _line;

    internal DataCheck(string file, string? objectPath, string prefix, int line, Func<string, int> lineOf)
    {
        _file = file;
        _objectPath = objectPath;
        _prefix = prefix;
        _line = line;
        _lineOf = lineOf;
    }

    /// <summary>The error for a field ("step", "groups.Music.parent", "onClick[0].method"), to throw.</summary>
    public SceneDataException Fail(string field, string problem)
    {
        var line = _lineOf(field);
        var full = _prefix.Length == 0 ? field : field.Length == 0 ? _prefix : _prefix + "." + field;
        return new SceneDataException(_file, _objectPath, full, problem, line > 0 ? line : _line);
    }
}
