namespace Engine.Input;

/// <summary>
/// The game's view of its controls: named axes ("Horizontal" from -1 to 1, "Fire" from 0 to 1), named
/// buttons ("Jump") with went-down, held and went-up, the primary pointer and the escape key. Devices and
/// on-screen controls set raw values; <see cref="Read"/> turns them into this frame's state once per frame.
/// </summary>
public sealed class VirtualInput
{
    private readonly Dictionary<string, float> _rawAxes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _axes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ButtonState> _buttons = new(StringComparer.Ordinal);
    private readonly List<string> _buttonNames = new();

    private sealed class ButtonState
    {
        public bool RawHeld;
        public bool Held;
        public bool WentDown;
        public bool WentUp;
    }

    /// <summary>Makes the input with the game's axes and buttons at rest.</summary>
    public VirtualInput()
    {
        _rawAxes["Horizontal"] = 0f;
        _rawAxes["Fire"] = 0f;
        Button("Jump");
        Button("Escape");
    }

    /// <summary>The primary pointer.</summary>
    public Pointer Pointer { get; } = new();

    /// <summary>True in the frame the escape key (or the gamepad's Start) went down.</summary>
    public bool EscapeDown => GetButtonDown("Escape");

    /// <summary>This frame's value of a named axis; 0 for an axis nobody sets.</summary>
    public float GetAxis(string name) => _axes.TryGetValue(name, out var v) ? v : 0f;

    /// <summary>True while a named button is held.</summary>
    public bool GetButton(string name) => _buttons.TryGetValue(name, out var b) && b.Held;

    /// <summary>True in the frame a named button went down.</summary>
    public bool GetButtonDown(string name) => _buttons.TryGetValue(name, out var b) && b.WentDown;

    /// <summary>True in the frame a named button went up.</summary>
    public bool GetButtonUp(string name) => _buttons.TryGetValue(name, out var b) && b.WentUp;

    /// <summary>Sets the raw value of an axis for the next frame (clamped to -1..1).</summary>
    public void SetAxis(string name, float value) => _rawAxes[name] = Math.Clamp(value, -1f, 1f);

    /// <summary>The raw value that the next frame will read for an axis.</summary>
    public float GetRawAxis(string name) => _rawAxes.TryGetValue(name, out var v) ? v : 0f;

    /// <summary>Sets whether a button is held for the next frame.</summary>
    public void SetButton(string name, bool held) => Button(name).RawHeld = held;

    /// <summary>Whether the next frame will read a button as held.</summary>
    public bool GetRawButton(string name) => _buttons.TryGetValue(name, out var b) && b.RawHeld;

    /// <summary>Turns the raw values into this frame's state; called once at the start of each frame.</summary>
    public void Read()
    {
        foreach (var (name, value) in _rawAxes)
            _axes[name] = value;
        foreach (var name in _buttonNames)
        {
            var b = _buttons[name];
            b.WentDown = b.RawHeld && !b.Held;
            b.WentUp = !b.RawHeld && b.Held;
            b.Held = b.RawHeld;
        }
        Pointer.Read();
    }

    private ButtonState Button(string name)
    {
        if (!_buttons.TryGetValue(name, out var b))
        {
            b = new ButtonState();
            _buttons[name] = b;
            _buttonNames.Add(name);
        }
        return b;
    }
}
