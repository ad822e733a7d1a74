using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Engine.Physics;

/// <summary>One simulated body: a rigid body component's, or the static body of an object whose colliders have none.</summary>
internal sealed class BodyHost
{
    public BodyHost(SceneObject owner, RigidBody? rigid, Body body)
    {
        Owner = owner;
        Rigid = rigid;
        Body = body;
    }

    public SceneObject Owner { get; }
    public RigidBody? Rigid { get; }
    public Body Body { get; }
    public readonly List<Collider> Colliders = new();
    public int Depth;
    public long Order;

    // The owner's world pose as last pushed to or written from the body; a difference means code moved it.
    public Vector2 SyncedPosition;
    public float SyncedDegrees;
    public Vector2 PositionBeforeStep;
    public float RadiansBeforeStep;
    public bool MassDirty = true;
}
