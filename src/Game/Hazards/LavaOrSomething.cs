using Engine;
using Engine.Physics;
using Game.Audio;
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
    /// </summary>
    public static void DeadSelf()
    {
        var player = PlayerMovement.Instance!;
        // A second kill would count a second death and reload the scene twice; callers that do not test
        // the player first (the ground sensor) rely on this.
        if (!player.isAlive)
            return;
        player.isAlive = false;
        AudioManager.Instance!.Play("Impact");
        Glitch.Instance!.PlayGlitch(0.6f);
        Dead.Instance!.ImDead();
        // A box from a scene already left is gone with it; a scene without dialogue has nothing to freeze.
        if (DialogeManager.Instance is { IsDestroyed: false } box)
            box.StopAllRoutines();
    }

    /// <summary>Freezes the game (time scale 0).</summary>
    public void Delay() => Time.TimeScale = 0f;

    protected override void OnZoneEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag("Player") || !PlayerMovement.Instance!.isAlive)
            return;
        DeadSelf();
        Invoke(nameof(Delay), 0.7f);
    }
}
