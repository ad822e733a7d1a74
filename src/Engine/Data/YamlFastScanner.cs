namespace Engine.Data;

/// <summary>
/// Splits the YAML that content files are written in into tokens, quickly and with one string per scalar:
/// block and flow collections, plain and quoted one-line scalars, literal blocks ('|'), comments. It follows
/// the YAML library's scanner (the same tokens at the same places) and gives up (returns false) on
/// anything else: tabs, anchors, tags, directives, complex keys, folded or indented blocks, scalars over
/// several lines, and every error, so that the library's scanner reads those texts and reports their faults.
/// Tokens are made as they are read, keeping only those a simple key may still have to go in front of.
/// </summary>
internal sealed class YamlFastScanner : IYamlTokens
{
    private const int MaxSimpleKeyLength = 1024;

    private readonly string _text;
    private readonly List<YamlToken> _tokens = new();
    private int _head;
    private int _removed;
    private bool _ended;
    private readonly List<int> _indents = new();
    private readonly List<SimpleKey> _simpleKeys = new();
    private int _pos;
    private int _line = 1;
    private int _lineStart;
    private int _indent = -1;
    private int _flowLevel;
    private bool _simpleKeyAllowed = true;

    private struct SimpleKey
    {
        public bool Possible;
        public bool Required;
        public int TokenIndex;
        public int Line;
        public int Column;
        public int Pos;
    }

    /// <summary>Thrown when the text needs the YAML library's scanner; the reading starts again with that one.</summary>
    public sealed class GiveUp : Exception
    {
    }

    private YamlFastScanner(string text) => _text = text;

    /// <summary>A scanner for the text, or null when the text holds characters only the library's scanner reads right.</summary>
    public static YamlFastScanner? For(string text)
    {
        // Other line breaks, a byte-order mark, control characters.
        foreach (var c in text)
            if (c < ' ' ? c is not ('\n' or '\r') : c is '\u0085' or '\u2028' or '\u2029' or '\uFEFF' or '\u007F')
                return null;
        var scanner = new YamlFastScanner(text);
        scanner.Add(YamlTokenKind.StreamStart, null, 1, 1);
        scanner._simpleKeys.Add(default);
        return scanner;
    }

    /// <inheritdoc />
    public YamlToken Peek()
    {
        while (NeedMore())
            FetchNext();
        return _tokens[_head];
    }

    /// <inheritdoc />
    public YamlToken Take()
    {
        var token = Peek();
        _head++;
        // Tokens read are dropped often, so the queue stays short (a key goes in near its end) however long the text.
        if (_head >= 16 && _head * 2 >= _tokens.Count)
        {
            _tokens.RemoveRange(0, _head);
            _removed += _head;
            _head = 0;
        }
        return token;
    }

    // As the library's scanner: a token is handed out only when no simple key could still go in front of it.
    private bool NeedMore()
    {
        if (_head < _tokens.Count)
        {
            StaleSimpleKeys();
            var number = _removed + _head;
            foreach (var key in _simpleKeys)
                if (key.Possible && key.TokenIndex == number)
                    return !_ended;
            return false;
        }
        if (_ended)
            throw new GiveUp();
        return true;
    }

    private int Column => _pos - _lineStart + 1;

    private char At(int offset) => _pos + offset < _text.Length ? _text[_pos + offset] : '\0';

    private static bool IsBreak(char c) => c is '\n' or '\r';

    private static bool IsBlankOrEnd(char c) => c is ' ' or '\n' or '\r' or '\0';

    private static bool IsFlowIndicator(char c) => c is ',' or '[' or ']' or '{' or '}';

    private void FetchNext()
    {
        {
            SkipToNextToken();
            StaleSimpleKeys();
            UnrollIndent(Column - 1);
            if (_pos >= _text.Length)
            {
                // The end of the text counts as the start of a line after it.
                if (Column != 1)
                {
                    _line++;
                    _lineStart = _pos;
                }
                UnrollIndent(-1);
                RemoveSimpleKey();
                _simpleKeyAllowed = false;
                Add(YamlTokenKind.StreamEnd, null, _line, Column);
                _ended = true;
                return;
            }
            FetchToken();
        }
    }

