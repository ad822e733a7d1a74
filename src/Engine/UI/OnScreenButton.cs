using System.Numerics;
using Engine.Data;

namespace Engine.UI;

/// <summary>An on-screen button: while the pointer holds it, its button is held, or its axis reads 1.</summary>
public sealed class OnScreenButton : OnScreenControl
{
    /// <summary>The virtual button or axis it feeds.</summary>
    [Required]
    public string Control = "";

    /// <summary>Whether <see cref="Control"/> names an axis (set to 0 or 1) rather than a button.</summary>
    public bool Axis;

    /// <summary>The label drawn on it.</summary>
    public string Label = "";

    internal override void PointerDown(Vector2 point, LayoutRect rect)
    {
        if (Axis)
            Input.SetAxis(Control, 1f, SourceName);
        else
            Input.SetButton(Control, true, SourceName);
    }

    /// <inheritdoc />
    protected override void Release()
    {
        Input.ReleaseSource(SourceName);
    }
}
