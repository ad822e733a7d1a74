using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using Engine.Data;
using nkast.Aether.Physics2D.Dynamics;

namespace Engine.Physics;

/// <summary>
/// The base of every collider: a solid shape or, with <see cref="IsTrigger"/>, a trigger zone that
/// reports overlaps without pushing anything. A collider belongs to the nearest <see cref="RigidBody"/>
/// on its object or up its parents, else to a static body of its own; it is on its object's layer.
/// Adding one costs its own shapes; deactivating and activating it switches its shapes off and on.
/// Changing a field or the object's layer rebuilds or refilters it before the next step.
/// </summary>
public abstract class Collider : Behaviour
{
    private bool _isTrigger;
    private Vector2 _offset;

    /// <summary>True for a trigger zone, false for a solid shape.</summary>
    [SceneData]
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            _isTrigger = value;
            ShapeChanged();
        }
    }

    /// <summary>Offset of the shape from the object's position, in the object's space.</summary>
    [SceneData]
    public Vector2 Offset
    {
        get => _offset;
        set
        {
            _offset = value;
            ShapeChanged();
        }
    }

    internal ShortList<Fixture> Fixtures;
    internal BodyHost? Host;
    internal int Id;
    internal bool Registered;
    internal bool Active;
    internal int Slot = -1;
    internal int ListenSlot = -1;
    internal Matrix3x2 BuiltToBody;
    internal int BuiltLayer = -1;
    internal bool BuiltTrigger;

    // Joined, with its body, but its shapes are still to be made (see BodyRegistry.BuildPending).
    internal bool Unbuilt;

    // Fixtures made for a copy created inactive, until its first build.
    internal PreparedFixtures? Prepared;

    /// <summary>The rigid body this collider moves with, or null when it is static on its own.</summary>
    public RigidBody? AttachedBody => Host?.Rigid;

    /// <summary>The world-space box around the collider's shapes where the last physics step left them; a zero box at the object's position while the collider is not in the simulation.</summary>
    public Rendering.Bounds WorldBounds
    {
        get
        {
            var min = new Vector2(float.PositiveInfinity);
            var max = new Vector2(float.NegativeInfinity);
            foreach (var f in Fixtures)
            {
                var frame = f.Body.GetTransform();
                for (var child = 0; child < f.Shape.ChildCount; child++)
                {
                    f.Shape.ComputeAABB(out var box, ref frame, child);
                    min = Vector2.Min(min, new Vector2(box.LowerBound.X, box.LowerBound.Y));
                    max = Vector2.Max(max, new Vector2(box.UpperBound.X, box.UpperBound.Y));
                }
            }
            if (min.X > max.X)
                return new Rendering.Bounds(Transform.Position, Vector3.Zero);
            return Rendering.Bounds.FromMinMax(new Vector3(min, 0f), new Vector3(max, 0f));
        }
    }

    /// <summary>
    /// True when one of the collider's shapes reaches into a world box from below: its own box overlaps the
    /// region and rises no higher than the region's top (ground under a zone, not a wall beside it).
    /// Cheap: one box per shape, no allocation.
    /// </summary>
    public bool RisesIntoFromBelow(Rendering.Bounds region)
    {
        var rMin = region.Min;
        var rMax = region.Max;
        foreach (var f in Fixtures)
        {
            var frame = f.Body.GetTransform();
            for (var child = 0; child < f.Shape.ChildCount; child++)
            {
                f.Shape.ComputeAABB(out var box, ref frame, child);
                if (box.UpperBound.Y <= rMax.Y && box.UpperBound.Y >= rMin.Y &&
                    box.LowerBound.X <= rMax.X && box.UpperBound.X >= rMin.X)
                    return true;
            }
        }
        return false;
    }

    /// <summary>True when this collider touched any collider on the mask's layers in the last physics step.</summary>
    public bool IsTouchingLayers(int layerMask) => PhysicsWorld.Of(Runtime).IsTouchingLayers(this, layerMask);

    /// <summary>Adds the collider's shapes, placed by a matrix from the object's space to the body's space.</summary>
    internal abstract void CreateShapes(Matrix3x2 toBody, List<Shape> shapes);

    /// <summary>
    /// Gives fixtures taken off the body the shapes the collider would now build, in place, when they can take
    /// them (same number and kind); false leaves them as they were, to be replaced.
    /// </summary>
    internal virtual bool Reshape(Matrix3x2 toBody, ShortList<Fixture> fixtures) => false;

    /// <summary>True when a field that shapes the collider differs from the values it was last built from.</summary>
    internal abstract bool GeometryChanged();

    /// <summary>Remembers the current shaping fields as the ones built.</summary>
    internal abstract void MarkBuilt();

    /// <summary>A shaping field changed: the collider is looked at again before the next step.</summary>
    internal void ShapeChanged()
    {
        // A collider whose shapes are still to be made is built from its fields as they are then.
        if (Registered && !Unbuilt)
            SceneObject.Transform.Watch?.Touch();
    }

    /// <inheritdoc />
    protected internal override void OnCreate()
    {
        // A copy made inactive (for a pool) gets its fixtures now, so handing it out later allocates nothing.
        if (!SceneObject.ActiveInHierarchy)
            PhysicsWorld.Find(Runtime)?.Prepare(this);
    }

    /// <inheritdoc />
    protected internal override void OnEnable() => PhysicsWorld.Find(Runtime)?.Enable(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => PhysicsWorld.Find(Runtime)?.Disable(this);

    /// <inheritdoc />
    protected internal override void OnDestroy() => PhysicsWorld.Find(Runtime)?.Remove(this);
}
