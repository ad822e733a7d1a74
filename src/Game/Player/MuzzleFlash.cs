using Engine;
using Engine.Animation;

namespace Game.Player;

/// <summary>
/// A muzzle flash shown with each shot: it shows for <see cref="LifeTime"/> seconds of game time and switches
/// its object off, so that the gun's stock of flashes can show it again with a later shot.
/// </summary>
public sealed class MuzzleFlash : Component
{
    /// <summary>Seconds of game time the flash shows.</summary>
    public float LifeTime = 0.1f;

    private bool shownBefore;

    protected override void OnEnable()
    {
        // Shown again: from the start of its animation, as a new copy would be.
        if (shownBefore)
            GetComponent<AnimationStateMachine>()?.Restart();
        shownBefore = true;
        Invoke(nameof(Remove), LifeTime);
    }

    private void Remove() => SceneObject.SetActive(false);
}
