namespace Engine.Physics;

/// <summary>
/// The physics world's interest in one transform: the body whose owner it is and the colliders on its
/// object. A change to the transform (or above it) queues the watch, so only what the game moved is
/// looked at before the next step.
/// </summary>
internal sealed class PoseWatch
{
    public PoseWatch(BodyRegistry registry, Transform transform)
    {
        Registry = registry;
        Transform = transform;
    }

    public BodyRegistry Registry { get; }
    public Transform Transform { get; }

    /// <summary>The body owned by this object: its rigid body's, or the static body of its own colliders.</summary>
    public BodyHost? Host;

    /// <summary>The static body made beforehand for the colliders of an object made inactive, until it first joins.</summary>
    public BodyHost? PreparedStatic;

    /// <summary>The registered colliders on this object, whichever body they belong to.</summary>
    public ShortList<Collider> Colliders;

    public bool Queued;
    public bool HierarchyChanged;

    public bool IsEmpty => Host is null && PreparedStatic is null && Colliders.Count == 0;

    /// <summary>The transform or one above it moved, turned, scaled or changed parent.</summary>
    public void Changed(bool hierarchy)
    {
        if (!hierarchy && Registry.Changes.IsWritingBack(this))
            return;
        if (Host is not null && Registry.Changes.MovesAreTeleports)
            Host.SnapDraw = true;
        HierarchyChanged |= hierarchy;
        Touch();
    }

    /// <summary>Something about the colliders here changed (a field, the layer): look at them before the next step.</summary>
    public void Touch()
    {
        if (Queued)
            return;
        Queued = true;
        Registry.Changes.Queue(this);
    }

    /// <summary>A component that listens to contacts was added to or removed from the object.</summary>
    public void ListenersChanged()
    {
        foreach (var c in Colliders)
            Registry.UpdateListening(c);
    }
}
