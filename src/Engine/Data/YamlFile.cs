using YamlDotNet.Core;
using YamlDotNet.Core.Events;

namespace Engine.Data;

/// <summary>
/// Reads the YAML text of a content file into <see cref="DataNode"/>s. Every failure (the YAML library's
/// own errors of any kind, a key given twice, an alias to nothing, nesting or expansion beyond the limits)
/// becomes a <see cref="SceneDataException"/> that names the file and line.
/// </summary>
internal static class YamlFile
{
    /// <summary>How deep collections may nest; content files need a few dozen levels at most.</summary>
    public const int MaxDepth = 100;

    /// <summary>How many values one document may stand for, aliases counted in full, so a small file cannot expand without bound.</summary>
    public const int MaxWeight = 4_000_000;

    /// <summary>The root of the file's only document, or null when the text holds none (empty or comments only).</summary>
    public static DataNode? Load(string text, string file)
    {
        var documents = LoadAll(text, file);
        if (documents.Count > 1)
            throw new SceneDataException(file, null, null, "holds more than one YAML document ('---'); a content file has one", documents[1].Line);
        return documents.Count == 0 || documents[0].IsNull ? null : documents[0];
    }

    /// <summary>The roots of every document of the text, in order.</summary>
    public static List<DataNode> LoadAll(string text, string file)
    {
        var builder = new Builder(file);
        var parser = new Parser(new StringReader(text));
        try
        {
            while (parser.MoveNext())
                builder.Take(parser.Current!);
        }
        catch (YamlException e)
        {
            var line = ToLine(e.Start.Line);
            throw new SceneDataException(file, null, null, "not valid YAML: " + e.Message + builder.Inside(line), line);
        }
        catch (SceneDataException)
        {
            throw;
        }
        catch (Exception e)
        {
            // The YAML library also fails with other exceptions (an unclosed '[' before a later line gives an
            // InvalidOperationException); the last value it read is the nearest place we know.
            throw new SceneDataException(file, null, null, $"not valid YAML ({e.Message}); look for an unclosed '[', '{{' or quote", builder.Line);
        }
        return builder.Documents;
    }

    private static int ToLine(long line) => (int)Math.Clamp(line, 0, int.MaxValue);

    private sealed class Builder(string file)
    {
        private readonly List<DataNode> _open = new();
        private readonly List<DataNode?> _pendingKeys = new();
        private readonly List<string?> _openAnchors = new();
        private readonly Dictionary<string, DataNode> _anchors = new(StringComparer.Ordinal);
        private DataNode? _root;

        public List<DataNode> Documents { get; } = new();

        public int Line { get; private set; } = 1;

        /// <summary>Where the innermost open list or mapping began, when that is before the line of a fault.</summary>
        public string Inside(int line) =>
            _open.Count > 0 && _open[^1].Line < line ? $" (in the list or mapping that starts on line {_open[^1].Line})" : "";

        public void Take(ParsingEvent e)
        {
            Line = ToLine(e.Start.Line);
            var column = ToLine(e.Start.Column);
            switch (e)
            {
                case Scalar s:
                    var scalar = DataNode.Scalar(s.Value, s.Style == ScalarStyle.Plain, Line, column, s.Style is ScalarStyle.Literal or ScalarStyle.Folded);
                    Remember(s.Anchor, scalar);
                    Place(scalar);
                    break;
                case SequenceStart s:
                    Open(DataNode.Sequence(Line, column), s.Anchor);
                    break;
                case MappingStart m:
                    Open(DataNode.Mapping(Line, column), m.Anchor);
                    break;
                case SequenceEnd:
                case MappingEnd:
                    Close();
                    break;
                case AnchorAlias a:
                    if (!_anchors.TryGetValue(a.Value.Value, out var target))
                        throw Error($"alias '*{a.Value.Value}' names no anchor before it");
                    Place(target);
                    break;
                case DocumentStart:
                    _anchors.Clear();
                    _root = null;
                    break;
                case DocumentEnd:
                    Documents.Add(_root ?? DataNode.Scalar("", true, Line, column));
                    break;
            }
        }

        private void Open(DataNode node, AnchorName anchor)
        {
            if (_open.Count >= MaxDepth)
                throw Error($"values are nested more than {MaxDepth} levels deep");
            _open.Add(node);
            _pendingKeys.Add(null);
            _openAnchors.Add(anchor.IsEmpty ? null : anchor.Value);
        }

        private void Close()
        {
            var last = _open.Count - 1;
            var node = _open[last];
            var anchor = _openAnchors[last];
            _open.RemoveAt(last);
            _pendingKeys.RemoveAt(last);
            _openAnchors.RemoveAt(last);
            // A collection's anchor counts once it is complete, so an alias inside it cannot make a loop.
            if (anchor is not null)
                _anchors[anchor] = node;
            Place(node);
        }

        private void Remember(AnchorName anchor, DataNode node)
        {
            if (!anchor.IsEmpty)
                _anchors[anchor.Value] = node;
        }

        private void Place(DataNode node)
        {
            if (_open.Count == 0)
            {
                _root = node;
                return;
            }
            var last = _open.Count - 1;
            var parent = _open[last];
            if (parent.IsSequence)
            {
                parent.Add(node);
            }
            else if (_pendingKeys[last] is not { } key)
            {
                if (!node.IsScalar)
                    throw Error("a key must be a single value, not " + node.Describe());
                _pendingKeys[last] = node;
                return;
            }
            else
            {
                _pendingKeys[last] = null;
                if (!parent.TryAdd(key.Value, key, node))
                    throw new SceneDataException(file, null, key.Value, $"the key '{key.Value}' is given twice in one mapping", key.Line);
            }
            if (parent.Weight > MaxWeight)
                throw Error($"the file stands for more than {MaxWeight} values (an alias repeated too often?)");
        }

        private SceneDataException Error(string problem) => new(file, null, null, problem, Line);
    }
}
