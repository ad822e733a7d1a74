using System.Runtime.ExceptionServices;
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
        if (YamlFastScanner.For(text) is { } fast)
        {
            try
            {
                return Read(new Reader(fast, file));
            }
            catch (YamlFastScanner.GiveUp)
            {
                // Something only the library's scanner reads right: read the text again with that one.
            }
        }
        return Read(new Reader(LibraryTokens(text), file));
    }

    private static List<DataNode> Read(Reader reader)
    {
        var file = reader.File;
        try
        {
            return reader.Stream();
        }
        catch (YamlException e)
        {
            var line = ToLine(e.Start.Line);
            throw new SceneDataException(file, null, null, "not valid YAML: " + e.Message + reader.Inside(line), line);
        }
        catch (Exception e) when (e is SceneDataException or YamlFastScanner.GiveUp)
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

    // The library's scanner reads what the fast one leaves; its fault (if any) is kept after the last token,
    // to be raised when the reader gets there.
    private static TokenList LibraryTokens(string text)
    {
        var tokens = new List<YamlToken>();
        var scanner = new Scanner(new StringReader(text), skipComments: true);
        try
        {
            while (scanner.MoveNext())
            {
                var t = scanner.Current!;
                if (t is Error error)
                    throw new SemanticErrorException(error.Start, error.End, error.Value);
                tokens.Add(Convert(t));
            }
        }
        catch (Exception e)
        {
            return new TokenList(tokens, e);
        }
        return new TokenList(tokens, null);
    }

    private static YamlToken Convert(Token t)
    {
        var (kind, value, style) = t switch
        {
            StreamStart => (YamlTokenKind.StreamStart, null, YamlScalarStyle.Plain),
            StreamEnd => (YamlTokenKind.StreamEnd, null, YamlScalarStyle.Plain),
            VersionDirective => (YamlTokenKind.VersionDirective, null, YamlScalarStyle.Plain),
            TagDirective => (YamlTokenKind.TagDirective, null, YamlScalarStyle.Plain),
            DocumentStart => (YamlTokenKind.DocumentStart, null, YamlScalarStyle.Plain),
            DocumentEnd => (YamlTokenKind.DocumentEnd, null, YamlScalarStyle.Plain),
            BlockSequenceStart => (YamlTokenKind.BlockSequenceStart, null, YamlScalarStyle.Plain),
            BlockMappingStart => (YamlTokenKind.BlockMappingStart, null, YamlScalarStyle.Plain),
            BlockEnd => (YamlTokenKind.BlockEnd, null, YamlScalarStyle.Plain),
            FlowSequenceStart => (YamlTokenKind.FlowSequenceStart, null, YamlScalarStyle.Plain),
            FlowSequenceEnd => (YamlTokenKind.FlowSequenceEnd, null, YamlScalarStyle.Plain),
            FlowMappingStart => (YamlTokenKind.FlowMappingStart, null, YamlScalarStyle.Plain),
            FlowMappingEnd => (YamlTokenKind.FlowMappingEnd, null, YamlScalarStyle.Plain),
            BlockEntry => (YamlTokenKind.BlockEntry, null, YamlScalarStyle.Plain),
            FlowEntry => (YamlTokenKind.FlowEntry, null, YamlScalarStyle.Plain),
            Key => (YamlTokenKind.Key, null, YamlScalarStyle.Plain),
            YamlDotNet.Core.Tokens.Value => (YamlTokenKind.Value, null, YamlScalarStyle.Plain),
            AnchorAlias a => (YamlTokenKind.Alias, a.Value.Value, YamlScalarStyle.Plain),
            Anchor a => (YamlTokenKind.Anchor, a.Value.Value, YamlScalarStyle.Plain),
            Tag => (YamlTokenKind.Tag, null, YamlScalarStyle.Plain),
            Scalar sc => (YamlTokenKind.Scalar, (string?)sc.Value, sc.Style switch
            {
                ScalarStyle.SingleQuoted => YamlScalarStyle.SingleQuoted,
                ScalarStyle.DoubleQuoted => YamlScalarStyle.DoubleQuoted,
                ScalarStyle.Literal => YamlScalarStyle.Literal,
                ScalarStyle.Folded => YamlScalarStyle.Folded,
                _ => YamlScalarStyle.Plain,
            }),
            _ => throw new SemanticErrorException(t.Start, t.End, "unexpected token " + t.GetType().Name),
        };
        return new YamlToken(kind, value, style, ToLine(t.Start.Line), ToLine(t.Start.Column), ToLine(t.End.Line), ToLine(t.End.Column));
    }

    private sealed class TokenList(List<YamlToken> tokens, Exception? fault) : IYamlTokens
    {
        private int _next;

        public YamlToken Peek()
        {
            if (_next < tokens.Count)
                return tokens[_next];
            if (fault is not null)
                ExceptionDispatchInfo.Capture(fault).Throw();
            throw new InvalidOperationException("the tokens end before the text does");
        }

        public YamlToken Take()
        {
            var token = Peek();
            _next++;
            return token;
        }
    }

    private static int ToLine(long line) => (int)Math.Clamp(line, 0, int.MaxValue);

    // A recursive-descent reading of the token stream; recursion is bounded by MaxDepth.
    private sealed class Reader(IYamlTokens source, string file)
    {
        private readonly Dictionary<string, DataNode> _anchors = new(StringComparer.Ordinal);
        private readonly List<DataNode> _open = new();
        private (int Line, int Column) _lastEnd = (1, 1);

        public string File => file;

        public int Line { get; private set; } = 1;

        /// <summary>Where the innermost open list or mapping began, when that is before the line of a fault.</summary>
        public string Inside(int line) =>
            _open.Count > 0 && _open[^1].Line < line ? $" (in the list or mapping that starts on line {_open[^1].Line})" : "";

        public List<DataNode> Stream()
        {
            var documents = new List<DataNode>();
            Expect(YamlTokenKind.StreamStart, "the start of the text");
            // A later document begins with "---", or without it right after a "...".
            for (var first = true; ; first = false)
            {
                var ended = false;
                while (Is(Peek(), YamlTokenKind.DocumentEnd))
                {
                    Skip();
                    ended = true;
                }
                while (Is(Peek(), YamlTokenKind.VersionDirective, YamlTokenKind.TagDirective))
                    Skip();
                if (Is(Peek(), YamlTokenKind.StreamEnd))
                    break;
                var explicitStart = Is(Peek(), YamlTokenKind.DocumentStart);
                if (!explicitStart && !first && !ended)
                    throw Fail(Peek(), "did not find expected <document start>");
                if (explicitStart)
                    Skip();
                _anchors.Clear();
                var token = Peek();
                documents.Add(explicitStart && Is(token, YamlTokenKind.DocumentEnd, YamlTokenKind.DocumentStart, YamlTokenKind.StreamEnd)
                    ? Empty(StartOf(token))
                    : Node(block: true, indentless: false, depth: 0));
            }
            return documents;
        }

        private DataNode Node(bool block, bool indentless, int depth)
        {
            var token = Peek();
            if (token.Kind == YamlTokenKind.Alias)
            {
                Skip();
                return _anchors.TryGetValue(token.Value!, out var target)
                    ? target
                    : throw new SceneDataException(file, null, null, $"alias '*{token.Value}' names no anchor before it", token.StartLine);
            }
            string? anchor = null;
            var properties = false;
            // A node with an anchor or a tag starts where they do.
            var start = StartOf(Peek());
            for (var i = 0; i < 2; i++)
            {
                if (Peek().Kind == YamlTokenKind.Anchor && anchor is null)
                {
                    anchor = Peek().Value;
                    properties = true;
                    Skip();
                }
                else if (Is(Peek(), YamlTokenKind.Tag))
                {
                    // Tags say nothing to the game: a value's meaning comes from the field it sets.
                    properties = true;
                    Skip();
                }
            }
            token = Peek();
            DataNode node;
            if (token.Kind == YamlTokenKind.Scalar)
            {
                Skip();
                node = DataNode.Scalar(token.Value!, token.Style == YamlScalarStyle.Plain, start.Line, start.Column, token.Style is YamlScalarStyle.Literal or YamlScalarStyle.Folded);
            }
            else if (indentless && Is(token, YamlTokenKind.BlockEntry))
            {
                node = Open(token, DataNode.Sequence(start.Line, start.Column), depth);
                IndentlessSequence(depth);
                Close();
            }
            else if (Is(token, YamlTokenKind.FlowSequenceStart))
            {
                node = Open(token, DataNode.Sequence(start.Line, start.Column), depth);
                FlowSequence(depth);
                Close();
            }
            else if (Is(token, YamlTokenKind.FlowMappingStart))
            {
                node = Open(token, DataNode.Mapping(start.Line, start.Column), depth);
                FlowMapping(depth);
                Close();
            }
            else if (block && Is(token, YamlTokenKind.BlockSequenceStart))
            {
                node = Open(token, DataNode.Sequence(start.Line, start.Column), depth);
                BlockSequence(depth);
                Close();
            }
            else if (block && Is(token, YamlTokenKind.BlockMappingStart))
            {
                node = Open(token, DataNode.Mapping(start.Line, start.Column), depth);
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

        private DataNode Open(YamlToken start, DataNode node, int depth)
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
            while (NextBlockEntry(YamlTokenKind.BlockEntry, "while parsing a block collection, did not find expected '-' indicator"))
                Add(Is(Peek(), YamlTokenKind.BlockEntry, YamlTokenKind.BlockEnd) ? Empty(_lastEnd) : Node(block: true, indentless: false, depth + 1));
        }

        private void IndentlessSequence(int depth)
        {
            while (Is(Peek(), YamlTokenKind.BlockEntry))
            {
                Skip();
                Add(Is(Peek(), YamlTokenKind.BlockEntry, YamlTokenKind.Key, YamlTokenKind.Value, YamlTokenKind.BlockEnd) ? Empty(_lastEnd) : Node(block: true, indentless: false, depth + 1));
            }
        }

        private void BlockMapping(int depth)
        {
            Skip();
            while (NextBlockEntry(YamlTokenKind.Key, "while parsing a block mapping, did not find expected key"))
            {
                var key = Is(Peek(), YamlTokenKind.Key, YamlTokenKind.Value, YamlTokenKind.BlockEnd) ? EmptyKey(_lastEnd) : KeyNode(block: true, indentless: true, depth + 1);
                DataNode value;
                if (Is(Peek(), YamlTokenKind.Value))
                {
                    Skip();
                    value = Is(Peek(), YamlTokenKind.Key, YamlTokenKind.Value, YamlTokenKind.BlockEnd) ? Empty(_lastEnd) : Node(block: true, indentless: true, depth + 1);
                }
                else
                {
                    value = Empty(StartOf(Peek()));
                }
                Put(Top, key, value);
            }
        }

        private void FlowSequence(int depth)
        {
            Skip();
            while (NextFlowEntry(YamlTokenKind.FlowSequenceEnd, "while parsing a flow sequence, did not find expected ',' or ']'"))
            {
                if (Is(Peek(), YamlTokenKind.Key, YamlTokenKind.Value))
                {
                    // "[a: 1]" is a list holding a mapping of one pair.
                    var pair = Open(Peek(), DataNode.Mapping(Peek().StartLine, Peek().StartColumn), depth + 1);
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
            // A key without its indicator (one longer than a simple key may be) still takes the value after it.
            while (NextFlowEntry(YamlTokenKind.FlowMappingEnd, "while parsing a flow mapping, did not find expected ',' or '}'"))
                FlowPair(depth, inSequence: false);
        }

        // True when another entry of a block collection follows (its indicator taken); false once its end is taken.
        private bool NextBlockEntry(YamlTokenKind entry, string missingIndicator)
        {
            var token = Peek();
            if (Is(token, YamlTokenKind.BlockEnd))
            {
                Skip();
                return false;
            }
            if (!Is(token, entry))
                throw Fail(token, missingIndicator);
            Skip();
            return true;
        }

        // True when another entry of a flow collection follows (after its ','); false once its end is taken.
        private bool NextFlowEntry(YamlTokenKind end, string missingComma)
        {
            var first = Top.Items.Count == 0 && Top.Entries.Count == 0;
            if (Is(Peek(), end))
            {
                Skip();
                return false;
            }
            if (first)
                return true;
            if (!Is(Peek(), YamlTokenKind.FlowEntry))
                throw Fail(Peek(), missingComma);
            Skip();
            if (!Is(Peek(), end))
                return true;
            Skip();
            return false;
        }

        // KEY node? (VALUE node?)? into the mapping on top, in a flow sequence or mapping.
        private void FlowPair(int depth, bool inSequence)
        {
            bool Ends(YamlToken t) => Is(t, YamlTokenKind.FlowEntry) || (inSequence ? Is(t, YamlTokenKind.FlowSequenceEnd) : Is(t, YamlTokenKind.FlowMappingEnd));

            DataKey key;
            if (Is(Peek(), YamlTokenKind.Key))
            {
                Skip();
                key = Is(Peek(), YamlTokenKind.Value) || Ends(Peek()) ? EmptyKey(StartOf(Peek())) : KeyNode(block: false, indentless: false, depth + 1);
            }
            else
            {
                key = Is(Peek(), YamlTokenKind.Value) ? EmptyKey(StartOf(Peek())) : KeyNode(block: false, indentless: false, depth + 1);
            }
            DataNode value;
            if (Is(Peek(), YamlTokenKind.Value))
            {
                Skip();
                value = Ends(Peek()) ? Empty(StartOf(Peek())) : Node(block: false, indentless: false, depth + 1);
            }
            else
            {
                value = Empty(StartOf(Peek()));
            }
            Put(Top, key, value);
        }

        private void Add(DataNode item)
        {
            Top.Add(item);
            CheckWeight(Top);
        }

        private void Put(DataNode map, DataKey key, DataNode value)
        {
            if (!map.TryAdd(key, value))
                throw new SceneDataException(file, null, key.Value, $"the key '{key.Value}' is given twice in one mapping", key.Line);
            CheckWeight(map);
        }

        // A key is a scalar, read without a node of its own; anything else is refused.
        private DataKey KeyNode(bool block, bool indentless, int depth)
        {
            var token = Peek();
            if (Is(token, YamlTokenKind.Scalar))
            {
                Skip();
                return new DataKey(token.Value!, token.StartLine, token.StartColumn);
            }
            var node = Node(block, indentless, depth);
            return node.IsScalar
                ? new DataKey(node.Value, node.Line, node.Column)
                : throw new SceneDataException(file, null, null, "a key must be a single value, not " + node.Describe(), node.Line);
        }

        private static DataKey EmptyKey((int Line, int Column) at) => new("", at.Line, at.Column);

        private void CheckWeight(DataNode node)
        {
            if (node.Weight > MaxWeight)
                throw new SceneDataException(file, null, null, $"the file stands for more than {MaxWeight} values (an alias repeated too often?)", Line);
        }

        // A value left out is placed where the YAML library's own reader places it.
        private static DataNode Empty((int Line, int Column) at) => DataNode.Scalar("", true, at.Line, at.Column);

        private static (int Line, int Column) StartOf(YamlToken t) => (t.StartLine, t.StartColumn);

        private static bool Is(YamlToken t, YamlTokenKind kind) => t.Kind == kind;

        private static bool Is(YamlToken t, YamlTokenKind a, YamlTokenKind b) => t.Kind == a || t.Kind == b;

        private static bool Is(YamlToken t, YamlTokenKind a, YamlTokenKind b, YamlTokenKind c) => t.Kind == a || t.Kind == b || t.Kind == c;

        private static bool Is(YamlToken t, YamlTokenKind a, YamlTokenKind b, YamlTokenKind c, YamlTokenKind d) =>
            t.Kind == a || t.Kind == b || t.Kind == c || t.Kind == d;



        private YamlToken Peek()
        {
            var t = source.Peek();
            Line = t.StartLine;
            return t;
        }

        private void Skip()
        {
            var t = source.Take();
            _lastEnd = (t.EndLine, t.EndColumn);
        }

        private void Expect(YamlTokenKind kind, string what)
        {
            if (Peek().Kind != kind)
                throw Fail(Peek(), "did not find " + what);
            Skip();
        }

        private SceneDataException Fail(YamlToken at, string problem)
        {
            var line = at.StartLine;
            return new SceneDataException(file, null, null, "not valid YAML: " + problem + Inside(line), line);
        }
    }
}
