using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game.Effects;

/// <summary>
/// Drives the layers of one background: each follows the camera's horizontal movement by a fraction set by
/// the depth it was placed at (depth -250 moves with the camera, depth 0 stays), and jumps by one artwork
/// width once the camera has passed it, so that it seems endless.
/// </summary>
public sealed class ParallaxImproved : Component
{
    /// <summary>The background layers, at least two; the second one's sprite gives the repeat width of all.</summary>
    public Transform[] layers = [];

    /// <summary>A horizontal offset added on the side of 0 on which the camera is.</summary>
    public float choke;

    /// <summary>The repeat width of the artwork in world units.</summary>
    [Engine.Data.NotSceneData]
    public float lenght;

    /// <summary>Each layer's anchor x; it moves by whole repeat widths as the camera travels.</summary>
    [Engine.Data.NotSceneData]
    public List<float> startPos = new();

    /// <summary>Each layer's fraction of the camera's movement.</summary>
    [Engine.Data.NotSceneData]
    public List<float> parallaxSpeed = new();

    /// <summary>The main camera's transform.</summary>
    [Engine.Data.NotSceneData]
    public Transform? cam;

    protected override void OnCreate()
    {
        lenght = layers[1].SceneObject.GetComponent<SpriteRenderer>()!.Bounds.Size.X;
        cam = Camera.MainOf(Runtime)!.Transform;
        foreach (var layer in layers)
        {
            var p = layer.Position;
            startPos.Add(p.X);
            parallaxSpeed.Add(p.Z / -250f);
        }
    }

    protected override void Update()
    {
        var c = cam!.Position.X;
        var side = c >= 0f ? 1f : -1f;
        for (var i = 0; i < layers.Length; i++)
        {
            var s = parallaxSpeed[i];
            var a = startPos[i];
            var layer = layers[i];
            layer.Position = new Vector3(side * choke + c * s + a, layer.Position.Y, 0f);
            var r = c * (1f - s);
            if (r > a + lenght)
                startPos[i] = a + lenght;
            else if (r < a - lenght)
                startPos[i] = a - lenght;
        }
    }
}
