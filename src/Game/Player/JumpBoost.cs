using System.Numerics;
using Engine;
using Engine.Data;
using Engine.Physics;
using Game.Audio;

namespace Game.Player;

/// <summary>
/// A jump pad: the player's entry launches the character with <see cref="JumpPower"/>. A pad whose parent
/// carries a <see cref="Reborn"/> hides and comes back; any other pad is used up with its parent.
/// </summary>
public sealed class JumpBoost : Component
{
    /// <summary>The impulse given to the character.</summary>
    public Vector2 JumpPower = new(1.5f, 5f);

    /// <summary>The pad's parent object.</summary>
    [Required]
    public SceneObject? Parent;

    private bool destroy;
    private Reborn? reborn;

    protected override void OnCreate()
    {
        reborn = Parent!.GetComponent<Reborn>();
        destroy = reborn is null;
    }

    protected override void OnZoneEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag("Player"))
            return;
        PlayerMovement.Instance!.JumpBoost(JumpPower);
        AudioManager.Instance!.Play("Charge");
        if (destroy)
        {
            Destroy(Parent);
            return;
        }
        reborn!.start();
        SceneObject.SetActive(false);
    }
}
