namespace Engine.Animation;

/// <summary>Key values of one property over a clip's time, sampled linearly between keys (or held, for steps).</summary>
public sealed class AnimationCurve
{
    private readonly float[] _times;
    private readonly float[] _values;

    /// <summary>Makes a curve on a property of the object at a path below the animated one ("" for itself); key times ascend.</summary>
    public AnimationCurve(string path, string property, float[] times, float[] values, bool step)
    {
        if (times.Length == 0 || times.Length != values.Length)
            throw new ArgumentException("a curve needs as many values as times, and at least one");
        Path = path;
        Property = property;
        var dot = property.IndexOf('.');
        ComponentType = dot < 0 ? property : property[..dot];
        ComponentProperty = dot < 0 ? "" : property[(dot + 1)..];
        _times = times;
        _values = values;
        Step = step;
    }

    /// <summary>The path of the animated object below the machine's object, "" for the object itself.</summary>
    public string Path { get; }

    /// <summary>The property: position.x/y/z, scale.x/y/z, rotation, active, or Component.property.</summary>
    internal string Property { get; }

    /// <summary>For a Component.property curve, the component's type name (the property before its first dot).</summary>
    internal string ComponentType { get; }

    /// <summary>For a Component.property curve, the component's own property (after the first dot).</summary>
    internal string ComponentProperty { get; }

    /// <summary>Whether the value jumps at each key instead of moving between keys.</summary>
    public bool Step { get; }

    /// <summary>Whether the curve is a flashing effect (a jolt, a strobe), held at its first key while the player reduces flashing.</summary>
    public bool Flashing { get; init; }

    /// <summary>The time of the last key.</summary>
    public float Duration => _times[^1];

    /// <summary>The curve's value at a time; before the first key its value, after the last key its value.</summary>
    internal float Evaluate(float time)
    {
        if (time <= _times[0])
            return _values[0];
        var last = _times.Length - 1;
        if (time >= _times[last])
            return _values[last];
        var i = 1;
        while (_times[i] < time)
            i++;
        // time lies in (_times[i-1], _times[i]]
        if (Step)
            return time < _times[i] ? _values[i - 1] : _values[i];
        var span = _times[i] - _times[i - 1];
        var t = span > 0f ? (time - _times[i - 1]) / span : 1f;
        return _values[i - 1] + (_values[i] - _values[i - 1]) * t;
    }
}