    private void FetchToken()
    {
        var c = _text[_pos];
        if (Column == 1)
        {
            if (c == '%')
                throw new GiveUp();
            if ((c == '-' && At(1) == '-' && At(2) == '-' || c == '.' && At(1) == '.' && At(2) == '.') && IsBlankOrEnd(At(3)))
            {
                UnrollIndent(-1);
                RemoveSimpleKey();
                _simpleKeyAllowed = false;
                var (line, column) = (_line, Column);
                _pos += 3;
                Add(c == '-' ? YamlTokenKind.DocumentStart : YamlTokenKind.DocumentEnd, null, line, column);
                return;
            }
        }
        switch (c)
        {
            case '[':
            case '{':
                SaveSimpleKey();
                _flowLevel++;
                _simpleKeys.Add(default);
                _simpleKeyAllowed = true;
                Single(c == '[' ? YamlTokenKind.FlowSequenceStart : YamlTokenKind.FlowMappingStart, endAfter: false);
                return;
            case ']':
            case '}':
                RemoveSimpleKey();
                if (_flowLevel == 0)
                    throw new GiveUp();
                _flowLevel--;
                _simpleKeys.RemoveAt(_simpleKeys.Count - 1);
                _simpleKeyAllowed = false;
                Single(c == ']' ? YamlTokenKind.FlowSequenceEnd : YamlTokenKind.FlowMappingEnd, endAfter: false);
                return;
            case ',':
                RemoveSimpleKey();
                _simpleKeyAllowed = true;
                Single(YamlTokenKind.FlowEntry, endAfter: true);
                return;
            case '-' when IsBlankOrEnd(At(1)):
                BlockEntry();
                return;
            case ':' when IsBlankOrEnd(At(1)):
                ValueIndicator();
                return;
            case '|' when _flowLevel == 0:
                LiteralBlock();
                return;
            case '\'':
            case '"':
                QuotedScalar(c);
                return;
            case '?' or ':' or '&' or '*' or '!' or '>' or '|' or '%' or '@' or '`' or '#':
                // Complex keys, anchors, aliases, tags, folded blocks and reserved characters.
                throw new GiveUp();
            case '-' when _flowLevel > 0 && IsFlowIndicator(At(1)):
                // Not a scalar: a '-' starts one only before a character that may go on one.
                throw new GiveUp();
        }
        PlainScalar();
    }

    private void BlockEntry()
    {
        if (_flowLevel > 0 || !_simpleKeyAllowed)
            throw new GiveUp();
        RollIndent(Column - 1, -1, YamlTokenKind.BlockSequenceStart, _line, Column);
        RemoveSimpleKey();
        _simpleKeyAllowed = true;
        Single(YamlTokenKind.BlockEntry, endAfter: true);
    }

    private void ValueIndicator()
    {
        var key = _simpleKeys[^1];
        if (key.Possible)
        {
            Insert(key.TokenIndex, new YamlToken(YamlTokenKind.Key, null, YamlScalarStyle.Plain, key.Line, key.Column, key.Line, key.Column));
            RollIndent(key.Column - 1, key.TokenIndex, YamlTokenKind.BlockMappingStart, key.Line, key.Column);
            key.Possible = false;
            _simpleKeys[^1] = key;
            _simpleKeyAllowed = false;
        }
        else
        {
            // A value without a simple key before it (": x" at the start of a line, or after a key too long).
            throw new GiveUp();
        }
        Single(YamlTokenKind.Value, endAfter: true);
    }

