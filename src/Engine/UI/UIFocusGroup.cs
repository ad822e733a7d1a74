namespace Engine.UI;

/// <summary>
/// Gives the keyboard and gamepad focus to a group of controls when it opens: as soon as a control at or
/// below this object can take the focus (the object is shown, or a panel over it goes away), the control
/// that last had the focus in the group takes it again, or else the group's first control. Put one on every
/// menu and panel, so that Enter works at once and the player always sees where the focus is.
/// </summary>
public sealed class UIFocusGroup : Behaviour
{
    private UISelectable? _last;
    private bool _open;

    /// <inheritdoc />
    protected internal override void LateUpdate()
    {
        var ui = UISystem.Of(Runtime);
        if (ui.Focused is { } focused && UISystem.IsUnder(focused.Transform, Transform))
            _last = focused;
        var first = ui.FirstFocusableUnder(Transform);
        var open = first is not null;
        if (open && !_open)
            ui.SetFocus(_last is not null && !_last.IsDestroyed && ui.CanFocus(_last) ? _last : first);
        _open = open;
    }

    /// <inheritdoc />
    protected internal override void OnDisable() => _open = false;
}
