/*
 * Checks the two sources of pixel art: sprites parsed from YAML text and images drawn on a
 * PixelCanvas. The parser tests compare frames byte for byte with RGBA rows from the top down, and
 * for broken text they check the source name, sprite, line and message of the exception. The
 * canvas tests draw shapes and read pixels back. Everything runs in memory, with no runtime or
 * files.
 */
using System.Numerics;
using Engine.Rendering.PixelArt;

namespace Engine.Tests.Rendering;

public class PixelArtTests
{
    /// <summary>
    /// K has no alpha digits and must come out opaque, while C carries 80 as its alpha. The dot
    /// needs no palette entry.
    /// </summary>
    private const string TwoFrames = """
        sprite: player_run
        pixelsPerUnit: 16
        pivot: [0.5, 0]
        frameRate: 12
        palette:
          K: "#101018"
          C: "#33ffee80"
        frames:
          - |
            .KK.
            KCCK
          - |
            K..C
            .CK.
        """;

    /// <summary>
    /// Writes the expected bytes by hand, apart from the parser's own colour code. An unknown
    /// letter throws, so a typo in a test cannot pass as a colour.
    /// </summary>
    private static byte[] Rgba(params string[] pixels)
    {
        var bytes = new List<byte>();
        foreach (var p in pixels)
        {
            var bytesOf = p switch
            {
                "." => new byte[] { 0, 0, 0, 0 },
                "K" => [0x10, 0x10, 0x18, 0xFF],
                "C" => [0x33, 0xFF, 0xEE, 0x80],
                _ => throw new ArgumentException(p),
            };
            bytes.AddRange(bytesOf);
        }
        return bytes.ToArray();
    }

    [Fact]
    public void Parse_ReadsTwoFramesAsTopDownRgba()
    {
        var sprite = Assert.Single(PixelArtParser.Parse(TwoFrames, "player.yaml"));

        Assert.Equal("player_run", sprite.Name);
        Assert.Equal((4, 2), (sprite.Width, sprite.Height));
        Assert.Equal(16f, sprite.PixelsPerUnit);
        Assert.Equal(new Vector2(0.5f, 0f), sprite.Pivot);
        Assert.Equal(12f, sprite.FrameRate);
        Assert.Equal(2, sprite.Frames.Count);
        // Read row by row from the top: ".KK." and then "KCCK".
        Assert.Equal(Rgba(".", "K", "K", ".", "K", "C", "C", "K"), sprite.Frames[0]);
        Assert.Equal(Rgba("K", ".", ".", "C", ".", "C", "K", "."), sprite.Frames[1]);
    }

    [Fact]
    public void Parse_ReadsSeveralSpritesPerFile_InEveryLayout()
    {
        const string list = """
            - { sprite: a, pixelsPerUnit: 8, palette: { K: "#000000" }, frames: [ "K." ] }
            - sprite: b
              pixelsPerUnit: 8
              palette: { K: "#000000" }
              frames: [ "K" ]
            ---
            sprite: c
            pixelsPerUnit: 32
            palette: { K: "#000000" }
            frames: [ "." ]
            """;
        const string group = """
            pixelsPerUnit: 16
            pivot: [0, 1]
            palette:
              K: "#ffffff"
              R: "#ff0000"
            sprites:
              - sprite: plain
                frames: [ "KR" ]
              - sprite: tinted
                pixelsPerUnit: 8
                palette: { K: "#00ff00" }
                frames: [ "KR" ]
            """;

        // The text holds two YAML documents, a list and a single sprite, and the result keeps
        // their order across the divider.
        Assert.Equal(["a", "b", "c"], PixelArtParser.Parse(list, "list.yaml").Select(s => s.Name));
        var sprites = PixelArtParser.Parse(group, "group.yaml");
        Assert.Equal(new byte[] { 255, 255, 255, 255, 255, 0, 0, 255 }, sprites[0].Frames[0]);
        // The sprite's own palette is laid over the shared one: K turns green, while R still comes
        // from the group. Pixels per unit is overridden in the same way, 8 in place of 16.
        Assert.Equal(new byte[] { 0, 255, 0, 255, 255, 0, 0, 255 }, sprites[1].Frames[0]);
        Assert.Equal((16f, new Vector2(0, 1)), (sprites[0].PixelsPerUnit, sprites[0].Pivot));
        Assert.Equal(8f, sprites[1].PixelsPerUnit);
    }

    private const string Head = "sprite: s\npixelsPerUnit: 16\npalette:\n  K: \"#101018\"\nframes:\n";

