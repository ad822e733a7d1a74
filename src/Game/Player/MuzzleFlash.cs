using Engine;

namespace Game.Player;

/// <summary>A muzzle flash made with each shot: it shows for <see cref="LifeTime"/> seconds of game time and removes its object.</summary>
public sealed class MuzzleFlash : Component
{
    /// <summary>Seconds of game time the flash shows.</summary>
    public float LifeTime = 0.1f;

    protected override void OnCreate() => Invoke(nameof(Remove), LifeTime);

    private void Remove() => Destroy(SceneObject);
}
