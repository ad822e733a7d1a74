using Engine;
using Engine.Data;
using Engine.Physics;
using Game.Audio;
using Game.Effects;
using Game.Player;
using Game.State;

namespace Game.Counterpart;

/// <summary>
/// The counterpart's arrival: the player's first entry sets off a shock (sounds, a dip of the sound level,
/// a glitch and a strong shake), and 1.7 seconds later the counterpart appears 7.5 units left of the player.
/// </summary>
public sealed class EvilSpawner : Component
{
    /// <summary>Set once the zone has fired.</summary>
    [NotSceneData]
    public bool isUsed;

    protected override void OnZoneEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag("Player") || isUsed)
            return;
        AudioManager.Instance!.Play("Fall");
        AudioManager.Instance.Play("Impact");
        Dead.Instance!.LowVoice(0.05f);
        Glitch.Instance!.PlayGlitch(2.2f);
        CameraShake.Instance!.SoftShaker(4.5f, 30f);
        Invoke(nameof(Delay), 1.7f);
        isUsed = true;
    }

    /// <summary>Brings the counterpart in beside the player (read now, not at the entry) and removes the zone.</summary>
    public void Delay()
    {
        var evil = EvilMove.Instance!;
        evil.SceneObject.SetActive(true);
        evil.Transform.Position = new System.Numerics.Vector3(PlayerMovement.Instance!.Transform.Position.X - 7.5f, Transform.Position.Y, 0f);
        Destroy(SceneObject);
    }
}
