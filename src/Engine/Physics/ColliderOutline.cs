namespace Engine.Physics;

/// <summary>One closed outline of a collider for debug drawing: a run of points in a shared list, in world space.</summary>
public readonly struct ColliderOutline
{
    /// <summary>Makes an outline entry.</summary>
    public ColliderOutline(Collider collider, int start, int count)
    {
        Collider = collider;
        Start = start;
        Count = count;
    }

    /// <summary>The collider the outline belongs to.</summary>
    public Collider Collider { get; }

    /// <summary>Index of the first point in the point list.</summary>
    public int Start { get; }

    /// <summary>Number of points; the last joins the first.</summary>
    public int Count { get; }
}
