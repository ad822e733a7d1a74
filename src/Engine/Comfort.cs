namespace Engine;

/// <summary>
/// The player's comfort choices that the engine's effects obey, one set per runtime: how far cameras shake,
/// and whether flashing effects give way to calm ones. Effects consult it each frame, so a change shows at
/// once; the game reads the choices from its own settings and sets them here.
/// </summary>
public sealed class Comfort
{
    private float _shakeScale = 1f;

    /// <summary>Multiplies every camera shake's offset and roll: 1 full, 0 none (kept from 0 to 1).</summary>
    public float ShakeScale
    {
        get => _shakeScale;
        set => _shakeScale = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>
    /// When true, flashing effects are replaced by calm ones: a full-screen effect shows a still tint that
    /// fades in instead of its shader, animation curves marked as flashing are left out, and the game's own
    /// flashing effects (flicker, bursts) choose their calm forms.
    /// </summary>
    public bool ReduceFlashing { get; set; }
}
