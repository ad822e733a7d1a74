namespace Engine.Rendering;

/// <summary>
/// A full-screen effect: while this component is active and any float property of its material is not 0,
/// the backend draws the finished world through the material's shader (the glitch, for one). While the
/// player reduces flashing (<see cref="Comfort.ReduceFlashing"/>) the shader is never used: the effect
/// shows <see cref="CalmColor"/> over the picture instead, fading in over <see cref="CalmFade"/> seconds.
/// </summary>
public sealed class ScreenEffect : Behaviour
{
    /// <summary>The material whose shader and properties the effect uses.</summary>
    public Material? Material;

    /// <summary>The still tint shown in the shader's place while the player reduces flashing; its alpha is the most it reaches.</summary>
    public Color CalmColor = new(0.3f, 0.08f, 0.4f, 0.35f);

    /// <summary>Real seconds the calm tint takes to fade in, so it never appears in one frame.</summary>
    public float CalmFade = 0.3f;

    private double _shownSince;

    private bool Requested => IsActiveAndEnabled && Material is not null && Material.AnyPropertyNonZero();

    /// <summary>True when the effect's shader should be drawn this frame.</summary>
    internal bool IsShowing => Requested && !Runtime.Comfort.ReduceFlashing;

    /// <summary>The calm tint to draw over the picture this frame; fully transparent unless the effect is on while the player reduces flashing.</summary>
    public Color CalmTint
    {
        get
        {
            if (!Requested || !Runtime.Comfort.ReduceFlashing)
                return Color.Clear;
            var shown = Time.UnscaledTime - _shownSince;
            var t = CalmFade > 0f ? Math.Clamp((float)shown / CalmFade, 0f, 1f) : 1f;
            return CalmColor.WithAlpha(CalmColor.A * t);
        }
    }

    /// <inheritdoc/>
    protected internal override void OnEnable() => _shownSince = Time.UnscaledTime;
}
