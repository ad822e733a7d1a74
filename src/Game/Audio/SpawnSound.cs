using Engine;

namespace Game.Audio;

/// <summary>
/// The sound a pooled copy makes each time it is handed out: a named sound of the sound table, played once
/// after each activation and heard only while the player is within <see cref="howMuch"/> units of the copy.
/// </summary>
public sealed class SpawnSound : Component
{
    /// <summary>The name of the sound in the sound table.</summary>
    public string sound = "";

    /// <summary>How near the player must be to hear it, in units.</summary>
    public float howMuch = 30f;

    private bool due;

    protected override void OnEnable() => due = true;

    // Not at the activation itself: a pool switches its copy on before it puts it in its place.
    protected override void LateUpdate()
    {
        if (!due)
            return;
        due = false;
        AudioManager.Instance!.DistancePlay(sound, Transform.Position, howMuch);
    }
}
