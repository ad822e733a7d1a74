using Engine;
using Engine.Data;
using Game.Effects;

namespace Game.Mechanisms;

/// <summary>
/// A level-wide countdown that deletes a list of platforms one after another, one every
/// <see cref="LeftTime"/> seconds of game time from the level's start, each with a short screen glitch.
/// </summary>
public sealed class Timer : Component
{
    /// <summary>Seconds between two removals.</summary>
    public float LeftTime = 30f;

    /// <summary>The platforms, in removal order.</summary>
    public SceneObject[] PlatformOrder = [];

    /// <summary>Index of the next platform to remove.</summary>
    [NotSceneData]
    public int DisapperCount;

    /// <summary>Game time at which the current period began.</summary>
    [NotSceneData]
    public float StartTime;

    /// <summary>Set once the list is used up (or a removal failed); the countdown then stops.</summary>
    [NotSceneData]
    public bool isDone;

    /// <summary>The scene's glitch effect.</summary>
    [NotSceneData]
    public Glitch? GlitchEffect;

    protected override void OnStart()
    {
        StartTime = Time.Time;
        GlitchEffect = Glitch.Instance;
    }

    protected override void Update()
    {
        if (isDone)
            return;
        var now = Time.Time;
        if (LeftTime - (now - StartTime) > 0f)
            return;
        PlatformDisappear();
        StartTime = now;
    }

    /// <summary>Removes the next platform of the list with a 0.3 second glitch; past the end of the list the countdown stops.</summary>
    public void PlatformDisappear()
    {
        if (DisapperCount >= PlatformOrder.Length)
        {
            isDone = true;
            return;
        }
        var platform = PlatformOrder[DisapperCount];
        PlayerRide.LetGo(platform);
        Destroy(platform);
        if (GlitchEffect is null)
        {
            isDone = true;
            return;
        }
        GlitchEffect.PlayGlitch(0.3f);
        DisapperCount++;
    }
}