    private void LiteralBlock()
    {
        RemoveSimpleKey();
        _simpleKeyAllowed = true;
        var (startLine, startColumn) = (_line, Column);
        _pos++;
        var chomping = 0;
        if (At(0) is '+' or '-')
        {
            chomping = At(0) == '+' ? 1 : -1;
            _pos++;
        }
        if (At(0) is >= '0' and <= '9' or '#')
            throw new GiveUp();
        while (At(0) == ' ')
            _pos++;
        if (At(0) == '#')
            while (_pos < _text.Length && !IsBreak(_text[_pos]))
                _pos++;
        if (_pos < _text.Length && !IsBreak(_text[_pos]))
            throw new GiveUp();
        ConsumeBreak();

        // As the YAML library reads a literal block: the width of its first line with content (or of longer empty
        // lines before it) is the block's indentation, at least one more than the enclosing block's.
        var width = 0;
        var trailing = new System.Text.StringBuilder();
        var (endLine, endColumn) = (_line, Column);
        BlockBreaks(ref width, trailing, ref endLine, ref endColumn);
        var content = new System.Text.StringBuilder();
        var leading = "";
        while (Column - 1 == width && _pos < _text.Length)
        {
            content.Append(leading).Append(trailing);
            trailing.Clear();
            var lineEnd = _pos;
            while (lineEnd < _text.Length && !IsBreak(_text[lineEnd]))
                lineEnd++;
            content.Append(_text, _pos, lineEnd - _pos);
            _pos = lineEnd;
            if (_pos >= _text.Length)
            {
                leading = "";
                break;
            }
            ConsumeBreak();
            leading = "\n";
            (endLine, endColumn) = (_line, Column);
            BlockBreaks(ref width, trailing, ref endLine, ref endColumn);
        }
        if (chomping != -1)
            content.Append(leading);
        if (chomping == 1)
            content.Append(trailing);
        Add(new YamlToken(YamlTokenKind.Scalar, content.ToString(), YamlScalarStyle.Literal, startLine, startColumn, endLine, endColumn));
    }

    // The empty lines before a block's next line with content, and (the first time) the block's indentation.
    private void BlockBreaks(ref int width, System.Text.StringBuilder breaks, ref int endLine, ref int endColumn)
    {
        var widest = 0;
        while (true)
        {
            var lineStart = _pos;
            while ((width == 0 || Column - 1 < width) && At(0) == ' ')
                _pos++;
            if (Column - 1 > widest)
                widest = Column - 1;
            if ((width == 0 || Column - 1 < width) && At(0) == '\t')
                throw new GiveUp();
            if (!IsBreak(At(0)))
                break;
            // A line of nothing but spaces in a block the library measures in its own way.
            if (_pos > lineStart)
                throw new GiveUp();
            ConsumeBreak();
            breaks.Append('\n');
            (endLine, endColumn) = (_line, Column);
        }
        if (width == 0)
            width = Math.Max(Math.Max(widest, _indent + 1), 1);
    }

    private bool IsDocumentMarker(int at) =>
        at + 2 < _text.Length
        && (_text[at] == '-' && _text[at + 1] == '-' && _text[at + 2] == '-' || _text[at] == '.' && _text[at + 1] == '.' && _text[at + 2] == '.')
        && (at + 3 >= _text.Length || _text[at + 3] is ' ' or '\n' or '\r');

