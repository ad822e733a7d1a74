using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Hazards;

namespace Game.Player;

/// <summary>
/// A pooled bullet of the player's gun, on a trigger collider: it flies through zones and stops at the first
/// solid thing it meets or at a projectile it shoots down, showing a spark there and wearing down a
/// <see cref="Breakable"/>; unspent, it switches itself off after <see cref="LifeTime"/> seconds.
/// </summary>
public sealed class Bullet : Component
{
    /// <summary>Seconds of game time a bullet flies before it switches itself off.</summary>
    public float LifeTime = 1.2f;

    /// <summary>The pool index of the spark shown where a bullet hits.</summary>
    public int ImpactPool = 6;

    private RigidBody? body;

    protected override void OnCreate() => body = GetComponent<RigidBody>();

    protected override void OnEnable()
    {
        // A copy that stopped against a wall comes back still: the gun's push is the only speed it gets.
        body!.Velocity = Vector2.Zero;
        CancelInvoke(nameof(Spent));
        Invoke(nameof(Spent), LifeTime);
    }

    protected override void OnZoneEnter(Collider other)
    {
        // A fireball or cannon ball vanishes on any touch, this one's too: both stop there.
        if (other.SceneObject.CompareTag("Player") || (other.IsTrigger && other.SceneObject.GetComponent<Fireball>() is null))
            return;
        var at = Transform.Position;
        ObjectPooler.Instance!.SpawnFromPool(ImpactPool, new Vector2(at.X, at.Y), Quaternion.Identity);
        other.SceneObject.GetComponentInParent<Breakable>()?.Hit();
        SceneObject.SetActive(false);
    }

    private void Spent() => SceneObject.SetActive(false);
}
