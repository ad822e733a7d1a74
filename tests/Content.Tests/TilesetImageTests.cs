/*
 * Renders each tileset image again from the source content and compares it with the image stored
 * there, so pixel art changed without a rebuild fails the test. Tilesets supplies one test case
 * per tileset found. Both PNGs go through Pixels, which reduces them to a header and unpacked rows
 * before they are compared.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Engine.Data;
using Engine.Data.Tiled;

namespace Content.Tests;

public sealed class TilesetImageTests
{
    public static TheoryData<string> Tilesets()
    {
        var data = new TheoryData<string>();
        foreach (var path in TilesetImages.Find(new ContentFolder(SourceContent.Root)))
            data.Add(path);
        return data;
    }

    [Theory]
    [MemberData(nameof(Tilesets))]
    public void Each_tileset_image_is_drawn_from_the_current_pixel_art(string tileset)
    {
        var content = new ContentFolder(SourceContent.Root);
        var (imagePath, png) = TilesetImages.Render(content, tileset);
        var committed = content.FullPath(imagePath);
        Assert.True(File.Exists(committed), $"{imagePath} is missing: run `glitchline --build-content`");
        // Pixels, not bytes: another zlib may pack the same pixels differently.
        Assert.True(Pixels(File.ReadAllBytes(committed)).SequenceEqual(Pixels(png)), $"{imagePath} is older than its pixel art: run `glitchline --build-content`");
    }

    private static byte[] Pixels(byte[] png)
    {
        using var packed = new MemoryStream();
        var header = Array.Empty<byte>();
        // Starts after the 8-byte signature. A chunk takes 12 bytes besides its body (length,
        // type, checksum), so a 13-byte IHDR at 8 puts the next chunk at 33.
        for (var at = 8; at + 8 <= png.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            if (type == "IHDR")
                header = png[(at + 8)..(at + 8 + length)];
            else if (type == "IDAT")
                packed.Write(png, at + 8, length);
            at += 12 + length;
        }
        packed.Position = 0;
        using var pixels = new MemoryStream();
        // With the header in front, images of different size or colour type never compare equal.
        // The rows keep their PNG filtering.
        pixels.Write(header);
        using (var z = new ZLibStream(packed, CompressionMode.Decompress))
            z.CopyTo(pixels);
        return pixels.ToArray();
    }
}
