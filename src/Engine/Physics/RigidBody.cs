using System.Numerics;
using Engine.Data;
using ABody = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace Engine.Physics;

/// <summary>
/// Puts its object under the 2D simulation: the colliders on the object and below it (down to the next
/// rigid body) move with it. Velocities and forces are in world units per second; angles in degrees.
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

    internal BodyHost? Host;
    internal bool Registered;
    internal Vector2 VelocityBeforeMove;
    internal bool MoveVelocityPending;

    /// <summary>Dynamic, kinematic or static; may be changed at any time.</summary>
    [SceneData]
    public BodyType BodyType
    {
        get => _bodyType;
        set
        {
            _bodyType = value;
            if (Host is not null)
            {
                Host.Body.BodyType = ToAether(value);
                PhysicsWorld.RefreshMass(Host);
                if (value == BodyType.Static)
                {
                    Host.Body.LinearVelocity = default;
                    Host.Body.AngularVelocity = 0f;
                }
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
            if (Host is not null)
                PhysicsWorld.RefreshMass(Host);
        }
    }

    /// <summary>How strongly the project's gravity pulls this body: 0 none, 1 normal.</summary>
    [SceneData]
    public float GravityScale { get; set; } = 1f;

    /// <summary>When true the simulation never turns the body; code still may.</summary>
    [SceneData]
    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            _freezeRotation = value;
            if (Host is not null)
                Host.Body.FixedRotation = value;
        }
    }

    /// <summary>The linear velocity in world units per second.</summary>
    public Vector2 Velocity
    {
        get => Host is null ? _velocity : ShapeMath.FromAether(Host.Body.LinearVelocity);
        set
        {
            _velocity = value;
            if (Host is not null)
            {
                Host.Body.LinearVelocity = ShapeMath.ToAether(value);
                Host.Body.Awake = true;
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
            if (Host is not null)
            {
                Host.Body.AngularVelocity = value * MathF.PI / 180f;
                Host.Body.Awake = true;
            }
        }
    }

    /// <summary>The body's rotation about z in degrees; setting it turns the object, and the body follows before the next step.</summary>
    public float Rotation
    {
        get => Transform.RotationZ;
        set => Transform.RotationZ = value;
    }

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
        if (Host is null)
            _pendingForce += force;
        else
            Host.Body.ApplyForce(ShapeMath.ToAether(force));
    }

    /// <summary>Applies an impulse at the centre of mass: the velocity changes at once by impulse / mass.</summary>
    public void AddImpulse(Vector2 impulse)
    {
        if (_bodyType != BodyType.Dynamic)
            return;
        if (Host is null)
            _velocity += impulse / _mass;
        else
            Host.Body.ApplyLinearImpulse(ShapeMath.ToAether(impulse));
    }

    /// <summary>Moves a kinematic body to a world position over the next step, pushing what it meets; a dynamic body is placed there.</summary>
    public void MovePosition(Vector2 position)
    {
        if (_bodyType == BodyType.Kinematic)
            _moveTarget = position;
        else
            Transform.Position2 = position;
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
    protected internal override void OnEnable() => (Runtime.Physics as PhysicsWorld)?.Register(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => (Runtime.Physics as PhysicsWorld)?.Unregister(this);
}
