using Engine;
using Game.Player;
using Game.State;

namespace Game.Comfort;

/// <summary>
/// Quick restart: the "Restart" control (R, the gamepad's Select) reloads the level at once, from its last
/// checkpoint. It counts as a death, as any retry does, through the save data's own death counting. Not while
/// the death screen runs (that death is counted already), while the player is held (a camera tour), or once
/// the level's exit is reached (the finish would be thrown away for a death).
/// </summary>
public sealed class QuickRestart : Component
{
    private bool _restarting;

    protected override void Update()
    {
        if (_restarting || !Input.GetButtonDown("Restart"))
            return;
        if (Dead.Instance is { IsDestroyed: false, BlackScreen.ActiveSelf: true })
            return;
        if (PlayerMovement.Instance is { IsDestroyed: false, isAlive: false })
            return;
        if (EndZone.Taken)
            return;
        _restarting = true;
        SavedData.Instance!.Dead();
        // A restart from the pause menu leaves the level unfrozen, as every way out of the menu does.
        Time.TimeScale = 1f;
        Scenes.Instance!.Retry();
    }
}
