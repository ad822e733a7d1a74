using System.Numerics;

namespace Engine;

/// <summary>
/// Where a scene object is: local position, rotation and scale relative to its parent, and the world
/// values derived from them. Rotation is a quaternion so that a half turn about the y axis can mirror a
/// sprite or an emitter; 2D code usually works with <see cref="RotationZ"/> in degrees.
/// </summary>
public sealed class Transform
{
    // Made with the first child: most objects never have one.
    private List<Transform>? _children;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localPosition;
    private Vector3 _localScale = Vector3.One;

    // Physics watches the transforms that carry bodies or colliders; a change above a watch reaches it,
    // and the count of watches in each subtree lets a change skip the branches that have none.
    internal Physics.PoseWatch? Watch;
    internal int WatchesBelow;

    internal Transform(SceneObject sceneObject) => SceneObject = sceneObject;

    /// <summary>The object this transform places.</summary>
    public SceneObject SceneObject { get; }

    /// <summary>The parent transform, or null for a root object.</summary>
    public Transform? Parent { get; private set; }

    /// <summary>The child transforms in the order they were added.</summary>
    public IReadOnlyList<Transform> Children => _children ?? (IReadOnlyList<Transform>)Array.Empty<Transform>();

    /// <summary>Number of children.</summary>
    public int ChildCount => _children?.Count ?? 0;

