using System.Numerics;

namespace Engine.Rendering;

/// <summary>Draws a straight band of a width between two points, in world space or in the object's local space.</summary>
public sealed class LineRenderer : Renderer
{
    /// <summary>Point 0.</summary>
    public Vector3 Start;

    /// <summary>Point 1.</summary>
    public Vector3 End;

    /// <summary>True: the points are world positions; false: they are local to the object's transform.</summary>
    public bool UseWorldSpace = true;

    /// <summary>The band's width in world units.</summary>
    public float Width = 0.1f;

    /// <summary>The width of a band drawn under the line in <see cref="OutlineColor"/>, so it reads on any background; 0 draws none.</summary>
    public float OutlineWidth;

    /// <summary>The colour of the band under the line.</summary>
    public Color OutlineColor = Color.Black;

    /// <summary>The number of points, always 2.</summary>
    internal int PositionCount => 2;

    /// <summary>Sets point 0 or 1 (in the space <see cref="UseWorldSpace"/> names).</summary>
    public void SetPosition(int index, Vector3 position)
    {
        switch (index)
        {
            case 0: Start = position; break;
            case 1: End = position; break;
            default: throw new ArgumentOutOfRangeException(nameof(index), index, "A line has points 0 and 1.");
        }
    }

    /// <summary>Point 0 or 1 as set.</summary>
    public Vector3 GetPosition(int index) => index switch
    {
        0 => Start,
        1 => End,
        _ => throw new ArgumentOutOfRangeException(nameof(index), index, "A line has points 0 and 1."),
    };

    /// <summary>Point 0 or 1 in world space.</summary>
    public Vector3 GetWorldPosition(int index)
    {
        var p = GetPosition(index);
        return UseWorldSpace ? p : Transform.TransformPoint(p);
    }

    /// <summary>The world box of the two points, widened by half the wider of the line and its outline.</summary>
    public override Bounds Bounds
    {
        get
        {
            var a = GetWorldPosition(0);
            var b = GetWorldPosition(1);
            var half = MathF.Max(Width, OutlineWidth) * 0.5f;
            var pad = new Vector3(half, half, 0f);
            return Bounds.FromMinMax(Vector3.Min(a, b) - pad, Vector3.Max(a, b) + pad);
        }
    }
}
