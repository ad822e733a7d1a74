namespace Engine.UI;

/// <summary>
/// A control that the player can press and focus (buttons, sliders, toggles): an interactable flag and the
/// colours of its looks. The looks are normal, highlighted (pointer over it, or keyboard focus), pressed and
/// disabled; a backend marks the focused control on top of its look (outline and cursor).
/// </summary>
public abstract class UISelectable : UIElement
{
    /// <summary>Whether the control reacts at all; a control that does not is drawn in <see cref="DisabledColor"/>.</summary>
    public bool Interactable = true;

    /// <summary>
    /// Whether the keyboard and gamepad can give this control the focus; false leaves it to the pointer (a button
    /// on the play screen, which the keys that play must never reach and press).
    /// </summary>
    public bool Navigable = true;

    /// <summary>Tint while at rest.</summary>
    public Color NormalColor = Color.White;

    /// <summary>The highlight: a control's colour moves a good part of the way toward it while the pointer is over it or it has the focus.</summary>
    public Color HoverColor = new(0.8f, 0.95f, 1f);

    /// <summary>How far a highlighted control's colour moves toward <see cref="HoverColor"/>, from 0 to 1.</summary>
    internal const float HighlightAmount = 0.4f;

    /// <summary>Tint while pressed.</summary>
    public Color PressedColor = new(0.6f, 0.7f, 0.8f);

    /// <summary>Tint while not interactable.</summary>
    public Color DisabledColor = new(0.5f, 0.5f, 0.5f, 0.6f);

    /// <inheritdoc />
    public override bool HandlesPointer => true;

    /// <summary>True while the pointer is over this control.</summary>
    internal bool IsHovered => Interaction.Hovered == this;

    /// <summary>True while the pointer went down on this control and has not been released.</summary>
    internal bool IsPressed => Interaction.Pressed == this;

    /// <summary>True while this control has the keyboard and gamepad focus.</summary>
    internal bool IsFocused => Interaction.Focused == this;

    /// <summary>
    /// The colour to draw a part of the control in (its fill, its handle) for the look it has now, given that
    /// part's own colour and whether its canvas groups let it interact: tinted when normal, pressed or
    /// disabled, moved toward <see cref="HoverColor"/> when highlighted, so that a dark button grows brighter.
    /// </summary>
    public Color CurrentColor(Color baseColor, bool interactableInGroups)
    {
        if (!Interactable || !interactableInGroups)
            return Tint(baseColor, DisabledColor);
        if (IsPressed)
            return Tint(baseColor, PressedColor);
        var normal = Tint(baseColor, NormalColor);
        if (!IsHovered && !IsFocused)
            return normal;
        var lit = Color.Lerp(normal, HoverColor, HighlightAmount);
        return lit.WithAlpha(normal.A);
    }

    private static Color Tint(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>What the Submit button does to the focused control.</summary>
    internal virtual void Submit() { }

    /// <summary>What a left or right move does to the focused control; false lets the focus move instead.</summary>
    internal virtual bool Step(int direction) => false;

    /// <inheritdoc />
    protected internal override void OnDisable() => Interaction.Forget(this);
}
