/*
 * Takes the output of PngEncoder.Encode apart again and compares it with the input. Chunks walks
 * the file after its signature and checks the CRC of every chunk on the way, so a bad checksum
 * fails the test inside that helper. The test then inflates the IDAT data and compares the two
 * pixel rows byte for byte.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class PngEncoderTests
{
    [Fact]
    public void The_file_holds_the_size_and_every_pixel_row_with_valid_checksums()
    {
        byte[] pixels =
        [
            255, 0, 0, 255, 0, 255, 0, 128, 0, 0, 255, 0,
            1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12,
        ];
        var png = PngEncoder.Encode(3, 2, pixels);

        Assert.Equal(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }, png[..8]);
        var chunks = Chunks(png);
        Assert.Equal(new[] { "IHDR", "IDAT", "IEND" }, chunks.Select(c => c.Type));
        var header = chunks[0].Data;
        Assert.Equal((3, 2, 8, 6), (BinaryPrimitives.ReadInt32BigEndian(header), BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(4)), header[8], header[9]));

        using var inflated = new MemoryStream();
        using (var z = new ZLibStream(new MemoryStream(chunks[1].Data), CompressionMode.Decompress))
            z.CopyTo(inflated);
        var rows = inflated.ToArray();
        // A row is one filter byte plus 3 * 4 = 12 colour bytes, so two rows take 26: pixels at
        // 1..13, the second filter byte at 13, pixels at 14..26.
        Assert.Equal(2 * (1 + 12), rows.Length);
        Assert.Equal(0, rows[0]);
        Assert.Equal(pixels[..12], rows[1..13]);
        Assert.Equal(pixels[12..], rows[14..26]);
    }

    /// <summary>
    /// The byte count 0 does match 0 x 1, so that case shows an empty size is refused in itself; 2
    /// x 2 needs 16 bytes and gets 15.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(2, 2, 15)]
    public void Pixels_that_do_not_match_the_size_are_refused(int width, int height, int bytes) =>
        Assert.Throws<ArgumentException>(() => PngEncoder.Encode(width, height, new byte[bytes]));

    private static List<(string Type, byte[] Data)> Chunks(byte[] png)
    {
        var list = new List<(string, byte[])>();
        for (var at = 8; at < png.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            var data = png[(at + 8)..(at + 8 + length)];
            var crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length));
            // The CRC covers the type and the data but not the length field.
            Assert.Equal(Crc32(png.AsSpan(at + 4, 4 + length)), crc);
            list.Add((type, data));
            // Length, type and CRC take 4 bytes each, hence 12 on top of the data.
            at += 12 + length;
        }
        return list;
    }

    // An independent bitwise CRC-32, so the encoder's table is checked against the definition.
    private static uint Crc32(ReadOnlySpan<byte> data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }
        return ~crc;
    }
}
