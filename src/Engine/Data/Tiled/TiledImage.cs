namespace Engine.Data.Tiled;

/// <summary>A reference to an image file used by a tileset, tile or image layer; the file itself is not opened.</summary>
/// <param name="Source">The path resolved against the directory of the file that references it.</param>
/// <param name="RawSource">The path exactly as written in the file.</param>
/// <param name="Width">The image width in pixels as written, or 0 when not given.</param>
/// <param name="Height">The image height in pixels as written, or 0 when not given.</param>
internal sealed record TiledImage(string Source, string RawSource, int Width, int Height);
