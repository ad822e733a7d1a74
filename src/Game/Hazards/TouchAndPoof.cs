using Engine;
using Engine.Data;
using Engine.Physics;
using Game.Audio;
using Game.Effects;

namespace Game.Hazards;

/// <summary>Makes a chosen object vanish with a glitch the first time the player touches this one.</summary>
public sealed class TouchAndPoof : Component
{
    /// <summary>The object removed at the first touch.</summary>
    public SceneObject? DestroyIt;

    /// <summary>Set after the first touch.</summary>
    [NotSceneData]
    public bool didIt;

    protected override void OnContactEnter(Collision collision)
    {
        if (!collision.SceneObject.CompareTag("Player") || didIt)
            return;
        Glitch.Instance!.PlayGlitch(0.37f);
        AudioManager.Instance!.Play("Glitched");
        didIt = true;
        Mechanisms.PlayerRide.LetGo(DestroyIt);
        Destroy(DestroyIt);
    }
}
