using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// The common part of everything drawn in the world: its sorting layer (a name from the project's
/// sorting layers; later layers draw on top), its order within the layer (higher on top), its material
/// and its tint colour. The backend draws renderers sorted by layer, then order, then creation.
/// </summary>
public abstract class Renderer : Behaviour, Animation.IAnimatable
{
    /// <summary>The name of the sorting layer; an unknown name sorts as "Default".</summary>
    public string SortingLayer = "Default";

    /// <summary>Order within the sorting layer; higher draws on top.</summary>
    public int SortingOrder;

    /// <summary>The material, or null for the lit default material.</summary>
    public Material? Material;

    /// <summary>The tint colour, multiplied with the picture.</summary>
    public Color Color = Color.White;

    /// <summary>Animations set "color.r", "color.g", "color.b" and "color.a" of the tint.</summary>
    public virtual void SetAnimatedFloat(string property, float value) => Color = Color.WithNamedChannel(property, value);

    /// <summary>True when the 2D lights leave this renderer at its full colour (its material is unlit).</summary>
    public bool IsUnlit => Material is { Unlit: true };

    /// <summary>The axis-aligned world box the renderer covers.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>Creation order, for a stable draw order within one sorting order.</summary>
    internal long DrawSequence => CreationOrder;

    /// <summary>The world box of a local rectangle put through the object's transform.</summary>
    protected Bounds WorldBoundsOf(Vector2 localMin, Vector2 localMax)
    {
        var m = Transform.LocalToWorld;
        var a = Vector3.Transform(new Vector3(localMin.X, localMin.Y, 0f), m);
        var b = Vector3.Transform(new Vector3(localMax.X, localMin.Y, 0f), m);
        var c = Vector3.Transform(new Vector3(localMin.X, localMax.Y, 0f), m);
        var d = Vector3.Transform(new Vector3(localMax.X, localMax.Y, 0f), m);
        var min = Vector3.Min(Vector3.Min(a, b), Vector3.Min(c, d));
        var max = Vector3.Max(Vector3.Max(a, b), Vector3.Max(c, d));
        return Bounds.FromMinMax(min, max);
    }
}
