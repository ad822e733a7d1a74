namespace Engine.UI;

/// <summary>
/// A control that the player can press and focus (buttons, sliders, toggles): an interactable flag and the
/// tints of its looks. The looks are normal, highlighted (pointer over it, or keyboard focus), pressed and disabled.
/// </summary>
public abstract class UISelectable : UIElement
{
    /// <summary>Whether the control reacts at all; a control that does not is drawn in <see cref="DisabledColor"/>.</summary>
    public bool Interactable = true;

    /// <summary>Tint while at rest.</summary>
    public Color NormalColor = Color.White;

    /// <summary>Tint while the pointer is over it or it has the focus.</summary>
    public Color HoverColor = new(0.8f, 0.95f, 1f);

    /// <summary>Tint while pressed.</summary>
    public Color PressedColor = new(0.6f, 0.7f, 0.8f);

    /// <summary>Tint while not interactable.</summary>
    public Color DisabledColor = new(0.5f, 0.5f, 0.5f, 0.6f);

    /// <inheritdoc />
    public override bool HandlesPointer => true;

    /// <summary>True while the pointer is over this control.</summary>
    public bool IsHovered => Interaction.Hovered == this;

    /// <summary>True while the pointer went down on this control and has not been released.</summary>
    public bool IsPressed => Interaction.Pressed == this;

    /// <summary>True while this control has the keyboard and gamepad focus.</summary>
    public bool IsFocused => Interaction.Focused == this;

    /// <summary>The tint for the look the control has now, given whether its canvas groups let it interact.</summary>
    public Color CurrentTint(bool interactableInGroups)
    {
        if (!Interactable || !interactableInGroups)
            return DisabledColor;
        if (IsPressed)
            return PressedColor;
        return IsHovered || IsFocused ? HoverColor : NormalColor;
    }

    /// <summary>What the Submit button does to the focused control.</summary>
    internal virtual void Submit() { }

    /// <summary>What a left or right move does to the focused control; false lets the focus move instead.</summary>
    internal virtual bool Step(int direction) => false;

    /// <inheritdoc />
    protected internal override void OnDisable() => Interaction.Forget(this);
}
