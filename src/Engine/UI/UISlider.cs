using System.Numerics;
using Engine.Data;

namespace Engine.UI;

/// <summary>
/// A horizontal slider from <see cref="MinValue"/> (left) to <see cref="MaxValue"/> (right): dragged by the
/// pointer, stepped by left and right while focused (with whole numbers by a twentieth of the range, at least 1;
/// else by a tenth of the range).
/// Its value is kept in range and, with <see cref="WholeNumbers"/>, rounded; every change calls the bound operations.
/// </summary>
public sealed class UISlider : UISelectable, IDataCheck
{
    private float _min;
    private float _max = 1f;
    private bool _whole;
    private float _value;

    /// <summary>The operations called with the new value whenever it changes.</summary>
    public List<UIEvent> OnValueChanged = new();

    /// <summary>Colour of the filled part of the track.</summary>
    public Color FillColor = new(0.2f, 0.9f, 1f);

    /// <summary>Colour of the handle.</summary>
    public Color HandleColor = Color.White;

    /// <summary>The value at the left end.</summary>
    [SceneData]
    public float MinValue
    {
        get => _min;
        set { _min = value; Reapply(); }
    }

    /// <summary>The value at the right end.</summary>
    [SceneData]
    public float MaxValue
    {
        get => _max;
        set { _max = value; Reapply(); }
    }

    /// <summary>Whether the value is always a whole number.</summary>
    [SceneData]
    public bool WholeNumbers
    {
        get => _whole;
        set { _whole = value; Reapply(); }
    }

    /// <summary>The value; setting it clamps (and rounds) it and, if it changed, calls <see cref="OnValueChanged"/>.</summary>
    [SceneData]
    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>Where the value lies between the ends, from 0 to 1.</summary>
    public float NormalizedValue => _max == _min ? 0f : Math.Clamp((_value - _min) / (_max - _min), 0f, 1f);

    /// <summary>Sets the value (clamped and rounded) without calling the bound operations.</summary>
    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    private void Set(float value, bool notify)
    {
        // Scene data may set the value before the range: keep it raw until the slider is created.
        if (!Created)
        {
            _value = value;
            return;
        }
        var v = Normalize(value);
        if (v == _value)
            return;
        _value = v;
        if (notify)
            UIEvent.InvokeAll(OnValueChanged, this, v);
    }

    private float Normalize(float value)
    {
        var lo = MathF.Min(_min, _max);
        var hi = MathF.Max(_min, _max);
        var v = Math.Clamp(value, lo, hi);
        return _whole ? MathF.Round(v) : v;
    }

    private void Reapply()
    {
        if (Created)
            Set(_value, notify: true);
    }

    /// <inheritdoc />
    protected internal override void OnCreate()
    {
        _value = Normalize(_value);
        UIEvent.BindAll(OnValueChanged, this, UIEventValue.Float);
    }

    internal override void PointerDown(Vector2 point, LayoutRect rect) => Drag(point, rect);

    internal override void PointerDrag(Vector2 point, LayoutRect rect) => Drag(point, rect);

    private void Drag(Vector2 point, LayoutRect rect)
    {
        if (rect.Width <= 0f)
            return;
        var t = Math.Clamp((point.X - rect.X) / rect.Width, 0f, 1f);
        Value = _min + (_max - _min) * t;
    }

    internal override bool Step(int direction)
    {
        // A twentieth of a long whole-number range (a volume of 0 to 100 goes in fives), one of a short one.
        var range = MathF.Abs(_max - _min);
        var step = _whole ? MathF.Max(1f, MathF.Round(range / 20f, MidpointRounding.AwayFromZero)) : range * 0.1f;
        Value = _value + MathF.Sign(_max - _min) * direction * step;
        return true;
    }

    /// <summary>Finds the methods of its events as its scene loads, so a missing one fails the load.</summary>
    void IDataCheck.Check(DataCheck check) => UIEvent.CheckAll(OnValueChanged, this, UIEventValue.Float, nameof(OnValueChanged), check);
}