    private void QuotedScalar(char quote)
    {
        SaveSimpleKey();
        _simpleKeyAllowed = false;
        var (startLine, startColumn) = (_line, Column);
        _pos++;
        var sb = new System.Text.StringBuilder();
        while (true)
        {
            if (_pos >= _text.Length || IsBreak(_text[_pos]))
                throw new GiveUp();
            var c = _text[_pos];
            if (quote == '\'')
            {
                if (c == '\'')
                {
                    if (At(1) == '\'')
                    {
                        sb.Append('\'');
                        _pos += 2;
                        continue;
                    }
                    _pos++;
                    break;
                }
                sb.Append(c);
                _pos++;
                continue;
            }
            if (c == '"')
            {
                _pos++;
                break;
            }
            if (c != '\\')
            {
                sb.Append(c);
                _pos++;
                continue;
            }
            var escape = At(1);
            _pos += 2;
            switch (escape)
            {
                case '0': sb.Append('\0'); break;
                case 'a': sb.Append('\a'); break;
                case 'b': sb.Append('\b'); break;
                case 't': sb.Append('\t'); break;
                case 'n': sb.Append('\n'); break;
                case 'v': sb.Append('\v'); break;
                case 'f': sb.Append('\f'); break;
                case 'r': sb.Append('\r'); break;
                case 'e': sb.Append('\u001b'); break;
                case ' ': sb.Append(' '); break;
                case '"': sb.Append('"'); break;
                case '/': sb.Append('/'); break;
                case '\\': sb.Append('\\'); break;
                case 'N': sb.Append('\u0085'); break;
                case '_': sb.Append('\u00a0'); break;
                case 'L': sb.Append('\u2028'); break;
                case 'P': sb.Append('\u2029'); break;
                default:
                    // Numeric escapes, line continuations and faults: the library reads those.
                    throw new GiveUp();
            }
        }
        Add(new YamlToken(YamlTokenKind.Scalar, sb.ToString(), quote == '\'' ? YamlScalarStyle.SingleQuoted : YamlScalarStyle.DoubleQuoted,
            startLine, startColumn, _line, Column));
    }

    private void PlainScalar()
    {
        SaveSimpleKey();
        _simpleKeyAllowed = false;
        var (startLine, startColumn) = (_line, Column);
        var start = _pos;
        var end = _pos;
        while (_pos < _text.Length)
        {
            var c = _text[_pos];
            if (IsBreak(c))
                break;
            // As the YAML library reads it, in a flow collection too only a blank or a ',' after ':' ends the scalar.
            if (c == ':' && (IsBlankOrEnd(At(1)) || (_flowLevel > 0 && At(1) == ',')))
                break;
            if (_flowLevel > 0 && IsFlowIndicator(c))
                break;
            if (c == ' ')
            {
                if (At(1) == '#')
                    break;
                _pos++;
                continue;
            }
            if (c == '\t')
                throw new GiveUp();
            _pos++;
            end = _pos;
        }
        var value = _text.Substring(start, end - start);
        var (endLine, endColumn) = (_line, end - _lineStart + 1);
        _pos = end;
        if (IsBreakAfterSpaces(_pos) is var breakAt && breakAt >= 0)
        {
            // A plain scalar may go on over the next lines; those the library reads.
            if (ContinuesAfter(breakAt))
                throw new GiveUp();
            _simpleKeyAllowed = true;
        }
        Add(new YamlToken(YamlTokenKind.Scalar, value, YamlScalarStyle.Plain, startLine, startColumn, endLine, endColumn));
    }

    // The position of the line break after only spaces from at, or -1 when something else (or the end) comes first.
    private int IsBreakAfterSpaces(int at)
    {
        while (at < _text.Length && _text[at] == ' ')
            at++;
        return at < _text.Length && IsBreak(_text[at]) ? at : -1;
    }

    private bool ContinuesAfter(int breakAt)
    {
        var at = SkipBreakAt(breakAt);
        while (true)
        {
            var spaces = 0;
            while (at + spaces < _text.Length && _text[at + spaces] == ' ')
                spaces++;
            if (at + spaces >= _text.Length)
                return false;
            var c = _text[at + spaces];
            if (IsBreak(c))
            {
                at = SkipBreakAt(at + spaces);
                continue;
            }
            if (c == '#' || c == '\t')
                return c == '\t';
            if (spaces == 0 && IsDocumentMarker(at))
                return false;
            if (_flowLevel > 0)
            {
                var after = at + spaces + 1 < _text.Length ? _text[at + spaces + 1] : '\0';
                return !(IsFlowIndicator(c) || (c == ':' && (IsBlankOrEnd(after) || after == ',')));
            }
            return spaces > _indent;
        }
    }

