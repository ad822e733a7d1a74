using Engine;
using Engine.Physics;

namespace Game.State;

/// <summary>The end zone of a level: the player's touch plays the transition and, one second of game time later, loads the next level.</summary>
public sealed class LevelEndTrigger : Component
{
    private bool isUsed;

    protected override void OnZoneEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag("Player") || isUsed)
            return;
        isUsed = true;
        Invoke(nameof(Delay), 1f);
        // A scene without a transition still loads its next scene, only without the cover; the last scene's
        // transition may still be in Instance, gone with its scene.
        if (Transition.Instance is { IsDestroyed: false } transition)
            transition.StartTransition();
    }

    private void Delay() => Scenes.Instance!.ChangeLevel();
}
