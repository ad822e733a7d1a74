using Engine;
using Engine.Physics;
using Game.Audio;
using Game.Comfort;
using Game.Effects;
using Game.Player;
using Game.State;
using Game.Story;

namespace Game.Hazards;

/// <summary>
/// A deadly zone (lava, pits) that kills the player on entry and freezes the game behind the death screen;
/// also the owner of the kill routine every other deadly thing calls.
/// </summary>
public sealed class LavaOrSomething : Component
{
    /// <summary>
    /// The common kill routine: marks the player dead, plays "Impact", glitches the screen for 0.6 s, starts
    /// the death screen and freezes the dialogue box where it is. Does nothing when the player is already dead.
    /// With the invincibility assist on, the player is put back on safe ground instead and nothing dies.
    /// True when the player died, so that a caller freezes the game only behind a death screen.
    /// </summary>
    public static bool DeadSelf()
    {
        var player = PlayerMovement.Instance!;
        // A second kill would count a second death and reload the scene twice; callers that do not test
        // the player first (the ground sensor) rely on this.
        if (!player.isAlive)
            return false;
        if (PlayerComfort.Instance.Settings.invincible)
        {
            if (SafeGround.Instance is { IsDestroyed: false } ground)
                ground.Rescue();
            return false;
        }
        player.isAlive = false;
        AudioManager.Instance!.Play("Impact");
        Glitch.Instance!.PlayGlitch(0.6f);
        Dead.Instance!.ImDead();
        // A box from a scene already left is gone with it; a scene without dialogue has nothing to freeze.
        if (DialogeManager.Instance is { IsDestroyed: false } box)
            box.StopAllRoutines();
        return true;
    }

    /// <summary>Freezes the game (time scale 0).</summary>
    public void Delay() => Time.TimeScale = 0f;

    protected override void OnZoneEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag("Player") || !PlayerMovement.Instance!.isAlive)
            return;
        if (DeadSelf())
            Invoke(nameof(Delay), 0.7f);
    }
}
