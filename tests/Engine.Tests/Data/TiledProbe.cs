using System.Numerics;

namespace Engine.Tests.Data;

/// <summary>A component with one field of each kind a level sets.</summary>
public sealed class TiledProbe : Component
{
    public float Speed;
    public int Count;
    public string Label = "";
    public Vector2 Offset;
    public bool Armed;
    public Color Tint = Color.White;
    public SceneObject? Target;
    public TiledProbe? Partner;
}
