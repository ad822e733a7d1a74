using System.Collections;
using Engine;
using Engine.Rendering;
using Engine.Routines;

namespace Game.Effects;

/// <summary>
/// One flicker burst of a failing light and its glow: 4 to 10 quick off-on cycles, each off and then on for
/// the same draw of 0.1 to 0.2 seconds of game time, ending with the light on. While the player reduces
/// flashing the burst is a calm one instead: the light dims to half and comes back over the burst's length,
/// the glow stays. Keep one per light, so that overlapping calm bursts dim from the light's own intensity.
/// </summary>
public sealed class LightBurst(SceneObject glow, Light2D light)
{
    private float fullIntensity = -1f;
    private WaitForSeconds? pause;

    /// <summary>The burst as a routine of the component that owns the light; start it on that component.</summary>
    public IEnumerator Run(Component owner)
    {
        var runtime = owner.Runtime;
        int rand = runtime.Random.Range(4, 10);
        if (runtime.Comfort.ReduceFlashing)
        {
            // The same draws, so the random sequence of the level is the same with either setting.
            var length = 0f;
            for (var i = 0; i < rand; i++)
                length += 2f * runtime.Random.Range(0.1f, 0.2f);
            yield return Dimming(runtime.Time, length);
            yield break;
        }
        for (int i = 0; i < rand; i++)
        {
            float rando = runtime.Random.Range(0.1f, 0.2f);
            glow.SetActive(false);
            light.Enabled = false;
            yield return WaitForSeconds.Reuse(ref pause, rando);
            glow.SetActive(true);
            light.Enabled = true;
            yield return WaitForSeconds.Reuse(ref pause, rando);
        }
    }

    private IEnumerator Dimming(GameTime time, float length)
    {
        if (fullIntensity < 0f)
            fullIntensity = light.Intensity;
        for (var t = 0f; t < length; t += time.DeltaTime)
        {
            // Down to half and back, smoothly: a slow breath of the light, no on and off.
            var depth = 1f - MathF.Abs(2f * t / length - 1f);
            light.Intensity = fullIntensity * (1f - 0.5f * depth);
            yield return null;
        }
        light.Intensity = fullIntensity;
    }
}
