using System.Collections;
using Engine;
using Engine.Data;
using Engine.Rendering;
using Engine.Routines;

namespace Game.Effects;

/// <summary>
/// Makes a light and its glow object flicker now and then: once a second of game time there are 3 chances
/// in 101 of a burst of 4 to 10 quick off-on cycles. Bursts may overlap. While the player reduces flashing a
/// burst is a calm one instead: the light dims to half and comes back over the burst's length, the glow stays.
/// </summary>
public sealed class Flicker : Component
{
    /// <summary>The glow object that goes out with the light; the pause menu hides it while paused.</summary>
    [Required]
    public SceneObject? Effect;

    /// <summary>The light that flickers.</summary>
    [Required]
    public Light2D? PLight;

    // Immutable, so the endless deciding loop allocates nothing per pass.
    private readonly WaitForSeconds oneSecond = new(1f);

    protected override void OnCreate() => StartRoutine(DecideToFlicker());

    /// <summary>Starts one flicker burst now, alongside any burst already running.</summary>
    public void F() => StartRoutine(Flickering());

    private IEnumerator DecideToFlicker()
    {
        while (true)
        {
            var roll = Random.Range(0, 100);
            if (roll >= 30 && roll <= 32)
                StartRoutine(Flickering());
            yield return oneSecond;
        }
    }

    private IEnumerator Flickering()
    {
        int rand = Random.Range(4, 10);
        if (Runtime.Comfort.ReduceFlashing)
        {
            // The same draws, so the random sequence of the level is the same with either setting.
            var length = 0f;
            for (var i = 0; i < rand; i++)
                length += 2f * Random.Range(0.1f, 0.2f);
            yield return Dimming(length);
            yield break;
        }
        for (int i = 0; i < rand; i++)
        {
            float rando = Random.Range(0.1f, 0.2f);
            Effect!.SetActive(false);
            PLight!.Enabled = false;
            yield return new WaitForSeconds(rando);
            Effect.SetActive(true);
            PLight.Enabled = true;
            yield return new WaitForSeconds(rando);
        }
    }

    private float _fullIntensity = -1f;

    private IEnumerator Dimming(float length)
    {
        if (_fullIntensity < 0f)
            _fullIntensity = PLight!.Intensity;
        for (var t = 0f; t < length; t += Time.DeltaTime)
        {
            // Down to half and back, smoothly: a slow breath of the light, no on and off.
            var depth = 1f - MathF.Abs(2f * t / length - 1f);
            PLight!.Intensity = _fullIntensity * (1f - 0.5f * depth);
            yield return null;
        }
        PLight!.Intensity = _fullIntensity;
    }
}
