using System.Numerics;
using Engine.Data;
using ABody = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace Engine.Physics;

/// <summary>
/// Puts its object under the 2D simulation: the colliders on the object and below it (down to the next
/// rigid body) move with it. Velocities and forces are in world units per second; angles in degrees.
/// A resting body falls asleep and costs nothing until the game moves or changes it or something touches
/// it. Adding one costs its own colliders; deactivating and activating its object (as a pool does)
/// switches its body off and on, which costs its own colliders and contacts, whatever the world's size.
/// </summary>
public sealed class RigidBody : Behaviour
{
    private BodyType _bodyType = BodyType.Dynamic;
    private float _mass = 1f;
    private bool _freezeRotation;
    private Vector2 _velocity;
    private float _angularVelocity;
    private Vector2 _pendingForce;
    private Vector2? _moveTarget;
    private float _gravityScale = 1f;
    private CollisionDetection _collisionDetection;

    internal BodyHost? Host;
    internal bool Active;

    // The body made for a copy created inactive, until its first activation puts it into the world.
    internal BodyHost? Prepared;

    // The host with any shapes still waiting to be made built first: mass, inertia and the bullet test depend on them.
    private BodyHost? Live
    {
        get
        {
            var host = Host;
            host?.Registry.BuildPending();
            return host;
        }
    }

    /// <summary>Dynamic, kinematic or static; may be changed at any time.</summary>
    [SceneData]
    public BodyType BodyType
    {
        get => _bodyType;
        set
        {
            var changed = _bodyType != value;
            _bodyType = value;
            if (Live is { } host)
            {
                // The same type again keeps the mass as it is, but still wakes the body as any setting does.
                if (changed)
                {
                    host.Body.BodyType = ToAether(value);
                    FixtureBuilder.ApplyMass(host);
                }
                if (value == BodyType.Static)
                {
                    host.Body.LinearVelocity = default;
                    host.Body.AngularVelocity = 0f;
                }
                host.Registry.RigidChanged(host);
            }
        }
    }

    /// <summary>The body's mass in kilograms, whatever the size of its colliders.</summary>
    [SceneData]
    public float Mass
    {
        get => _mass;
        set
        {
            _mass = MathF.Max(1e-4f, value);
            if (Live is { } host)
            {
                FixtureBuilder.ApplyMass(host);
                Wake();
            }
        }
    }

    /// <summary>How strongly the project's gravity pulls this body: 0 none, 1 normal.</summary>
    [SceneData]
    public float GravityScale
    {
        get => _gravityScale;
        set
        {
            if (_gravityScale == value)
                return;
            _gravityScale = value;
            if (Live is { } host)
                host.Registry.RigidChanged(host);
        }
    }

    /// <summary>How the body is kept from passing through thin colliders: by default continuously only while it moves fast.</summary>
    [SceneData]
    public CollisionDetection CollisionDetection
    {
        get => _collisionDetection;
        set
        {
            _collisionDetection = value;
            if (Live is { } host)
                BodyRegistry.UpdateBullet(host);
        }
    }

    /// <summary>When true the simulation never turns the body; code still may.</summary>
    [SceneData]
    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            _freezeRotation = value;
            if (Live is { } host)
            {
                host.Body.FixedRotation = value;
                FixtureBuilder.ApplyMass(host);
                Wake();
            }
        }
    }

    /// <summary>The linear velocity in world units per second.</summary>
    public Vector2 Velocity
    {
        get => Host is null ? _velocity : ShapeMath.FromAether(Host.Body.LinearVelocity);
        set
        {
            _velocity = value;
            if (Live is { } host)
            {
                host.Body.LinearVelocity = ShapeMath.ToAether(value);
                Wake();
                BodyRegistry.UpdateBullet(host);
            }
        }
    }

    /// <summary>The angular velocity in degrees per second, counter-clockwise positive.</summary>
    public float AngularVelocity
    {
        get => Host is null ? _angularVelocity : Host.Body.AngularVelocity * 180f / MathF.PI;
        set
        {
            _angularVelocity = value;
            if (Live is { } host)
            {
                host.Body.AngularVelocity = value * MathF.PI / 180f;
                Wake();
            }
        }
    }

    /// <summary>The body's rotation about z in degrees; setting it turns the object, and the body follows before the next step.</summary>
    public float Rotation
    {
        get => Transform.RotationZ;
        set => Transform.RotationZ = value;
    }

    /// <summary>True while the body rests and the simulation skips it; moving, pushing or changing it wakes it.</summary>
    internal bool IsSleeping => Live is { } host && Active && host.Body.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Static && !host.Body.Awake;

    /// <summary>The body's position in the world (its object's position).</summary>
    public Vector2 Position => Transform.Position2;

    /// <summary>Applies a force over the next step, or an impulse at once.</summary>
    public void AddForce(Vector2 force, ForceMode mode = ForceMode.Force)
    {
        if (mode == ForceMode.Impulse)
        {
            AddImpulse(force);
            return;
        }
        if (Live is not { } host)
            _pendingForce += force;
        else if (host.Body.Enabled)
            host.Body.ApplyForce(ShapeMath.ToAether(force));
    }

    /// <summary>Applies an impulse at the centre of mass: the velocity changes at once by impulse / mass.</summary>
    public void AddImpulse(Vector2 impulse)
    {
        if (_bodyType != BodyType.Dynamic)
            return;
        if (Live is not { } host)
            _velocity += impulse / _mass;
        else
        {
            host.Body.ApplyLinearImpulse(ShapeMath.ToAether(impulse));
            Wake();
            BodyRegistry.UpdateBullet(host);
        }
    }

    /// <summary>Moves a kinematic body to a world position over the next step, pushing what it meets; a dynamic body is placed there.</summary>
    internal void MovePosition(Vector2 position)
    {
        if (_bodyType != BodyType.Kinematic)
        {
            Transform.Position2 = position;
            return;
        }
        var first = _moveTarget is null;
        _moveTarget = position;
        if (first && Host is not null && Active)
            Host.Registry.Moves.Add(this);
    }

    internal bool TakesMove => _moveTarget is not null;

    private void Wake()
    {
        if (Host is { } host && Active && host.Body.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Static)
            host.Body.Awake = true;
    }

    internal Vector2? TakeMoveTarget()
    {
        var t = _moveTarget;
        _moveTarget = null;
        return t;
    }

    internal void ApplyStoredMotion()
    {
        var body = Host!.Body;
        body.BodyType = ToAether(_bodyType);
        body.FixedRotation = _freezeRotation;
        body.LinearVelocity = ShapeMath.ToAether(_velocity);
        body.AngularVelocity = _angularVelocity * MathF.PI / 180f;
        if (_pendingForce != Vector2.Zero)
            body.ApplyForce(ShapeMath.ToAether(_pendingForce));
        _pendingForce = Vector2.Zero;
    }

    internal void StoreMotion()
    {
        if (Host is null)
            return;
        _velocity = ShapeMath.FromAether(Host.Body.LinearVelocity);
        _angularVelocity = Host.Body.AngularVelocity * 180f / MathF.PI;
    }

    internal static ABody ToAether(BodyType type) => type switch
    {
        BodyType.Kinematic => ABody.Kinematic,
        BodyType.Static => ABody.Static,
        _ => ABody.Dynamic,
    };

    /// <inheritdoc />
    protected internal override void OnCreate()
    {
        // A copy made inactive (for a pool) gets its body now, so handing it out later allocates nothing.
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
