using Engine;
using Engine.Input;
using Raylib_cs;

namespace Desktop.Input;

/// <summary>
/// The keyboard, the first gamepad, the mouse and touch through Raylib: the game's bindings map the keyboard
/// and gamepad into the virtual input (<see cref="InputMapper"/>), once a frame before the frame reads them;
/// the pointer is the first touch, else the left mouse button.
/// </summary>
public sealed class DesktopInput : IInputDevices
{
    private const int Gamepad = 0;

    private readonly InputMapper _mapper;

    /// <summary>Prepares the devices for a set of bindings; key names Raylib does not know are logged as warnings, naming the settings file, and left out.</summary>
    public DesktopInput(InputBindings bindings, Log log, string settingsFile) => _mapper = new InputMapper(bindings, this, log, settingsFile);

    /// <summary>Prepares the devices for the runtime's bindings (read when it was built, and changed by remapping).</summary>
    public static DesktopInput Create(Runtime runtime)
    {
        var bindings = runtime.Settings.Input;
        Engine.UI.UISystem.Of(runtime).ForceOnScreenControls = bindings.ShowOnScreenControls;
        return new DesktopInput(bindings, runtime.Log, Path.Combine(runtime.Device.DataDirectory, InputBindings.FileName));
    }

    /// <summary>Sets the virtual input's device values from the devices' current state.</summary>
    public void Poll(VirtualInput input)
    {
        _mapper.Poll(input);
        if (Raylib.GetTouchPointCount() > 0)
        {
            input.TouchUsed = true;
            input.Pointer.SetRaw(true, Viewport.WindowToLogical(Raylib.GetTouchPosition(0)));
        }
        else
        {
            input.Pointer.SetRaw(Raylib.IsMouseButtonDown(MouseButton.Left), Viewport.WindowToLogical(Raylib.GetMousePosition()));
        }
    }

    /// <summary>True while a person uses a device: a bound key or button held, a stick moved, the mouse or a touch down.</summary>
    public bool InUse() =>
        Raylib.GetTouchPointCount() > 0 || Raylib.IsMouseButtonDown(MouseButton.Left) || _mapper.InUse();

    /// <inheritdoc/>
    public bool TryKey(string name, out int code)
    {
        var known = RaylibInputNames.TryKey(name, out var key);
        code = (int)key;
        return known;
    }

    /// <inheritdoc/>
    public bool TryButton(string name, out int code)
    {
        var known = RaylibInputNames.TryButton(name, out var button);
        code = (int)button;
        return known;
    }

    /// <inheritdoc/>
    public bool TryAxis(string name, out int code)
    {
        var known = RaylibInputNames.TryAxis(name, out var axis);
        code = (int)axis;
        return known;
    }

    /// <inheritdoc/>
    public bool GamepadAvailable => Raylib.IsGamepadAvailable(Gamepad);

    /// <inheritdoc/>
    public bool KeyDown(int key) => Raylib.IsKeyDown((KeyboardKey)key) && !(IsEnter((KeyboardKey)key) && AltDown());

    /// <summary>True in the frame F11 or Alt+Enter went down: the window's full-screen switch, which the game never sees.</summary>
    public static bool FullScreenKeyPressed() =>
        Raylib.IsKeyPressed(KeyboardKey.F11) || (AltDown() && (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)));

    private static bool AltDown() => Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);

    private static bool IsEnter(KeyboardKey key) => key is KeyboardKey.Enter or KeyboardKey.KpEnter;

    /// <inheritdoc/>
    public bool ButtonDown(int button) => Raylib.IsGamepadButtonDown(Gamepad, (GamepadButton)button);

    /// <inheritdoc/>
    public float Axis(int axis)
    {
        var a = (GamepadAxis)axis;
        var v = Raylib.GetGamepadAxisMovement(Gamepad, a);
        // Triggers rest at -1 in Raylib; the game wants 0 released, 1 pressed.
        return a is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger ? (v + 1f) * 0.5f : v;
    }

    /// <inheritdoc/>
    public string? PressedKey()
    {
        // Raylib queues the keys of a frame; the first one is the one pressed.
        var key = (KeyboardKey)Raylib.GetKeyPressed();
        string? name = null;
        for (; key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            // The window's own keys (F11, Alt+Enter) are never bound.
            if (key == KeyboardKey.F11 || (IsEnter(key) && AltDown()))
                continue;
            name ??= RaylibInputNames.KeyName(key);
        }
        return name;
    }

    /// <inheritdoc/>
    public string? PressedButton() => RaylibInputNames.ButtonName((GamepadButton)Raylib.GetGamepadButtonPressed());
}
