using Engine;

namespace Game.Hazards;

/// <summary>
/// Switches its object off a set time after each activation, so a pooled projectile that hits nothing
/// goes back to its stock instead of flying for ever. Each activation starts the time again.
/// </summary>
public sealed class Lifetime : Component
{
    /// <summary>Seconds of game time from activation until the object switches itself off.</summary>
    public float Seconds = 6f;

    // A deadline rather than a delayed call: a shot allocates nothing, and a copy reused early cannot be cut
    // short by its earlier flight's timer.
    private double deadline;

    protected override void OnEnable() => deadline = Time.TimeAsDouble + Seconds;

    protected override void Update()
    {
        if (Time.TimeAsDouble >= deadline)
            SceneObject.SetActive(false);
    }
}
