using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Game.Audio;
using Game.Player;

namespace Game.Hazards;

/// <summary>
/// The shot every cannon fires: a pooled ball with its muzzle flash and smoke puff, the "GunShot" sound
/// and the cannon's "CannonFire" state, then one push of the ball.
/// </summary>
internal static class CannonShot
{
    public const int Smoke = 1;
    public const int Ball = 2;
    public const int Muzzle = 3;

    /// <summary>
    /// Fires from the muzzle <paramref name="t"/>; <paramref name="reach"/> limits the sound to a player that
    /// near, null plays it wherever the player is.
    /// </summary>
    public static void Fire(Transform t, AnimationStateMachine? animator, Vector2 fireDir, float buletSpeed, float? reach,
        Vector2 smokeScale, Vector2 muzzleScale, Vector2 ballScale)
    {
        var pool = ObjectPooler.Instance ?? throw new InvalidOperationException("the scene has no ObjectPooler");
        var at = t.Position2;
        var rot = t.Rotation;
        var ball = pool.SpawnFromPool(Ball, at, rot);
        var muzzle = pool.SpawnFromPool(Muzzle, at, rot);
        var audio = AudioManager.Instance!;
        if (reach is { } howMuch)
            audio.DistancePlay("GunShot", t.Position, howMuch);
        else
            audio.Play("GunShot");
        var smoke = pool.SpawnFromPool(Smoke, at, rot);
        (animator ?? throw new InvalidOperationException("the cannon has no AnimationStateMachine")).Play("CannonFire");
        // Scales are written flat: the depth scale of a shot is always 0.
        smoke.Transform.LocalScale = new Vector3(smokeScale, 0f);
        muzzle.Transform.LocalScale = new Vector3(muzzleScale, 0f);
        ball.Transform.LocalScale = new Vector3(ballScale, 0f);
        var body = ball.GetComponent<RigidBody>() ?? throw new InvalidOperationException($"the cannon ball '{ball.Name}' has no RigidBody");
        body.Velocity = Vector2.Zero;
        body.AddForce(buletSpeed * fireDir, ForceMode.Impulse);
    }

    /// <summary>
    /// Fires as the cannons that face along x do: the smoke turned against the shot, the muzzle flash and the
    /// ball half as large again and turned with it.
    /// </summary>
    public static void FireFacing(Transform t, AnimationStateMachine? animator, Vector2 fireDir, float buletSpeed, float? reach)
    {
        var n = Unit(fireDir);
        Fire(t, animator, fireDir, buletSpeed, reach,
            smokeScale: new Vector2(-n.X, 1f), muzzleScale: new Vector2(1.5f * n.X, 1.5f), ballScale: new Vector2(1.5f * n.X, 1.5f));
    }

    /// <summary>The firing direction of a cannon that fires away from its x scale: mirroring the cannon turns it.</summary>
    public static Vector2 Facing(Transform own) => new(-own.LocalScale.X, 0f);

    /// <summary>The firing direction scaled to length 1, or zero for a zero direction.</summary>
    public static Vector2 Unit(Vector2 fireDir) => fireDir == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(fireDir);

    /// <summary>True when the player stands at most <paramref name="distance"/> from the muzzle, in the plane.</summary>
    public static bool PlayerWithin(Transform t, float distance)
    {
        var player = PlayerMovement.Instance ?? throw new InvalidOperationException("the scene has no player");
        return Vector2.Distance(t.Position2, player.Transform.Position2) <= distance;
    }
}
