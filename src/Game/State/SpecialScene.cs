using Engine;
using Engine.Physics;

namespace Game.State;

/// <summary>An end zone that leaves the build order: it loads the scene given in the scene data.</summary>
public sealed class SpecialScene : Component
{
    /// <summary>Build index of the scene to load.</summary>
    public int SceneIndex;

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

    private void Delay() => Scenes.Instance!.SpecialScenes(SceneIndex);
}
