using System.Numerics;
using Engine.Data;

namespace Engine.UI;

/// <summary>
/// An on-screen horizontal stick: the pointer goes down on it and drags sideways; the axis reads the drag
/// from where it went down over <see cref="MovementRange"/>, from -1 to 1, and returns to 0 on release.
/// </summary>
public sealed class OnScreenStick : OnScreenControl
{
    private float _startX;

    /// <summary>The virtual axis it feeds.</summary>
    [Required]
    public string Axis = "";

    /// <summary>How far (canvas units) the knob travels to reach -1 or 1.</summary>
    public float MovementRange = 80f;

    /// <summary>The knob's offset from the stick's centre in canvas units, for drawing.</summary>
    public float KnobOffset { get; private set; }

    /// <summary>The value the stick gives its axis now.</summary>
    public float Value => MovementRange > 0f ? Math.Clamp(KnobOffset / MovementRange, -1f, 1f) : 0f;

    internal override void PointerDown(Vector2 point, LayoutRect rect)
    {
        _startX = point.X;
        Move(0f);
    }

    internal override void PointerDrag(Vector2 point, LayoutRect rect) => Move(point.X - _startX);

    private void Move(float dx)
    {
        KnobOffset = Math.Clamp(dx, -MovementRange, MovementRange);
        Input.SetAxis(Axis, Value, SourceName);
    }

    /// <inheritdoc />
    protected override void Release()
    {
        KnobOffset = 0f;
        Input.ReleaseSource(SourceName);
    }
}
