using System.Numerics;
using Engine;
using Engine.Data;
using Engine.Physics;
using Game.Audio;

namespace Game.Counterpart;

/// <summary>
/// A zone that puts the counterpart at a fixed place left of itself whenever the player enters it, with a
/// glitch sound, at most once every 3 seconds. It moves a hidden counterpart too, leaving it hidden.
/// </summary>
public sealed class EvilTransport : Component
{
    /// <summary>How far left of the zone, in x, the counterpart is put.</summary>
    public float Choke = 5f;

    /// <summary>Set while the zone cools down.</summary>
    [NotSceneData]
    public bool isUsed;

    protected override void OnZoneEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag("Player") || isUsed)
            return;
        var p = Transform.Position;
        EvilMove.Instance!.Transform.Position = new Vector3(p.X - Choke, p.Y, 0f);
        AudioManager.Instance!.Play("Glitched");
        isUsed = true;
        Invoke(nameof(delay), 3f);
    }

    /// <summary>Ends the cool-down.</summary>
    public void delay() => isUsed = false;
}
