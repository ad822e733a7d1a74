using System.Numerics;
using Engine;
using Engine.Data;
using Engine.Physics;
using Game.Audio;
using Game.Effects;
using Game.Player;

namespace Game.Hazards;

/// <summary>Turns something heavy hitting its zone near the player into a thud and a hard camera shake.</summary>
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

    protected override void OnStart()
    {
        Player = PlayerMovement.Instance!.Transform;
        self = Transform;
    }

    protected override void OnZoneEnter(Collider other)
    {
        if (other.SceneObject.CompareTag("Player") || !PlayerMovement.Instance!.isAlive)
            return;
        var p = Player!.Position;
        var s = self!.Position;
        if (Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(s.X, s.Y)) > SoundDistance)
            return;
        AudioManager.Instance!.Play("ImpactBig");
        CameraShake.Instance!.ShakeCamNormal(0.3f, 5.7f);
    }
}
