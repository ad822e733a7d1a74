namespace Game.Comfort;

/// <summary>Short names of keys and gamepad buttons for the controls page ("LCTRL", "(A)").</summary>
public static class KeyLabels
{
    /// <summary>A key's short name.</summary>
    public static string Key(string name) => name switch
    {
        "LeftControl" => "LCTRL",
        "RightControl" => "RCTRL",
        "LeftShift" => "LSHIFT",
        "RightShift" => "RSHIFT",
        "LeftAlt" => "LALT",
        "RightAlt" => "RALT",
        "Escape" => "ESC",
        "Backspace" => "BKSP",
        "KpEnter" => "KP ENTER",
        "PageUp" => "PG UP",
        "PageDown" => "PG DN",
        _ => name.ToUpperInvariant(),
    };

    /// <summary>A gamepad button's short name, as the pads of this kind print them.</summary>
    public static string Button(string name) => name switch
    {
        "South" => "(A)",
        "East" => "(B)",
        "West" => "(X)",
        "North" => "(Y)",
        "DPadUp" => "D-UP",
        "DPadDown" => "D-DN",
        "DPadLeft" => "D-LT",
        "DPadRight" => "D-RT",
        "LeftShoulder" => "LB",
        "RightShoulder" => "RB",
        "LeftTrigger" => "LT",
        "RightTrigger" => "RT",
        "LeftStick" => "LS",
        "RightStick" => "RS",
        _ => name.ToUpperInvariant(),
    };

    /// <summary>What a line shows for its keys or buttons: the first, and how many more; a dash for none.</summary>
    public static string List(IReadOnlyList<string> names, Func<string, string> label) => names.Count switch
    {
        0 => "-",
        1 => label(names[0]),
        _ => label(names[0]) + " +" + (names.Count - 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
    };
}
