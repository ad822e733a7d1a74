using Raylib_cs;

namespace Desktop.Input;

/// <summary>Maps the control names of the input settings to Raylib's keys, gamepad buttons and axes.</summary>
public static class RaylibInputNames
{
    /// <summary>The Raylib key of a key name such as "Space" or "LeftControl"; false for an unknown name.</summary>
    public static bool TryKey(string name, out KeyboardKey key) =>
        Enum.TryParse(name, ignoreCase: false, out key) && key != KeyboardKey.Null && Enum.IsDefined(key) && !char.IsDigit(name[0]);

    /// <summary>The settings' name of a Raylib key, or null for none.</summary>
    public static string? KeyName(KeyboardKey key) =>
        key != KeyboardKey.Null && Enum.IsDefined(key) && Enum.GetName(key) is { } name && TryKey(name, out _) ? name : null;

    /// <summary>The settings' name of a Raylib gamepad button, or null for none.</summary>
    public static string? ButtonName(GamepadButton button)
    {
        foreach (var name in Engine.Input.InputBindings.GamepadButtonNames)
            if (TryButton(name, out var b) && b == button)
                return name;
        return null;
    }

    /// <summary>The Raylib button of a gamepad button name such as "South"; false for an unknown name.</summary>
    public static bool TryButton(string name, out GamepadButton button)
    {
        button = name switch
        {
            "South" => GamepadButton.RightFaceDown,
            "East" => GamepadButton.RightFaceRight,
            "West" => GamepadButton.RightFaceLeft,
            "North" => GamepadButton.RightFaceUp,
            "DPadUp" => GamepadButton.LeftFaceUp,
            "DPadDown" => GamepadButton.LeftFaceDown,
            "DPadLeft" => GamepadButton.LeftFaceLeft,
            "DPadRight" => GamepadButton.LeftFaceRight,
            "LeftShoulder" => GamepadButton.LeftTrigger1,
            "RightShoulder" => GamepadButton.RightTrigger1,
            "LeftTrigger" => GamepadButton.LeftTrigger2,
            "RightTrigger" => GamepadButton.RightTrigger2,
            "Select" => GamepadButton.MiddleLeft,
            "Start" => GamepadButton.MiddleRight,
            "Home" => GamepadButton.Middle,
            "LeftStick" => GamepadButton.LeftThumb,
            "RightStick" => GamepadButton.RightThumb,
            _ => GamepadButton.Unknown,
        };
        return button != GamepadButton.Unknown;
    }

    /// <summary>The Raylib axis of a gamepad axis name such as "LeftStickX"; false for an unknown name.</summary>
    public static bool TryAxis(string name, out GamepadAxis axis)
    {
        switch (name)
        {
            case "LeftStickX": axis = GamepadAxis.LeftX; return true;
            case "LeftStickY": axis = GamepadAxis.LeftY; return true;
            case "RightStickX": axis = GamepadAxis.RightX; return true;
            case "RightStickY": axis = GamepadAxis.RightY; return true;
            case "LeftTrigger": axis = GamepadAxis.LeftTrigger; return true;
            case "RightTrigger": axis = GamepadAxis.RightTrigger; return true;
            default: axis = default; return false;
        }
    }
}