    [Theory]
    [InlineData(Head + "  - |\n    KK\n    KX\n", "s", 8, "'X' is not in the palette")]
    [InlineData(Head + "  - |\n    KKK\n    K K\n", "s", 8, "a space is not in the palette")]
    [InlineData(Head + "  - |\n    KK\n    KKK\n", "s", 8, "row 2 is 3 pixels wide but row 1 is 2")]
    [InlineData(Head + "  - |\n    KK\n  - |\n    KK\n    KK\n", "s", 9, "frame 2 is 2 x 2 pixels but frame 1 is 2 x 1")]
    [InlineData("sprite: s\npalette:\n  K: \"#101018\"\nframes: [K]\n", "s", 1, "missing 'pixelsPerUnit'")]
    [InlineData("sprite: s\npixelsPerUnit: 16\n", "s", 1, "missing 'frames'")]
    [InlineData("pixelsPerUnit: 16\nframes: [K]\n", null, 1, "missing 'sprite: NAME'")]
    [InlineData("sprite: s\npixelsPerUnit: 16\npalette:\n  K: #101018\nframes: [K]\n", "s", 4, "quote it")]
    [InlineData("sprite: s\npixelsPerUnit: 16\npalette:\n  K: \"#1010\"\nframes: [K]\n", "s", 4, "'#1010' for 'K' is not a colour")]
    [InlineData("sprite: s\npixelsPerUnit: 16\npalette:\n  KK: \"#101018\"\nframes: [K]\n", "s", 4, "single visible character")]
    [InlineData("sprite: s\npixelsPerUnit: 16\npalette:\n  '.': \"#101018\"\nframes: [K]\n", "s", 4, "always transparent")]
    [InlineData("sprite: s\npixelsPerUnit: 0\nframes: [K]\n", "s", 2, "must be above 0")]
    [InlineData("sprite: s\npixelsPerUnit: 16\npivot: [0.5]\nframes: [K]\n", "s", 3, "two numbers")]
    [InlineData("sprite: s\npixelsPerUnit: 16\nfps: 8\nframes: [K]\n", "s", 3, "unknown key 'fps'")]
    [InlineData("sprite: s\npixelsPerUnit: 16\nframes: [.]\n---\nsprite: s\npixelsPerUnit: 16\nframes: [.]\n", "s", 5, "already defined")]
    [InlineData("sprite: s\n  pixelsPerUnit: 16\n", null, 2, "not valid YAML")]
    public void Parse_Errors_NameFileSpriteAndLine(string text, string? sprite, int line, string fragment)
    {
        var e = Assert.Throws<PixelArtFormatException>(() => PixelArtParser.Parse(text, "art/bad.yaml"));

        Assert.Equal(("art/bad.yaml", sprite, line), (e.SourceName, e.SpriteName, e.LineNumber));
        Assert.Contains(fragment, e.Message);
        // The place has to open the message as well as fill the properties, so a log that prints
        // only the text still shows where to look.
        Assert.StartsWith($"art/bad.yaml, line {line}", e.Message);
    }

    [Fact]
    public void Canvas_DrawsClippedShapesAndReturnsACopy()
    {
        var canvas = new PixelCanvas(5, 5);
        var red = new Color(1, 0, 0);

        // The rectangle asks for x and y from 3 to 12. On a 5 x 5 canvas only 3 and 4 remain, and
        // the overhang is cut off without an error.
        canvas.FillRect(3, 3, 10, 10, red);
        canvas.Line(0, 0, 3, 1, Color.White);
        var pixels = canvas.ToRgba();
        // Spoils the returned array. The last assertion reads the canvas again and must still find
        // 255 in the first byte, from the white line's start at (0, 0).
        pixels[0] = 7;

        Assert.Equal(red, canvas.GetPixel(4, 4));
        Assert.Equal(Color.Clear, canvas.GetPixel(2, 4));
        // The line includes both ends. It climbs one row over three columns, so it takes two
        // pixels in row 0 and two in row 1.
        foreach (var (x, y) in new[] { (0, 0), (1, 0), (2, 1), (3, 1) })
            Assert.Equal(Color.White, canvas.GetPixel(x, y));
        Assert.Equal(255, canvas.ToRgba()[0]);
    }

    [Fact]
    public void Canvas_CircleIsSymmetric_AndGlowFadesOutward()
    {
        var canvas = new PixelCanvas(11, 11);
        canvas.Circle(5, 5, 4, Color.White, filled: false);
        // The middle column is 5, so x mirrors to 10 - x: column 1 is compared with column 9.
        for (var y = 0; y < 11; y++)
            for (var x = 0; x < 11; x++)
                Assert.Equal(canvas.GetPixel(x, y), canvas.GetPixel(10 - x, y));
        // The top of the outline is at 5 - 4 = 1, and the centre stays clear because the circle is
        // not filled.
        Assert.Equal(Color.White, canvas.GetPixel(5, 1));
        Assert.Equal(Color.Clear, canvas.GetPixel(5, 5));

        var glow = new PixelCanvas(11, 11);
        glow.Glow(5.5f, 5.5f, 5f, new Color(0.2f, 1f, 0.9f));
        // Reads pixels 5 to 10 along the middle row. With pixel centres at x + 0.5 they lie 0 to 5
        // units from the glow's centre at 5.5, so the last one is at the radius, where the alpha
        // must be 0.
        var alphas = Enumerable.Range(5, 6).Select(x => glow.GetPixel(x, 5).A).ToArray();
        Assert.True(alphas[0] > 0.9f);
        // Equal to its own descending sort means that the alpha never rises on the way out; equal
        // neighbours are allowed.
        Assert.Equal(alphas.OrderDescending(), alphas);
        Assert.Equal(0f, alphas[^1]);
    }
}
