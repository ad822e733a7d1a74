namespace Engine.Input;

/// <summary>What a control of the virtual input is: an axis with a value, or a button that is held or not.</summary>
public enum InputControlKind
{
    /// <summary>A value from -1 to 1 (or 0 to 1 for a trigger-like control).</summary>
    Axis,

    /// <summary>Held or not, with went-down and went-up edges.</summary>
    Button,
}