    private int SkipBreakAt(int at) => at + 1 < _text.Length && _text[at] == '\r' && _text[at + 1] == '\n' ? at + 2 : at + 1;

    private void SkipToNextToken()
    {
        while (_pos < _text.Length)
        {
            var c = _text[_pos];
            if (c == ' ')
            {
                _pos++;
                continue;
            }
            if (c == '\t')
                throw new GiveUp();
            if (c == '#')
            {
                // A comment right after a token, without a space, the library reads in its own ways.
                if (_pos > _lineStart && _text[_pos - 1] != ' ')
                    throw new GiveUp();
                while (_pos < _text.Length && !IsBreak(_text[_pos]))
                    _pos++;
                continue;
            }
            if (IsBreak(c))
            {
                ConsumeBreak();
                if (_flowLevel == 0)
                    _simpleKeyAllowed = true;
                continue;
            }
            return;
        }
    }

    private void ConsumeBreak()
    {
        if (_pos >= _text.Length)
            return;
        if (_text[_pos] == '\r')
        {
            if (At(1) != '\n')
                throw new GiveUp();
            _pos++;
        }
        _pos++;
        _line++;
        _lineStart = _pos;
    }

    private void StaleSimpleKeys()
    {
        for (var i = 0; i < _simpleKeys.Count; i++)
        {
            var key = _simpleKeys[i];
            if (key.Possible && (key.Line != _line || _pos - key.Pos > MaxSimpleKeyLength))
            {
                if (key.Required)
                    throw new GiveUp();
                key.Possible = false;
                _simpleKeys[i] = key;
            }
        }
    }

    private void SaveSimpleKey()
    {
        var required = _flowLevel == 0 && _indent == Column - 1;
        if (!_simpleKeyAllowed)
            return;
        RemoveSimpleKey();
        _simpleKeys[^1] = new SimpleKey { Possible = true, Required = required, TokenIndex = _removed + _tokens.Count, Line = _line, Column = Column, Pos = _pos };
    }

    private void RemoveSimpleKey()
    {
        var key = _simpleKeys[^1];
        if (key.Possible && key.Required)
            throw new GiveUp();
        key.Possible = false;
        _simpleKeys[^1] = key;
    }

    private void RollIndent(int column, int at, YamlTokenKind kind, int line, int tokenColumn)
    {
        if (_flowLevel > 0 || _indent >= column)
            return;
        _indents.Add(_indent);
        _indent = column;
        var token = new YamlToken(kind, null, YamlScalarStyle.Plain, line, tokenColumn, line, tokenColumn);
        if (at < 0)
            Add(token);
        else
            Insert(at, token);
    }

    private void UnrollIndent(int column)
    {
        if (_flowLevel > 0)
            return;
        while (_indent > column)
        {
            Add(YamlTokenKind.BlockEnd, null, _line, Column);
            _indent = _indents[^1];
            _indents.RemoveAt(_indents.Count - 1);
        }
    }

    private void Single(YamlTokenKind kind, bool endAfter)
    {
        var (line, column) = (_line, Column);
        _pos++;
        Add(new YamlToken(kind, null, YamlScalarStyle.Plain, line, column, line, endAfter ? column + 1 : column));
    }

    private void Add(YamlTokenKind kind, string? value, int line, int column) =>
        Add(new YamlToken(kind, value, YamlScalarStyle.Plain, line, column, line, column));

    private void Add(YamlToken token) => _tokens.Add(token);

    // A key found after its token was scanned goes in front of that token; later saved keys move with it.
    private void Insert(int at, YamlToken token)
    {
        _tokens.Insert(at - _removed, token);
        for (var i = 0; i < _simpleKeys.Count; i++)
        {
            var key = _simpleKeys[i];
            if (key.Possible && key.TokenIndex >= at)
            {
                key.TokenIndex++;
                _simpleKeys[i] = key;
            }
        }
    }
}
