using Engine;
using Engine.Rendering;

namespace Game.Effects;

/// <summary>
/// A short-lived effect: plays its particle system each time its object is activated and deactivates the
/// object after <see cref="DeathTime"/> seconds of game time. Taking an already active copy again neither
/// restarts it nor moves its deactivation.
/// </summary>
public sealed class Particles : Component
{
    /// <summary>Seconds of game time from activation until the object deactivates itself.</summary>
    public float DeathTime;

    private ParticleSystem? particles;

    protected override void OnCreate() => particles = GetComponent<ParticleSystem>();

    protected override void OnEnable()
    {
        particles!.Play();
        Invoke(nameof(ded), DeathTime);
    }

    private void ded() => SceneObject.SetActive(false);
}
