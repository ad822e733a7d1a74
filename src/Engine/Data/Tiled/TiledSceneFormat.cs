namespace Engine.Data.Tiled;

/// <summary>
/// Reads Tiled maps (".tmx") as scenes. One tile is one world unit, with y turned to grow upwards and the
/// origin at the map's bottom-left corner. The map property <c>name</c> names the scene (else the file name does).
/// The scene holds, in this order:
/// <list type="bullet">
/// <item>the shared level template named by the map property <c>template</c> (a template path, e.g. "templates/level");</item>
/// <item>for each tile layer an object named after the layer with a <see cref="Rendering.TileMapRenderer"/> (tileset sprite from the
/// tileset property <c>sprite</c>, else the tileset image's path without extension). Layer properties:
/// <c>sortingLayer</c>, <c>order</c> (default: the layer's place among tile layers), <c>physicsLayer</c> (the
/// object's layer), <c>tag</c>, and <c>collision</c> = true to add merged <see cref="Physics.BoxCollider"/>s over its solid tiles
/// (every tile unless its tileset gives it <c>solid</c> = false);</item>
/// <item>for each object of an object layer a copy of the template its class names (a path under the content
/// folder; no class gives an empty object), placed at the object's centre and turned by its rotation. An object
/// with a width and height gives them to the <c>BoxCollider.Size</c> of the template's root object, if it has one.
/// Properties <c>tag</c>, <c>layer</c> and <c>active</c> set those, <c>scale</c> ("[x, y]", or one number) multiplies
/// the template's scale (so "[-1, 1]" mirrors it); a property named <c>Component.Field</c> (or
/// <c>Child/Path/Component.Field</c>) sets a field: numbers, booleans, colours and files as Tiled types them, text
/// read like a YAML value (so "[1, 2]" or "@/Player" work), and object properties refer to the other object.</item>
/// </list>
/// Errors name the map, the object and the property.
/// </summary>
internal sealed class TiledSceneFormat : ISceneFormat
{
    /// <inheritdoc />
    public string Extension => ".tmx";

    /// <inheritdoc />
    public SceneDefinition Read(Runtime runtime, string path) => new TiledSceneReader(runtime, path).Read();

    /// <summary>The sprite asset whose frames are a tileset's tiles: its "sprite" property, else its image's path without extension; null when it has neither.</summary>
    public static string? TilesetSprite(TiledTileset tileset)
    {
        if (tileset.Properties.TryGetValue("sprite", out var sprite) && sprite.RawValue.Length > 0)
            return sprite.Type == TiledPropertyType.File ? WithoutExtension((string)sprite.Value!) : sprite.RawValue;
        return tileset.Image is null ? null : WithoutExtension(tileset.Image.Source);
    }

    internal static string WithoutExtension(string path)
    {
        var dot = path.LastIndexOf('.');
        return dot > path.LastIndexOf('/') ? path[..dot] : path;
    }
}
