namespace Engine.Input;

/// <summary>
/// One named way into a control of the virtual input: keys and gamepad buttons that push an axis to
/// <see cref="Value"/> (or hold a button) while held, or gamepad axes that feed an axis scaled by it.
/// </summary>
public sealed class InputBinding
{
    /// <summary>Makes a binding of a control.</summary>
    public InputBinding(string name, string control, float value = 1f, bool axes = false)
    {
        Name = name;
        Control = control;
        Value = value;
        Axes = axes;
    }

    /// <summary>The name the input files use for it ("jump", "left", "fireAxis").</summary>
    public string Name { get; }

    /// <summary>The control it feeds ("Jump", "Horizontal").</summary>
    public string Control { get; }

    /// <summary>The axis value while a key or button is held, or the factor on a gamepad axis (-1 turns it round).</summary>
    public float Value { get; }

    /// <summary>True when the gamepad entries are axes (sticks, triggers) rather than buttons.</summary>
    public bool Axes { get; }

    /// <summary>Keys by the backend's names ("Space", "LeftControl", "A").</summary>
    public List<string> Keyboard { get; } = new();

    /// <summary>Gamepad buttons (<see cref="InputBindings.GamepadButtonNames"/>) or, for <see cref="Axes"/>, gamepad axes (<see cref="InputBindings.GamepadAxisNames"/>).</summary>
    public List<string> Gamepad { get; } = new();

    /// <summary>Keys that feed the control whatever the player binds (a fixed binding's defaults), so no binding can lock the player out.</summary>
    public List<string> AlwaysKeyboard { get; } = new();

    /// <summary>Gamepad buttons that feed the control whatever the player binds; see <see cref="AlwaysKeyboard"/>.</summary>
    public List<string> AlwaysGamepad { get; } = new();

    /// <summary>A copy that can be changed without touching this binding.</summary>
    public InputBinding Copy()
    {
        var c = new InputBinding(Name, Control, Value, Axes);
        c.Keyboard.AddRange(Keyboard);
        c.Gamepad.AddRange(Gamepad);
        c.AlwaysKeyboard.AddRange(AlwaysKeyboard);
        c.AlwaysGamepad.AddRange(AlwaysGamepad);
        return c;
    }
}
