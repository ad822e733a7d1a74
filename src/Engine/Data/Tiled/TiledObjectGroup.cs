namespace Engine.Data.Tiled;

/// <summary>A layer of freely placed objects.</summary>
internal sealed class TiledObjectGroup : TiledLayer
{
    /// <summary>The objects in file order.</summary>
    public IReadOnlyList<TiledObject> Objects { get; init; } = [];
}
