using Engine.Rendering;
using Engine.Rendering.PixelArt;

namespace Engine.Data.Tiled;

/// <summary>
/// Draws the PNG image of every tileset (".tsx") under the content folder from the pixel art its tiles
/// come from. The game reads the pixel art itself; the images exist only so that the Tiled editor shows
/// the tiles, and they are rebuilt whenever the art changes.
/// </summary>
public static class TilesetImages
{
    /// <summary>The tileset files under the content folder, as content paths, in a stable order.</summary>
    public static IReadOnlyList<string> Find(ContentFolder content)
    {
        var found = new List<string>();
        foreach (var file in Directory.EnumerateFiles(content.Root, "*.tsx", SearchOption.AllDirectories))
            found.Add(Path.GetRelativePath(content.Root, file).Replace('\\', '/'));
        found.Sort(StringComparer.Ordinal);
        return found;
    }

    /// <summary>The tileset's image path (a content path) and the PNG bytes it should hold; throws <see cref="SceneDataException"/> naming the file when the art is missing or does not fit.</summary>
    public static (string ImagePath, byte[] Png) Render(ContentFolder content, string tilesetPath)
    {
        TiledTileset tileset;
        try
        {
            tileset = new TiledMapReader(p => File.OpenRead(content.FullPath(p))).ReadTileset(tilesetPath);
        }
        catch (TiledFormatException e)
        {
            throw new SceneDataException(e.File, null, null, e.Problem, e.Line, e);
        }
        if (tileset.Image is null)
            throw new SceneDataException(tilesetPath, null, "image", "the tileset has no single image to draw");
        var spritePath = TiledSceneFormat.TilesetSprite(tileset)!;
        var sprite = RenderingAssets.LoadSprite(content, new Dictionary<string, IReadOnlyList<PixelSprite>>(StringComparer.Ordinal), spritePath);
        if (sprite.FrameWidth != tileset.TileWidth || sprite.FrameHeight != tileset.TileHeight)
            throw new SceneDataException(tilesetPath, null, "tilewidth", $"tiles are {tileset.TileWidth} x {tileset.TileHeight} but the frames of '{spritePath}' are {sprite.FrameWidth} x {sprite.FrameHeight}");

        var columns = Math.Max(1, tileset.Columns);
        var rows = (tileset.TileCount + columns - 1) / columns;
        var width = tileset.Image.Width > 0 ? tileset.Image.Width : columns * tileset.TileWidth;
        var height = tileset.Image.Height > 0 ? tileset.Image.Height : rows * tileset.TileHeight;
        var pixels = new byte[width * height * 4];
        var source = sprite.Texture;
        for (var tile = 0; tile < tileset.TileCount && tile < sprite.FrameCount; tile++)
        {
            var from = sprite.GetFrameRect(tile);
            var (toX, toY, _, _) = tileset.GetSourceRectangle(tile);
            for (var y = 0; y < from.Height && toY + y < height; y++)
            {
                var rowLength = Math.Min(from.Width, width - toX) * 4;
                if (rowLength <= 0)
                    break;
                Array.Copy(source.Pixels, ((from.Y + y) * source.Width + from.X) * 4, pixels, ((toY + y) * width + toX) * 4, rowLength);
            }
        }
        return (tileset.Image.Source, PngEncoder.Encode(width, height, pixels));
    }

    /// <summary>Rebuilds every tileset image whose bytes differ; returns the content paths it wrote.</summary>
    public static IReadOnlyList<string> Build(ContentFolder content)
    {
        var written = new List<string>();
        foreach (var tileset in Find(content))
        {
            var (imagePath, png) = Render(content, tileset);
            var full = content.FullPath(imagePath);
            if (File.Exists(full) && File.ReadAllBytes(full).AsSpan().SequenceEqual(png))
                continue;
            File.WriteAllBytes(full, png);
            written.Add(imagePath);
        }
        return written;
    }
}
