using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Engine.Physics;

/// <summary>One simulated body: a rigid body component's, or the static body of an object whose colliders have none.</summary>
internal sealed class BodyHost
{
    public BodyHost(SceneObject owner, RigidBody? rigid, Body body, PoseWatch watch)
    {
        Owner = owner;
        Rigid = rigid;
        Body = body;
        Watch = watch;
    }

    public SceneObject Owner { get; }
    public RigidBody? Rigid { get; }
    public Body Body { get; }
    public PoseWatch Watch { get; }
    public BodyRegistry Registry => Watch.Registry;
    public ShortList<Collider> Colliders;

    // Where the host sits in the registry's lists (-1: not there), for removal in constant time.
    public int Depth;
    public int DepthSlot = -1;
    public int ScaledSlot = -1;

    // The owner's world pose as last pushed to or written from the body; a difference means code moved it.
    public Vector2 SyncedPosition;
    public float SyncedDegrees;

    // The body's own pose as last set or read, the start of the next step's motion.
    public Vector2 BodyPosition;
    public float BodyRadians;

    public bool AwakeLastStep;
    public int CollectStamp;
    public bool MoveVelocityPending;
    public Vector2 VelocityBeforeMove;

    // Half the thinnest solid shape: moving further than this in one step could pass through a wall.
    public float ThinnestHalf = float.PositiveInfinity;

    // Drawing: the owner's pose after the step before last and after the last step; the backend draws between.
    public Vector2 DrawFrom;
    public Vector2 DrawTo;
    public float DrawFromRadians;
    public float DrawToRadians;
    public bool Interpolating;
    public bool SnapDraw;
    public bool DrawMoved;
}
