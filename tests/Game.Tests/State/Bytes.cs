using System.Text;

namespace Game.Tests.State;

/// <summary>Builds MS-NRBF streams by hand, record by record, for fixtures the writer cannot make.</summary>
internal sealed class Bytes
{
    private readonly MemoryStream _stream = new();
    private readonly BinaryWriter _writer;

    public Bytes() => _writer = new BinaryWriter(_stream, new UTF8Encoding(false));

    public Bytes U8(params byte[] values)
    {
        _writer.Write(values);
        return this;
    }

    public Bytes I32(int value)
    {
        _writer.Write(value);
        return this;
    }

    public Bytes I64(long value)
    {
        _writer.Write(value);
        return this;
    }

    public Bytes F32(float value)
    {
        _writer.Write(value);
        return this;
    }

    public Bytes F64(double value)
    {
        _writer.Write(value);
        return this;
    }

    // Raw characters with no length prefix.
    public Bytes Ascii(string text) => U8(Encoding.ASCII.GetBytes(text));

    // A length-prefixed string; BinaryWriter's own encoding of strings is exactly that.
    public Bytes Str(string text)
    {
        _writer.Write(text);
        return this;
    }

    public Bytes Header() => U8(0).I32(1).I32(-1).I32(1).I32(0);

    public Bytes Library(int id, string name) => U8(12).I32(id).Str(name);

    public Bytes End() => U8(11);

    public byte[] ToArray()
    {
        _writer.Flush();
        return _stream.ToArray();
    }
}
