namespace Engine.Input;

/// <summary>
/// The keyboard and first gamepad as a backend reads them, behind the names the input settings use: the
/// backend gives each name a code of its own and answers for codes, so <see cref="InputMapper"/> can bind
/// them without knowing the backend.
/// </summary>
public interface IInputDevices
{
    /// <summary>The code of a key name such as "Space" or "LeftControl"; false for a name the backend does not know.</summary>
    bool TryKey(string name, out int code);

    /// <summary>The code of a gamepad button name (<see cref="InputBindings.GamepadButtonNames"/>).</summary>
    bool TryButton(string name, out int code);

    /// <summary>The code of a gamepad axis name (<see cref="InputBindings.GamepadAxisNames"/>).</summary>
    bool TryAxis(string name, out int code);

    /// <summary>Whether a gamepad is connected now.</summary>
    bool GamepadAvailable { get; }

    /// <summary>Whether a key is held now.</summary>
    bool KeyDown(int key);

    /// <summary>Whether a gamepad button is held now.</summary>
    bool ButtonDown(int button);

    /// <summary>A gamepad axis now: sticks from -1 to 1, triggers from 0 (released) to 1.</summary>
    float Axis(int axis);

    /// <summary>The name of a key that went down since the last call, or null; called once a frame.</summary>
    string? PressedKey();

    /// <summary>The name of a gamepad button that went down since the last call, or null; called once a frame.</summary>
    string? PressedButton();
}
