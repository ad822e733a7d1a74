using Engine;
using Engine.Data;

namespace Game.Hazards;

/// <summary>
/// Holds a <see cref="DirectionalCannon"/> on the same object back until <see cref="delay"/> seconds have
/// passed or the player first presses the screen, whichever is first; then starts it and goes away.
/// </summary>
public sealed class FireDelayer : Component
{
    /// <summary>Seconds after which the cannon starts on its own.</summary>
    public float delay = 3f;

    /// <summary>The cannon started.</summary>
    [Required]
    public DirectionalCannon? cannonScript;

    protected override void OnStart() => Invoke(nameof(start), delay);

    protected override void Update()
    {
        if (!Input.Pointer.WentDown)
            return;
        CancelInvoke(nameof(start));
        start();
    }

    /// <summary>Starts the cannon's watching routine and removes this delayer.</summary>
    public void start()
    {
        cannonScript!.StartCo();
        Destroy(this);
    }
}
