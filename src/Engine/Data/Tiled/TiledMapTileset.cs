namespace Engine.Data.Tiled;

/// <summary>A tileset as used by one map: the tileset and the first global id its tiles take in that map.</summary>
/// <param name="FirstGid">The global id of the tileset's tile 0 in this map.</param>
/// <param name="Tileset">The tileset.</param>
internal sealed record TiledMapTileset(uint FirstGid, TiledTileset Tileset);
