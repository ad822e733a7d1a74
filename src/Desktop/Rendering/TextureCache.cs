using Raylib_cs;
using EngineTexture = Engine.Rendering.Texture;

namespace Desktop.Rendering;

/// <summary>
/// GPU copies of the engine's textures: each is uploaded once, on first draw, with point filtering so
/// pixel art stays crisp. The UI drawing uses it too.
/// </summary>
public static class TextureCache
{
    private static readonly Dictionary<EngineTexture, Texture2D> Uploaded = new(ReferenceEqualityComparer.Instance);

    /// <summary>The GPU texture of an engine texture, uploaded now if it is not yet.</summary>
    public static Texture2D Get(EngineTexture texture)
    {
        if (Uploaded.TryGetValue(texture, out var gpu))
            return gpu;
        gpu = Upload(texture.Pixels, texture.Width, texture.Height);
        Uploaded[texture] = gpu;
        return gpu;
    }

    /// <summary>Uploads RGBA8 pixels (row 0 at the top) as a point-filtered texture; the caller owns it.</summary>
    public static unsafe Texture2D Upload(byte[] rgba, int width, int height)
    {
        fixed (byte* data = rgba)
        {
            var image = new Image
            {
                Data = data,
                Width = width,
                Height = height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var gpu = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(gpu, TextureFilter.Point);
            Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
            return gpu;
        }
    }

    /// <summary>Frees every uploaded texture; call before the window closes.</summary>
    public static void Unload()
    {
        foreach (var gpu in Uploaded.Values)
            Raylib.UnloadTexture(gpu);
        Uploaded.Clear();
    }
}
