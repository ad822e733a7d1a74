using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A control drawn on a canvas: the object's <see cref="UIRect"/> (or its parent's rectangle) places it.
/// Controls that take the pointer override the pointer hooks; the <see cref="UISystem"/> calls them.
/// </summary>
public abstract class UIElement : Behaviour, Animation.IAnimatable
{
    private UISystem? _system;

    /// <summary>The tint of the control; its alpha is multiplied by the canvas groups above.</summary>
    public Color Color = Color.White;

    /// <summary>Animations set "color.r", "color.g", "color.b" and "color.a" of the tint.</summary>
    public virtual void SetAnimatedFloat(string property, float value) => Color = Color.WithNamedChannel(property, value);

    /// <summary>The interaction service of this control's runtime.</summary>
    public UISystem Interaction => _system ??= UISystem.Of(Runtime);

    /// <summary>Whether the control is drawn and hit at all this frame (on-screen controls hide themselves).</summary>
    public virtual bool IsShown => true;

    /// <summary>Whether the control catches the pointer, hiding what lies beneath it.</summary>
    public virtual bool IsRaycastTarget => true;

    /// <summary>Whether the control itself handles pointer presses (otherwise a press goes to the nearest parent that does).</summary>
    public virtual bool HandlesPointer => false;

    internal virtual void PointerDown(Vector2 point, LayoutRect rect) { }

    internal virtual void PointerDrag(Vector2 point, LayoutRect rect) { }

    internal virtual void PointerUp(Vector2 point, LayoutRect rect, bool over) { }

    internal virtual void PointerCancel() { }
}
