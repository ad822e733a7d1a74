using System.Collections;
using Engine;
using Engine.Data;
using Engine.Rendering;
using Engine.Routines;

namespace Game.Effects;

/// <summary>
/// The screen glitch of a scene: switches its effect object on with the glitch material's three properties
/// set, and off again after a time in real seconds, so that it also closes while the game is frozen.
/// </summary>
public sealed class Glitch : Component
{
    private static readonly PerRuntime<Glitch?> CurrentInstance = new();

    /// <summary>The glitch of the current scene.</summary>
    public static Glitch? Instance { get => CurrentInstance.Value; set => CurrentInstance.Value = value; }

    private const string OffsetProperty = "Vector1_F0A8B561";
    private const string SpeedProperty = "Vector1_E17C0BB2";
    private const string FrequencyProperty = "Vector1_B002A446";

    /// <summary>The shared glitch material whose three properties drive the effect.</summary>
    [Required]
    public Material? GlitchMaterial;

    /// <summary>Value of the offset property while glitching.</summary>
    public float Offset;

    /// <summary>Value of the speed property while glitching.</summary>
    public float GlitchSpeed;

    /// <summary>Value of the frequency property while glitching.</summary>
    public float Frequency;

    /// <summary>The object that shows the glitch; active only while glitching.</summary>
    [Required]
    public SceneObject? Effect;

    private WaitForRealSeconds? closeWait;

    protected override void OnCreate() => Instance = this;

    /// <summary>Switches the glitch on now and off after <paramref name="closeTime"/> seconds of real time.</summary>
    public void PlayGlitch(float closeTime)
    {
        Effect!.SetActive(true);
        GlitchMaterial!.SetFloat(OffsetProperty, Offset);
        GlitchMaterial.SetFloat(SpeedProperty, GlitchSpeed);
        GlitchMaterial.SetFloat(FrequencyProperty, Frequency);
        StartRoutine(CloseGlitch(closeTime));
    }

    // Calls are not merged: every close switches off whatever glitch is showing when it comes due.
    private IEnumerator CloseGlitch(float t)
    {
        yield return WaitForRealSeconds.Reuse(ref closeWait, t);
        Effect!.SetActive(false);
        GlitchMaterial!.SetFloat(OffsetProperty, 0f);
        GlitchMaterial.SetFloat(SpeedProperty, 0f);
        GlitchMaterial.SetFloat(FrequencyProperty, 0f);
    }
}
