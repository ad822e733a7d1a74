using System.Numerics;
using Engine;
using Engine.Data;
using Engine.Physics;
using Game.Audio;
using Game.Effects;
using Game.Player;

namespace Game.Hazards;

/// <summary>
/// Turns something heavy hitting its zone near the player into a thud and a hard camera shake. A body
/// that arrives with several colliders (a block and its spikes) thuds once.
/// </summary>
public sealed class BigCollisionEffect : Component
{
    /// <summary>The effect plays only while the player is at most this far away.</summary>
    public float SoundDistance;

    /// <summary>The player's transform.</summary>
    [NotSceneData]
    public Transform? Player;

    /// <summary>The object's own transform.</summary>
    [NotSceneData]
    public Transform? self;

    // How many colliders of each body are inside the zone; only a body's first collider to arrive counts.
    private readonly Dictionary<RigidBody, int> inside = new();

    protected override void OnStart()
    {
        Player = PlayerMovement.Instance!.Transform;
        self = Transform;
    }

    protected override void OnZoneEnter(Collider other)
    {
        if (other.SceneObject.CompareTag("Player"))
            return;
        if (other.AttachedBody is { } body)
        {
            inside.TryGetValue(body, out var count);
            inside[body] = count + 1;
            if (count > 0)
                return;
        }
        if (!PlayerMovement.Instance!.isAlive)
            return;
        var p = Player!.Position;
        var s = self!.Position;
        if (Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(s.X, s.Y)) > SoundDistance)
            return;
        AudioManager.Instance!.Play("ImpactBig");
        CameraShake.Instance!.ShakeCamNormal(0.3f, 5.7f);
    }

    protected override void OnZoneExit(Collider other)
    {
        if (other.SceneObject.CompareTag("Player") || other.AttachedBody is not { } body || !inside.TryGetValue(body, out var count))
            return;
        if (count > 1)
            inside[body] = count - 1;
        else
            inside.Remove(body);
    }
}
