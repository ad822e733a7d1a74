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

    internal readonly List<Fixture> Fixtures = new();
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

    // Fixtures made for a copy created inactive, and where they were placed on the body expected then.
    internal List<Fixture>? PreparedFixtures;
    internal Matrix3x2 PreparedToBody;

    /// <summary>The rigid body this collider moves with, or null when it is static on its own.</summary>
    public RigidBody? AttachedBody => Host?.Rigid;

    /// <summary>True when this collider touched any collider on the mask's layers in the last physics step.</summary>
    public bool IsTouchingLayers(int layerMask) => PhysicsWorld.Of(Runtime).IsTouchingLayers(this, layerMask);

    /// <summary>Adds the collider's shapes, placed by a matrix from the object's space to the body's space.</summary>
    internal abstract void CreateShapes(Matrix3x2 toBody, List<Shape> shapes);

    /// <summary>
    /// Gives fixtures taken off the body the shapes the collider would now build, in place, when they can take
    /// them (same number and kind); false leaves them as they were, to be replaced.
    /// </summary>
    internal virtual bool Reshape(Matrix3x2 toBody, List<Fixture> fixtures) => false;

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
