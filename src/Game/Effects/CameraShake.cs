using System.Collections;
using Engine;
using Engine.Data;
using Engine.Rendering;
using Engine.Routines;

namespace Game.Effects;

/// <summary>
/// Shakes the view by writing the amplitude gain of the follow camera's noise channel: a hard shake holds a
/// value for a time, a soft shake decays it frame by frame. All shakes share the one gain.
/// </summary>
public sealed class CameraShake : Component
{
    private static readonly PerRuntime<CameraShake?> CurrentInstance = new();

    /// <summary>The shake component of the current scene.</summary>
    public static CameraShake? Instance { get => CurrentInstance.Value; set => CurrentInstance.Value = value; }

    private WaitForSeconds? holdWait;

    /// <summary>The follow camera on this object.</summary>
    [NotSceneData]
    public FollowCamera? CM;

    protected override void OnCreate()
    {
        Instance = this;
        CM = GetComponent<FollowCamera>();
    }

    /// <summary>Sets the gain to <paramref name="Power"/>, holds it <paramref name="duration"/> seconds of game time, then cuts it to 0.</summary>
    public void ShakeCamNormal(float duration, float Power) => StartRoutine(Shaker(duration, Power));

    /// <summary>Sets the gain to <paramref name="p"/> and lowers it each frame so that it runs out in about <paramref name="d"/> seconds at the current frame rate.</summary>
    public void SoftShaker(float d, float p) => StartRoutine(SoftShake(d, p));

    private IEnumerator Shaker(float d, float P)
    {
        var B = CM!.GetNoiseChannel();
        B.AmplitudeGain = P;
        yield return WaitForSeconds.Reuse(ref holdWait, d);
        B.AmplitudeGain = 0f;
    }

    private IEnumerator SoftShake(float Duration, float Power)
    {
        var B = CM!.GetNoiseChannel();
        B.AmplitudeGain = Power;
        // Fixed at the start: the decay counts frames, so a later drop of the frame rate stretches the shake.
        var negate = Power / Duration * Time.FrameDeltaTime;
        while (B.AmplitudeGain > 0f)
        {
            B.AmplitudeGain -= negate;
            yield return WaitForEndOfFrame.Shared;
        }
        B.AmplitudeGain = 0f;
    }
}
