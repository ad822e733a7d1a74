using Engine;
using Engine.Data;
using Engine.Rendering;
using Game.State;

namespace Game.Effects;

/// <summary>
/// The low-detail mode: when the settings turn the lights off, gives every sprite and tile map of the
/// scene's active objects the unlit material as the scene is made, then removes itself. Lights are left on.
/// </summary>
public sealed class Unlit : Component
{
    /// <summary>The material that ignores the 2D lights.</summary>
    [Required]
    public Material? unlit;

    protected override void OnCreate()
    {
        if (!SavedData.Instance!.Lit)
        {
            var sprites = new List<SpriteRenderer>();
            Runtime.FindObjectsOfType(sprites);
            foreach (var sprite in sprites)
                sprite.Material = unlit;
            var maps = new List<TileMapRenderer>();
            Runtime.FindObjectsOfType(maps);
            foreach (var map in maps)
                map.Material = unlit;
        }
        Destroy(SceneObject);
    }
}
