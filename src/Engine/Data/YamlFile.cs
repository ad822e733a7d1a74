using YamlDotNet.Core;
using YamlDotNet.Core.Tokens;

namespace Engine.Data;

/// <summary>
/// Reads the YAML text of a content file into <see cref="DataNode"/>s. Every failure (the YAML library's
/// own errors of any kind, a key given twice, an alias to nothing, nesting or expansion beyond the limits)
/// becomes a <see cref="SceneDataException"/> that names the file and line.
/// </summary>
/// <remarks>
/// The YAML library's scanner splits the text into tokens; the nodes are built from the tokens here, by the
/// grammar of its own parser, because that parser interns every scalar it reads (a global, locked string
/// table), which made it the largest cost of loading a big scene.
/// </remarks>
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
        var reader = new Reader(new Scanner(new StringReader(text), skipComments: true), file);
        try
        {
            return reader.Stream();
        }
        catch (YamlException e)
        {
            var line = ToLine(e.Start.Line);
            throw new SceneDataException(file, null, null, "not valid YAML: " + e.Message + reader.Inside(line), line);
        }
        catch (SceneDataException)
        {
            throw;
        }
        catch (Exception e)
        {
            // The YAML library also fails with other exceptions (an unclosed '[' before a later line gives an
            // InvalidOperationException); the last token it read is the nearest place we know.
            throw new SceneDataException(file, null, null, $"not valid YAML ({e.Message}); look for an unclosed '[', '{{' or quote", reader.Line);
        }
    }

    private static int ToLine(long line) => (int)Math.Clamp(line, 0, int.MaxValue);

    // A recursive-descent reading of the token stream; recursion is bounded by MaxDepth.
    private sealed class Reader(Scanner scanner, string file)
    {
        private readonly Dictionary<string, DataNode> _anchors = new(StringComparer.Ordinal);
        private readonly List<DataNode> _open = new();
        private Token? _current;
        private Mark _lastEnd = Mark.Empty;

        public int Line { get; private set; } = 1;

        /// <summary>Where the innermost open list or mapping began, when that is before the line of a fault.</summary>
        public string Inside(int line) =>
            _open.Count > 0 && _open[^1].Line < line ? $" (in the list or mapping that starts on line {_open[^1].Line})" : "";

        public List<DataNode> Stream()
        {
            var documents = new List<DataNode>();
            Expect<StreamStart>("the start of the text");
            // A later document begins with "---", or without it right after a "...".
            for (var first = true; ; first = false)
            {
                var ended = false;
                while (Peek() is DocumentEnd)
                {
                    Skip();
                    ended = true;
                }
                while (Peek() is VersionDirective or TagDirective)
                    Skip();
                if (Peek() is StreamEnd)
                    break;
                var explicitStart = Peek() is DocumentStart;
                if (!explicitStart && !first && !ended)
                    throw Fail(Peek(), "did not find expected <document start>");
                if (explicitStart)
                    Skip();
                _anchors.Clear();
                var token = Peek();
                documents.Add(explicitStart && token is DocumentEnd or DocumentStart or StreamEnd
                    ? Empty(token.Start)
                    : Node(block: true, indentless: false, depth: 0));
            }
            return documents;
        }

        private DataNode Node(bool block, bool indentless, int depth)
        {
            var token = Peek();
            if (token is AnchorAlias alias)
            {
                Skip();
                return _anchors.TryGetValue(alias.Value.Value, out var target)
                    ? target
                    : throw new SceneDataException(file, null, null, $"alias '*{alias.Value.Value}' names no anchor before it", Line);
            }
            string? anchor = null;
            var properties = false;
            // A node with an anchor or a tag starts where they do.
            var start = Peek().Start;
            for (var i = 0; i < 2; i++)
            {
                if (Peek() is Anchor a && anchor is null)
                {
                    anchor = a.Value.Value;
                    properties = true;
                    Skip();
                }
                else if (Peek() is Tag)
                {
                    // Tags say nothing to the game: a value's meaning comes from the field it sets.
                    properties = true;
                    Skip();
                }
            }
            token = Peek();
            DataNode node;
            if (token is Scalar s)
            {
                Skip();
                node = DataNode.Scalar(s.Value, s.Style == ScalarStyle.Plain, ToLine(start.Line), ToLine(start.Column), s.Style is ScalarStyle.Literal or ScalarStyle.Folded);
            }
            else if (indentless && token is BlockEntry)
            {
                node = Open(token, DataNode.Sequence(ToLine(start.Line), ToLine(start.Column)), depth);
                IndentlessSequence(depth);
                Close();
            }
            else if (token is FlowSequenceStart)
            {
                node = Open(token, DataNode.Sequence(ToLine(start.Line), ToLine(start.Column)), depth);
                FlowSequence(depth);
                Close();
            }
            else if (token is FlowMappingStart)
            {
                node = Open(token, DataNode.Mapping(ToLine(start.Line), ToLine(start.Column)), depth);
                FlowMapping(depth);
                Close();
            }
            else if (block && token is BlockSequenceStart)
            {
                node = Open(token, DataNode.Sequence(ToLine(start.Line), ToLine(start.Column)), depth);
                BlockSequence(depth);
                Close();
            }
            else if (block && token is BlockMappingStart)
            {
                node = Open(token, DataNode.Mapping(ToLine(start.Line), ToLine(start.Column)), depth);
                BlockMapping(depth);
                Close();
            }
            else if (properties)
                node = Empty(_lastEnd);
            else
                throw Fail(token, $"while parsing a {(block ? "block" : "flow")} node, did not find expected node content");
            // A collection's anchor counts once it is complete, so an alias inside it cannot make a loop.
            if (anchor is not null)
                _anchors[anchor] = node;
            return node;
        }

        private DataNode Open(Token start, DataNode node, int depth)
        {
            if (depth >= MaxDepth)
                throw Fail(start, $"values are nested more than {MaxDepth} levels deep");
            _open.Add(node);
            return node;
        }

        private void Close() => _open.RemoveAt(_open.Count - 1);

        private DataNode Top => _open[^1];

        private void BlockSequence(int depth)
        {
            Skip();
            while (true)
            {
                var token = Peek();
                if (token is BlockEnd)
                {
                    Skip();
                    return;
                }
                if (token is not BlockEntry)
                    throw Fail(token, "while parsing a block collection, did not find expected '-' indicator");
                Skip();
                Add(Peek() is BlockEntry or BlockEnd ? Empty(_lastEnd) : Node(block: true, indentless: false, depth + 1));
            }
        }

        private void IndentlessSequence(int depth)
        {
            while (Peek() is BlockEntry)
            {
                Skip();
                Add(Peek() is BlockEntry or Key or YamlDotNet.Core.Tokens.Value or BlockEnd ? Empty(_lastEnd) : Node(block: true, indentless: false, depth + 1));
            }
        }

        private void BlockMapping(int depth)
        {
            Skip();
            while (true)
            {
                var token = Peek();
                if (token is BlockEnd)
                {
                    Skip();
                    return;
                }
                DataNode key;
                if (token is Key)
                {
                    Skip();
                    key = Peek() is Key or YamlDotNet.Core.Tokens.Value or BlockEnd ? Empty(_lastEnd) : Node(block: true, indentless: true, depth + 1);
                }
                else
                    throw Fail(token, "while parsing a block mapping, did not find expected key");
                DataNode value;
                if (Peek() is YamlDotNet.Core.Tokens.Value)
                {
                    Skip();
                    value = Peek() is Key or YamlDotNet.Core.Tokens.Value or BlockEnd ? Empty(_lastEnd) : Node(block: true, indentless: true, depth + 1);
                }
                else
                {
                    value = Empty(Peek().Start);
                }
                Put(Top, key, value);
            }
        }

        private void FlowSequence(int depth)
        {
            Skip();
            for (var first = true; ; first = false)
            {
                if (Peek() is FlowSequenceEnd)
                {
                    Skip();
                    return;
                }
                if (!first)
                {
                    if (Peek() is not FlowEntry)
                        throw Fail(Peek(), "while parsing a flow sequence, did not find expected ',' or ']'");
                    Skip();
                    if (Peek() is FlowSequenceEnd)
                    {
                        Skip();
                        return;
                    }
                }
                if (Peek() is Key or YamlDotNet.Core.Tokens.Value)
                {
                    // "[a: 1]" is a list holding a mapping of one pair.
                    var pair = Open(Peek(), DataNode.Mapping(LineOf(Peek()), Column(Peek())), depth + 1);
                    FlowPair(depth + 1, inSequence: true);
                    Close();
                    Add(pair);
                }
                else
                {
                    Add(Node(block: false, indentless: false, depth + 1));
                }
            }
        }

        private void FlowMapping(int depth)
        {
            Skip();
            for (var first = true; ; first = false)
            {
                if (Peek() is FlowMappingEnd)
                {
                    Skip();
                    return;
                }
                if (!first)
                {
                    if (Peek() is not FlowEntry)
                        throw Fail(Peek(), "while parsing a flow mapping, did not find expected ',' or '}'");
                    Skip();
                    if (Peek() is FlowMappingEnd)
                    {
                        Skip();
                        return;
                    }
                }
                // A key without its indicator (one longer than a simple key may be) still takes the value after it.
                FlowPair(depth, inSequence: false);
            }
        }

        // KEY node? (VALUE node?)? into the mapping on top, in a flow sequence or mapping.
        private void FlowPair(int depth, bool inSequence)
        {
            bool Ends(Token t) => t is FlowEntry || (inSequence ? t is FlowSequenceEnd : t is FlowMappingEnd);

            DataNode key;
            if (Peek() is Key)
            {
                Skip();
                key = Peek() is YamlDotNet.Core.Tokens.Value || Ends(Peek()) ? Empty(Peek().Start) : Node(block: false, indentless: false, depth + 1);
            }
            else
            {
                key = Peek() is YamlDotNet.Core.Tokens.Value ? Empty(Peek().Start) : Node(block: false, indentless: false, depth + 1);
            }
            DataNode value;
            if (Peek() is YamlDotNet.Core.Tokens.Value)
            {
                Skip();
                value = Ends(Peek()) ? Empty(Peek().Start) : Node(block: false, indentless: false, depth + 1);
            }
            else
            {
                value = Empty(Peek().Start);
            }
            Put(Top, key, value);
        }

        private void Add(DataNode item)
        {
            Top.Add(item);
            CheckWeight(Top);
        }

        private void Put(DataNode map, DataNode key, DataNode value)
        {
            if (!key.IsScalar)
                throw new SceneDataException(file, null, null, "a key must be a single value, not " + key.Describe(), key.Line);
            if (!map.TryAdd(key.Value, key, value))
                throw new SceneDataException(file, null, key.Value, $"the key '{key.Value}' is given twice in one mapping", key.Line);
            CheckWeight(map);
        }

        private void CheckWeight(DataNode node)
        {
            if (node.Weight > MaxWeight)
                throw new SceneDataException(file, null, null, $"the file stands for more than {MaxWeight} values (an alias repeated too often?)", Line);
        }

        // A value left out is placed where the YAML library's own reader places it.
        private static DataNode Empty(Mark at) => DataNode.Scalar("", true, ToLine(at.Line), ToLine(at.Column));

        private static int LineOf(Token token) => ToLine(token.Start.Line);

        private static int Column(Token token) => ToLine(token.Start.Column);

        private Token Peek()
        {
            if (_current is null)
            {
                if (!scanner.MoveNextWithoutConsuming())
                    throw new SceneDataException(file, null, null, "the text ends in the middle of a value", Line);
                _current = scanner.Current!;
                Line = ToLine(_current.Start.Line);
                if (_current is Error error)
                    throw new SemanticErrorException(error.Start, error.End, error.Value);
            }
            return _current;
        }

        private void Skip()
        {
            _lastEnd = _current!.End;
            _current = null;
            scanner.ConsumeCurrent();
        }

        private void Expect<T>(string what) where T : Token
        {
            if (Peek() is not T)
                throw Fail(Peek(), "did not find " + what);
            Skip();
        }

        private SceneDataException Fail(Token at, string problem)
        {
            var line = ToLine(at.Start.Line);
            return new SceneDataException(file, null, null, "not valid YAML: " + problem + Inside(line), line);
        }
    }
}
