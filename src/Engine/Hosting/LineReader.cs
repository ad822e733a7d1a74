namespace Engine.Hosting;

/// <summary>
/// Reads text a line at a time into one buffer that is reused, so that a file read while the game runs
/// costs no allocation per line. Lines end as <see cref="TextReader.ReadLine"/> ends them: "\n", "\r\n" or
/// "\r"; a line stays valid until the next one is read. A line longer than <see cref="MaxLength"/>
/// characters throws <see cref="InvalidDataException"/> instead of growing the buffer without bound.
/// </summary>
internal sealed class LineReader : IDisposable
{
    private readonly TextReader _reader;
    public const int MaxLength = 1 << 16;

    private char[] _buffer = new char[4096];
    private int _start;
    private int _end;
    private bool _endOfText;
    private bool _skipNewline;

    public LineReader(TextReader reader) => _reader = reader;

    /// <summary>Reads the next line into <paramref name="line"/>; false at the end of the text.</summary>
    public bool TryRead(out ReadOnlySpan<char> line)
    {
        var scanned = _start;
        while (true)
        {
            for (var i = scanned; i < _end; i++)
            {
                var c = _buffer[i];
                if (_skipNewline && i == _start)
                {
                    // The "\n" of a "\r\n" split between two reads.
                    _skipNewline = false;
                    if (c == '\n')
                    {
                        _start++;
                        continue;
                    }
                }
                if (c is '\n' or '\r')
                {
                    line = _buffer.AsSpan(_start, i - _start);
                    if (c == '\r')
                    {
                        if (i + 1 < _end)
                        {
                            if (_buffer[i + 1] == '\n')
                                i++;
                        }
                        else
                        {
                            _skipNewline = true;
                        }
                    }
                    _start = i + 1;
                    return true;
                }
            }
            scanned = _end;
            if (_endOfText)
            {
                line = _buffer.AsSpan(_start, _end - _start);
                var any = _end > _start;
                _start = _end;
                return any;
            }
            scanned -= Fill();
        }
    }

    public void Dispose() => _reader.Dispose();

    // Moves the unread part to the front, grows the buffer for a line longer than it, and reads more.
    // Returns how far the unread part moved.
    private int Fill()
    {
        var moved = _start;
        if (_start > 0)
        {
            Array.Copy(_buffer, _start, _buffer, 0, _end - _start);
            _end -= _start;
            _start = 0;
        }
        if (_end == _buffer.Length)
        {
            if (_buffer.Length >= MaxLength)
                throw new InvalidDataException($"a line is longer than {MaxLength} characters");
            Array.Resize(ref _buffer, _buffer.Length * 2);
        }
        var read = _reader.Read(_buffer, _end, _buffer.Length - _end);
        if (read == 0)
            _endOfText = true;
        _end += read;
        return moved;
    }
}
