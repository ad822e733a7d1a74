using System.Collections;
using System.Numerics;
using Engine;
using Engine.Data;
using Engine.Physics;
using Engine.Routines;
using Game.Audio;
using Game.Hazards;
using Game.Player;

namespace Game.Counterpart;

/// <summary>
/// The counterpart's gun: turns towards the player every physics step and, every <see cref="FireDelay"/>
/// seconds, fires a pooled projectile along its barrel with a muzzle flash, a puff of smoke and a shot
/// that is heard only near the player.
/// </summary>
public sealed class EvilFire : Component
{
    /// <summary>The impulse each shot gives its projectile, along the gun's right.</summary>
    public const float ShotPush = 32f;

    /// <summary>Seconds of game time before the first shot and between shots.</summary>
    public float FireDelay = 1.5f;

    /// <summary>Where the shot is heard from: the counterpart's body.</summary>
    [Required]
    public Transform? Main;

    /// <summary>The muzzle: where projectiles start and where the aim is taken from.</summary>
    [Required]
    public Transform? t;

    /// <summary>The player's transform, taken at the start.</summary>
    [NotSceneData]
    public Transform? Player;

    /// <summary>The gun's own rigid body.</summary>
    [NotSceneData]
    public RigidBody? RB;

    /// <summary>The gun's own transform.</summary>
    [NotSceneData]
    public Transform? self;

    private WaitForSeconds? wait;

    protected override void OnStart()
    {
        StartRoutine(Fire());
        Player = PlayerMovement.Instance!.Transform;
        RB = GetComponent<RigidBody>();
        self = Transform;
    }

    // Pinned every frame, whatever the physics did to the gun's own body.
    protected override void Update() => self!.LocalPosition = new Vector3(-0.64f, -0.32f, 0f);

    protected override void PhysicsStep()
    {
        var angle = MathF.Atan2(Player!.Position.Y - t!.Position.Y, Player.Position.X - t.Position.X) * 57.29578f;
        RB!.Rotation = angle;
    }

    private IEnumerator Fire()
    {
        while (true)
        {
            yield return Delay();
            var right = self!.Right;
            var dir = new Vector2(right.X, right.Y);
            var muzzle = t!.Position;
            var at = new Vector2(muzzle.X, muzzle.Y);
            var shot = ObjectPooler.Instance!.SpawnFromPool(5, at, self.Rotation);
            // Both with the all-zero quaternion, which the transforms take as no rotation.
            ObjectPooler.Instance.SpawnFromPool(3, at, default);
            AudioManager.Instance!.DistancePlay("GunShot", Main!.Position, 30f);
            ObjectPooler.Instance.SpawnFromPool(1, at, default);
            var body = shot.GetComponent<RigidBody>()!;
            // A reused copy may still be flying: each shot starts from rest.
            body.Velocity = Vector2.Zero;
            body.AddForce(dir * ShotPush, ForceMode.Impulse);
        }
    }

    // One wait object per delay value, so the endless loop allocates nothing while the delay stays the same.
    private WaitForSeconds Delay()
    {
        if (wait is null || wait.Seconds != FireDelay)
            wait = new WaitForSeconds(FireDelay);
        return wait;
    }
}
