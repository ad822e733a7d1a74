using Engine;
using Engine.Input;
using Raylib_cs;

namespace Desktop.Input;

/// <summary>
/// Reads the keyboard, the first gamepad, the mouse and touch through Raylib into the virtual input's
/// device values, once a frame before the frame reads them. Keyboard and gamepad together give each axis
/// the value of larger magnitude; the pointer is the first touch, else the left mouse button.
/// </summary>
public sealed class DesktopInput
{
    private const int Gamepad = 0;

    private readonly KeyboardKey[] _leftKeys, _rightKeys, _jumpKeys, _fireKeys, _escapeKeys;
    private readonly GamepadButton[] _leftButtons, _rightButtons, _jumpButtons, _fireButtons, _escapeButtons;
    private readonly GamepadAxis[] _horizontalAxes, _fireAxes;
    private readonly float _deadZone;

    /// <summary>Prepares the devices for a set of bindings; names the backend does not know are logged as warnings, naming the settings file, and left out.</summary>
    public DesktopInput(InputBindings bindings, Log log, string settingsFile)
    {
        _leftKeys = Keys(bindings.LeftKeys, "keyboard.left", log, settingsFile);
        _rightKeys = Keys(bindings.RightKeys, "keyboard.right", log, settingsFile);
        _jumpKeys = Keys(bindings.JumpKeys, "keyboard.jump", log, settingsFile);
        _fireKeys = Keys(bindings.FireKeys, "keyboard.fire", log, settingsFile);
        _escapeKeys = Keys(bindings.EscapeKeys, "keyboard.escape", log, settingsFile);
        _leftButtons = Buttons(bindings.LeftButtons);
        _rightButtons = Buttons(bindings.RightButtons);
        _jumpButtons = Buttons(bindings.JumpButtons);
        _fireButtons = Buttons(bindings.FireButtons);
        _escapeButtons = Buttons(bindings.EscapeButtons);
        _horizontalAxes = Axes(bindings.HorizontalAxes);
        _fireAxes = Axes(bindings.FireAxes);
        _deadZone = bindings.DeadZone;
    }

    /// <summary>Loads the bindings from the runtime's data directory (writing the defaults when missing) and prepares the devices.</summary>
    public static DesktopInput Create(Runtime runtime)
    {
        var bindings = InputBindings.Load(runtime.Device.DataDirectory, runtime.Log);
        Engine.UI.UISystem.Of(runtime).ForceOnScreenControls = bindings.ShowOnScreenControls;
        return new DesktopInput(bindings, runtime.Log, Path.Combine(runtime.Device.DataDirectory, InputBindings.FileName));
    }

    /// <summary>Sets the virtual input's device values from the devices' current state.</summary>
    public void Poll(VirtualInput input)
    {
        var pad = Raylib.IsGamepadAvailable(Gamepad);

        var horizontal = (AnyKey(_rightKeys) ? 1f : 0f) - (AnyKey(_leftKeys) ? 1f : 0f);
        if (pad)
        {
            var digital = (AnyButton(_rightButtons) ? 1f : 0f) - (AnyButton(_leftButtons) ? 1f : 0f);
            horizontal = Stronger(horizontal, digital);
            foreach (var axis in _horizontalAxes)
                horizontal = Stronger(horizontal, AxisValue(axis));
        }
        input.SetAxis("Horizontal", horizontal);

        var fire = AnyKey(_fireKeys) || (pad && AnyButton(_fireButtons)) ? 1f : 0f;
        if (pad)
            foreach (var axis in _fireAxes)
                fire = MathF.Max(fire, AxisValue(axis));
        input.SetAxis("Fire", fire);

        input.SetButton("Jump", AnyKey(_jumpKeys) || (pad && AnyButton(_jumpButtons)));
        input.SetButton("Escape", AnyKey(_escapeKeys) || (pad && AnyButton(_escapeButtons)));

        // Menu focus: arrows, d-pad or left stick move it (+1 right and up); Enter or the south button presses;
        // the escape keys or the east button step back.
        var navX = (Raylib.IsKeyDown(KeyboardKey.Right) ? 1f : 0f) - (Raylib.IsKeyDown(KeyboardKey.Left) ? 1f : 0f);
        var navY = (Raylib.IsKeyDown(KeyboardKey.Up) ? 1f : 0f) - (Raylib.IsKeyDown(KeyboardKey.Down) ? 1f : 0f);
        var submit = Raylib.IsKeyDown(KeyboardKey.Enter) || Raylib.IsKeyDown(KeyboardKey.KpEnter);
        var cancel = AnyKey(_escapeKeys);
        if (pad)
        {
            navX = Stronger(navX, (Raylib.IsGamepadButtonDown(Gamepad, GamepadButton.LeftFaceRight) ? 1f : 0f) - (Raylib.IsGamepadButtonDown(Gamepad, GamepadButton.LeftFaceLeft) ? 1f : 0f));
            navY = Stronger(navY, (Raylib.IsGamepadButtonDown(Gamepad, GamepadButton.LeftFaceUp) ? 1f : 0f) - (Raylib.IsGamepadButtonDown(Gamepad, GamepadButton.LeftFaceDown) ? 1f : 0f));
            navX = Stronger(navX, AxisValue(GamepadAxis.LeftX));
            // The stick's y grows downwards; the focus's grows upwards.
            navY = Stronger(navY, -AxisValue(GamepadAxis.LeftY));
            submit |= Raylib.IsGamepadButtonDown(Gamepad, GamepadButton.RightFaceDown);
            cancel |= Raylib.IsGamepadButtonDown(Gamepad, GamepadButton.RightFaceRight);
        }
        input.SetAxis("NavigateX", navX);
        input.SetAxis("NavigateY", navY);
        input.SetButton("Submit", submit);
        input.SetButton("Cancel", cancel);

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

    private float AxisValue(GamepadAxis axis)
    {
        var v = Raylib.GetGamepadAxisMovement(Gamepad, axis);
        // Triggers rest at -1 in Raylib; the game wants 0 released, 1 pressed.
        if (axis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger)
            v = (v + 1f) * 0.5f;
        return MathF.Abs(v) <= _deadZone ? 0f : v;
    }

    private static float Stronger(float a, float b) => MathF.Abs(b) > MathF.Abs(a) ? b : a;

    private static bool AnyKey(KeyboardKey[] keys)
    {
        foreach (var k in keys)
            if (Raylib.IsKeyDown(k))
                return true;
        return false;
    }

    private static bool AnyButton(GamepadButton[] buttons)
    {
        foreach (var b in buttons)
            if (Raylib.IsGamepadButtonDown(Gamepad, b))
                return true;
        return false;
    }

    private static KeyboardKey[] Keys(List<string> names, string field, Log log, string settingsFile)
    {
        var keys = new List<KeyboardKey>();
        foreach (var name in names)
        {
            if (RaylibInputNames.TryKey(name, out var key))
                keys.Add(key);
            else
                log.Warning($"Input settings {settingsFile}: {field}: unknown key '{name}'; it is left out.");
        }
        return keys.ToArray();
    }

    // The settings parser has already checked gamepad names against the list this maps.
    private static GamepadButton[] Buttons(List<string> names)
    {
        var buttons = new List<GamepadButton>();
        foreach (var name in names)
            if (RaylibInputNames.TryButton(name, out var b))
                buttons.Add(b);
        return buttons.ToArray();
    }

    private static GamepadAxis[] Axes(List<string> names)
    {
        var axes = new List<GamepadAxis>();
        foreach (var name in names)
            if (RaylibInputNames.TryAxis(name, out var a))
                axes.Add(a);
        return axes.ToArray();
    }
}