    /// <summary>Position relative to the parent (world position for a root object).</summary>
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            Moved();
        }
    }

    /// <summary>Scale relative to the parent.</summary>
    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            Moved();
        }
    }

    /// <summary>Rotation relative to the parent; a quaternion of all zeros is taken as the identity.</summary>
    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Normalise(value);
            Moved();
        }
    }

    /// <summary>Rotation about z relative to the parent, in degrees.</summary>
    public float LocalRotationZ
    {
        get => ZDegrees(_localRotation);
        set
        {
            _localRotation = FromZDegrees(value);
            Moved();
        }
    }

    /// <summary>
    /// Where the backend draws this object this frame: its world position, except that an object carried by
    /// a physics body is shown where that body was between its last two steps, so motion looks smooth at any
    /// frame rate. Game logic uses <see cref="Position"/>.
    /// </summary>
    public Vector3 DrawPosition => Physics.PoseInterpolation.DrawPose(this, out _);

    /// <summary>The world rotation about z in degrees that goes with <see cref="DrawPosition"/>.</summary>
    public float DrawRotationZ
    {
        get
        {
            Physics.PoseInterpolation.DrawPose(this, out var degrees);
            return degrees;
        }
    }

    /// <summary>
    /// The matrix from this object's space to world space: its world scale, then its world rotation, then its
    /// world position. A parent's scale moves its children but never skews them, so a child turned under a
    /// mirrored parent points where its <see cref="Rotation"/> says, as it is drawn.
    /// </summary>
    public Matrix4x4 LocalToWorld =>
        Matrix4x4.CreateScale(LossyScale) * Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Position);

    /// <summary>World position; setting it moves the object so that it ends up there.</summary>
    public Vector3 Position
    {
        get => Parent is null ? LocalPosition : Parent.TransformPoint(LocalPosition);
        set => LocalPosition = Parent is null ? value : Parent.ToLocal(value, LocalPosition);
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get => Parent is null ? _localRotation : Quaternion.Normalize(Parent.Rotation * _localRotation);
        set
        {
            var q = Normalise(value);
            _localRotation = Parent is null ? q : Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * q);
            Moved();
        }
    }

    /// <summary>World rotation about z in degrees (-180 to 180).</summary>
    public float RotationZ
    {
        get => ZDegrees(Rotation);
        set => Rotation = FromZDegrees(value);
    }

    /// <summary>The world scale: the product of the scales up the hierarchy.</summary>
    public Vector3 LossyScale => Parent is null ? LocalScale : LocalScale * Parent.LossyScale;

    /// <summary>The object's x axis in world space.</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>The object's y axis in world space.</summary>
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>The position as a 2D point.</summary>
    public Vector2 Position2
    {
        get { var p = Position; return new Vector2(p.X, p.Y); }
        set => Position = new Vector3(value, Position.Z);
    }

    /// <summary>Converts a point from this object's space to world space.</summary>
    public Vector3 TransformPoint(Vector3 local) => Position + Vector3.Transform(local * LossyScale, Rotation);

    /// <summary>Converts a world point into this object's space; along an axis of scale 0 the result is 0.</summary>
    internal Vector3 InverseTransformPoint(Vector3 world) => ToLocal(world, Vector3.Zero);

    // Along an axis this object flattens to nothing any local value lands on the same world point: keep the fallback's.
    private Vector3 ToLocal(Vector3 world, Vector3 fallback)
    {
        var v = Vector3.Transform(world - Position, Quaternion.Inverse(Rotation));
        var s = LossyScale;
        return new Vector3(
            s.X == 0f ? fallback.X : v.X / s.X,
            s.Y == 0f ? fallback.Y : v.Y / s.Y,
            s.Z == 0f ? fallback.Z : v.Z / s.Z);
    }

    /// <summary>The child at an index in insertion order.</summary>
    public Transform GetChild(int index) => _children is null ? throw new ArgumentOutOfRangeException(nameof(index)) : _children[index];

    /// <summary>Finds a descendant by a path of child names separated by '/', or null.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            if (part == ".")
                continue;
            if (part == "..")
            {
                current = current.Parent;
                if (current is null)
                    return null;
                continue;
            }
            Transform? next = null;
            if (current._children is null)
                return null;
            foreach (var c in current._children)
                if (c.SceneObject.Name == part)
                {
                    next = c;
                    break;
                }
            if (next is null)
                return null;
            current = next;
        }
        return current;
    }

    /// <summary>True when this transform is the given one or lies below it.</summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.Parent)
            if (t == other)
                return true;
        return false;
    }

    /// <summary>The top of this transform's hierarchy.</summary>
    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null)
                t = t.Parent;
            return t;
        }
    }

    /// <summary>
    /// Moves this transform under another parent (null: to the top level); with keepWorldPosition the
    /// object stays where it is in the world, otherwise its local values are kept.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorldPosition = true)
    {
        if (parent == Parent)
            return;
        if (parent is not null && parent.IsChildOf(this))
            throw new InvalidOperationException($"'{SceneObject.Name}' cannot become a child of its own descendant '{parent.SceneObject.Name}'.");
        var worldPosition = Position;
        var worldRotation = Rotation;
        var worldScale = LossyScale;
        var runtime = SceneObject.Runtime;
        if (Parent is null)
            runtime.RemoveRoot(SceneObject);
        else
            Parent._children!.Remove(this);
        Parent?.AddWatches(-WatchesBelow);
        Parent = parent;
        var activationChanged = SceneObject.RefreshActiveInHierarchy();
        parent?.AddWatches(WatchesBelow);
        if (parent is null)
        {
            runtime.AddRoot(SceneObject);
        }
        else
        {
            (parent._children ??= new List<Transform>()).Add(this);
            SceneObject.Scene = parent.SceneObject.Scene;
        }
        if (keepWorldPosition)
        {
            Position = worldPosition;
            Rotation = worldRotation;
            if (parent is not null)
            {
                var ps = parent.LossyScale;
                LocalScale = new Vector3(Divide(worldScale.X, ps.X), Divide(worldScale.Y, ps.Y), Divide(worldScale.Z, ps.Z));
            }
            else
            {
                LocalScale = worldScale;
            }
        }
        // Colliders below may now belong to another body.
        if (WatchesBelow > 0)
            NotifyWatches(true);
        if (activationChanged)
            runtime.ApplyActivation(SceneObject);
    }

    internal void DetachForDestruction()
    {
        Parent?._children!.Remove(this);
        Parent?.AddWatches(-WatchesBelow);
        Parent = null;
        SceneObject.RefreshActiveInHierarchy();
    }

    private void Moved()
    {
        if (WatchesBelow > 0)
            NotifyWatches(false);
    }

    /// <summary>Tells every watch in this subtree that its pose (and with <paramref name="hierarchy"/>, its parents) changed.</summary>
    internal void NotifyWatches(bool hierarchy)
    {
        Watch?.Changed(hierarchy);
        var children = _children;
        if (children is null)
            return;
        for (var i = 0; i < children.Count; i++)
            if (children[i].WatchesBelow > 0)
                children[i].NotifyWatches(hierarchy);
    }

    internal void AddWatches(int delta)
    {
        if (delta == 0)
            return;
        for (var t = this; t is not null; t = t.Parent)
            t.WatchesBelow += delta;
    }

    private static float Divide(float a, float b) => b == 0f ? a : a / b;

    private static Quaternion Normalise(Quaternion q)
    {
        var lengthSquared = q.LengthSquared();
        return lengthSquared < 1e-12f ? Quaternion.Identity : Quaternion.Normalize(q);
    }

    /// <summary>A rotation about z by the given degrees.</summary>
    public static Quaternion FromZDegrees(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);

    /// <summary>The angle in degrees of a rotation's image of the x axis in the xy plane.</summary>
    public static float ZDegrees(Quaternion q)
    {
        // Most objects are never turned: the identity (with positive zeros, as it is stored) is 0 degrees exactly.
        if (BitConverter.SingleToInt32Bits(q.X) == 0 && BitConverter.SingleToInt32Bits(q.Y) == 0 &&
            BitConverter.SingleToInt32Bits(q.Z) == 0 && q.W == 1f)
            return 0f;
        var r = Vector3.Transform(Vector3.UnitX, q);
        return MathF.Atan2(r.Y, r.X) * 180f / MathF.PI;
    }
}
