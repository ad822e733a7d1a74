using Engine;
using Engine.Input;
using Raylib_cs;

namespace Desktop.Input;

/// <summary>
/// Reads the keyboard, the first gamepad, the mouse and touch through Raylib into the virtual input's
/// device values, once a frame before the frame reads them, as the game's bindings say. An axis takes the
/// sum of its held keys and buttons or the strongest gamepad axis, whichever is larger; a button is held
/// while any of its keys or buttons is. The pointer is the first touch, else the left mouse button.
/// </summary>
public sealed class DesktopInput
{
    private const int Gamepad = 0;

    private readonly Control[] _controls;
    private readonly Binding[] _bindings;
    private readonly float _deadZone;

    private sealed class Control(string name, InputControlKind kind)
    {
        public readonly string Name = name;
        public readonly InputControlKind Kind = kind;
        public float Digital;
        public float Analog;
        public bool Held;
    }

    private sealed class Binding(Control control, float value, KeyboardKey[] keys, GamepadButton[] buttons, GamepadAxis[] axes)
    {
        public readonly Control Control = control;
        public readonly float Value = value;
        public readonly KeyboardKey[] Keys = keys;
        public readonly GamepadButton[] Buttons = buttons;
        public readonly GamepadAxis[] Axes = axes;
    }

    /// <summary>Prepares the devices for a set of bindings; key names the backend does not know are logged as warnings, naming the settings file, and left out.</summary>
    public DesktopInput(InputBindings bindings, Log log, string settingsFile)
    {
        _controls = bindings.Controls.Select(c => new Control(c.Key, c.Value)).ToArray();
        var list = new List<Binding>();
        foreach (var b in bindings.Bindings)
        {
            var control = Array.Find(_controls, c => c.Name == b.Control);
            if (control is null)
                continue;
            list.Add(b.Axes
                ? new Binding(control, b.Value, [], [], Axes(b.Gamepad))
                : new Binding(control, b.Value, Keys(b.Keyboard, "keyboard." + b.Name, log, settingsFile), Buttons(b.Gamepad), []));
        }
        _bindings = list.ToArray();
        _deadZone = bindings.DeadZone;
    }

    /// <summary>Prepares the devices for the runtime's bindings (read when it was built).</summary>
    public static DesktopInput Create(Runtime runtime)
    {
        var bindings = runtime.Settings.Input;
        Engine.UI.UISystem.Of(runtime).ForceOnScreenControls = bindings.ShowOnScreenControls;
        return new DesktopInput(bindings, runtime.Log, Path.Combine(runtime.Device.DataDirectory, InputBindings.FileName));
    }

    /// <summary>Sets the virtual input's device values from the devices' current state.</summary>
    public void Poll(VirtualInput input)
    {
        var pad = Raylib.IsGamepadAvailable(Gamepad);
        foreach (var c in _controls)
        {
            c.Digital = 0f;
            c.Analog = 0f;
            c.Held = false;
        }
        foreach (var b in _bindings)
        {
            var pressed = AnyKey(b.Keys) || (pad && AnyButton(b.Buttons));
            if (b.Control.Kind == InputControlKind.Button)
            {
                b.Control.Held |= pressed;
                continue;
            }
            if (pressed)
                b.Control.Digital += b.Value;
            if (pad)
                foreach (var axis in b.Axes)
                    b.Control.Analog = Stronger(b.Control.Analog, AxisValue(axis) * b.Value);
        }
        foreach (var c in _controls)
        {
            if (c.Kind == InputControlKind.Button)
                input.SetButton(c.Name, c.Held);
            else
                input.SetAxis(c.Name, Stronger(Math.Clamp(c.Digital, -1f, 1f), c.Analog));
        }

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
    public bool InUse()
    {
        if (Raylib.GetTouchPointCount() > 0 || Raylib.IsMouseButtonDown(MouseButton.Left))
            return true;
        var pad = Raylib.IsGamepadAvailable(Gamepad);
        foreach (var b in _bindings)
        {
            if (AnyKey(b.Keys) || (pad && AnyButton(b.Buttons)))
                return true;
            if (pad)
                foreach (var axis in b.Axes)
                    if (AxisValue(axis) != 0f)
                        return true;
        }
        return false;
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

    // The settings have already checked gamepad names against the lists this maps.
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
