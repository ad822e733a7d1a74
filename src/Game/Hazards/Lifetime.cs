using Engine;

namespace Game.Hazards;

/// <summary>
/// Switches its object off a set time after each activation, so a pooled projectile that hits nothing
/// goes back to its stock instead of flying for ever. A copy switched off early forgets its old timer.
/// </summary>
public sealed class Lifetime : Component
{
    /// <summary>Seconds of game time from activation until the object switches itself off.</summary>
    public float Seconds = 6f;

    protected override void OnEnable() => Invoke(nameof(Expire), Seconds);

    // A pooled copy can be reused long before its timer runs out; the old timer must not cut the new flight short.
    protected override void OnDisable() => CancelInvoke(nameof(Expire));

    private void Expire() => SceneObject.SetActive(false);
}
