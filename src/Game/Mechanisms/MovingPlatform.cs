using System.Numerics;
using Engine;
using Engine.Data;
using Engine.Physics;
using Game.Player;

namespace Game.Mechanisms;

/// <summary>
/// A platform that shuttles along x between two bounds by a fixed step per physics step and carries the
/// player, as its child, while its box touches the player's layer.
/// </summary>
public sealed class MovingPlatform : Component
{
    /// <summary>The player's transform; replaced by the scene's player before the first frame.</summary>
    public Transform? playerTransform;

    /// <summary>Displacement per physics step; only its x is reversed at the bounds.</summary>
    public Vector3 dir;

    /// <summary>Distance from the start x to the right bound.</summary>
    public float moveable;

    /// <summary>Distance from the start x to the left bound.</summary>
    public float moveableLeft = 4f;

    /// <summary>The layers whose touch counts as the player riding (layers 1 and 3 unless set).</summary>
    public int layerMask = 10;

    /// <summary>Right bound (world x), worked out on creation.</summary>
    [NotSceneData]
    public float Right;

    /// <summary>Left bound (world x), worked out on creation.</summary>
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
        var x0 = self.Position.X;
        Right = x0 + moveable;
        Left = x0 - moveableLeft;
    }

    protected override void OnStart() => playerTransform = PlayerMovement.Instance!.Transform;

    protected override void PhysicsStep()
    {
        var p = self!.Position;
        dir.X = Shuttle.Step(p.X, dir.X, Right, Left);
        self.Position = p + dir;
        PlayerRide.Carry(self, Bcollider!, layerMask, playerTransform!, ref parented);
    }
}
