using Engine;
using Engine.Physics;

namespace Game.State;

/// <summary>An end zone that leaves the build order: it loads the scene given in the scene data.</summary>
public sealed class SpecialScene : Component
{
    /// <summary>Build index of the scene to load.</summary>
    public int SceneIndex;

    private bool isUsed;

    protected override void OnZoneEnter(Collider other) => EndZone.Enter(this, other, ref isUsed, nameof(Delay));

    private void Delay() => Scenes.Instance!.SpecialScenes(SceneIndex);
}
