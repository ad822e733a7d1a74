using System.Numerics;
using Engine;
using Engine.Data;
using Engine.Physics;
using Game.Player;

namespace Game.Mechanisms;

/// <summary>
/// A platform that shuttles along y between two bounds by a fixed step per physics step and carries the
/// player, as its child, while its box touches the player's layer.
/// </summary>
public sealed class MovingPlatformY : Component
{
    /// <summary>The player's transform, found before the first frame.</summary>
    [NotSceneData]
    public Transform? playerTransform;

    /// <summary>Displacement per physics step; only its y is reversed at the bounds.</summary>
    public Vector3 dir;

    /// <summary>Distance from the start y to the upper bound.</summary>
    public float Up;

    /// <summary>Distance from the start y to the lower bound.</summary>
    public float Down = 4f;

    /// <summary>The layers whose touch counts as the player riding (layers 1 and 3 unless set).</summary>
    public int layerMask = 10;

    /// <summary>Upper bound (world y), worked out on creation.</summary>
    [NotSceneData]
    public float Right;

    /// <summary>Lower bound (world y), worked out on creation.</summary>
    [NotSceneData]
    public float Left;

    /// <summary>The platform's own box collider.</summary>
    [NotSceneData]
    public BoxCollider? Bcollider;

    /// <summary>Whether this platform has made the player its child.</summary>
    [NotSceneData]
    public bool parented;

    /// <summary>The platform's own transform.</summary>
    [NotSceneData]
    public Transform? self;

    protected override void OnCreate()
    {
        Bcollider = GetComponent<BoxCollider>();
        self = Transform;
        var y0 = self.Position.Y;
        Right = y0 + Up;
        Left = y0 - Down;
    }

    protected override void OnStart() => playerTransform = PlayerMovement.Instance!.Transform;

    protected override void PhysicsStep()
    {
        var p = self!.Position;
        dir.Y = Shuttle.Step(p.Y, dir.Y, Right, Left);
        self.Position = p + dir;
        PlayerRide.Carry(self, Bcollider!, layerMask, playerTransform!, ref parented);
    }
}
