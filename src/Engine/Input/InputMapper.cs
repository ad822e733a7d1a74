namespace Engine.Input;

/// <summary>
/// Turns the keyboard and gamepad into the virtual input's device values, as a set of bindings says: an axis
/// takes the sum of its held keys and buttons or the strongest gamepad axis, whichever is larger; a button is
/// held while any of its keys or buttons is (a fixed binding's keys always count). It binds again whenever
/// the bindings change (a remap), and hands on the key and button that went down, for a menu waiting for one.
/// </summary>
public sealed class InputMapper
{
    private readonly InputBindings _bindings;
    private readonly IInputDevices _devices;
    private readonly Log _log;
    private readonly string _settingsFile;
    private Control[] _controls = [];
    private Binding[] _mapped = [];
    private float _deadZone;

    private sealed class Control(string name, InputControlKind kind)
    {
        public readonly string Name = name;
        public readonly InputControlKind Kind = kind;
        public float Digital;
        public float Analog;
        public bool Held;
    }

    private sealed class Binding(Control control, float value, int[] keys, int[] buttons, int[] axes)
    {
        public readonly Control Control = control;
        public readonly float Value = value;
        public readonly int[] Keys = keys;
        public readonly int[] Buttons = buttons;
        public readonly int[] Axes = axes;
    }

    /// <summary>Binds the devices as the bindings say; key names the backend does not know are logged as warnings naming the settings file, and left out.</summary>
    public InputMapper(InputBindings bindings, IInputDevices devices, Log log, string settingsFile)
    {
        _bindings = bindings;
        _devices = devices;
        _log = log;
        _settingsFile = settingsFile;
        Bind();
        bindings.Changed += Bind;
    }

    private void Bind()
    {
        _controls = _bindings.Controls.Select(c => new Control(c.Key, c.Value)).ToArray();
        var list = new List<Binding>();
        foreach (var b in _bindings.Bindings)
        {
            var control = Array.Find(_controls, c => c.Name == b.Control);
            if (control is null)
                continue;
            list.Add(b.Axes
                ? new Binding(control, b.Value, [], [], Codes(b.Gamepad, _devices.TryAxis, null))
                : new Binding(control, b.Value, Codes(b.Keyboard.Union(b.AlwaysKeyboard), _devices.TryKey, "keyboard." + b.Name),
                    Codes(b.Gamepad.Union(b.AlwaysGamepad), _devices.TryButton, null), []));
        }
        _mapped = list.ToArray();
        _deadZone = _bindings.DeadZone;
    }

    private delegate bool Lookup(string name, out int code);

    // The settings have already checked gamepad names; only key names depend on the backend.
    private int[] Codes(IEnumerable<string> names, Lookup lookup, string? field)
    {
        var codes = new List<int>();
        foreach (var name in names)
        {
            if (lookup(name, out var code))
                codes.Add(code);
            else if (field is not null)
                _log.Warning($"Input settings {_settingsFile}: {field}: unknown key '{name}'; it is left out.");
        }
        return codes.ToArray();
    }

    /// <summary>Sets the virtual input's device values from the devices' current state.</summary>
    public void Poll(VirtualInput input)
    {
        var pad = _devices.GamepadAvailable;
        foreach (var c in _controls)
        {
            c.Digital = 0f;
            c.Analog = 0f;
            c.Held = false;
        }
        foreach (var b in _mapped)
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
        input.SetPressed(_devices.PressedKey(), pad ? _devices.PressedButton() : null);
    }

    /// <summary>True while any bound key or gamepad button is held or a bound stick or trigger is out of its dead zone.</summary>
    public bool InUse()
    {
        var pad = _devices.GamepadAvailable;
        foreach (var b in _mapped)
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

    private float AxisValue(int axis)
    {
        var v = _devices.Axis(axis);
        return MathF.Abs(v) <= _deadZone ? 0f : v;
    }

    private static float Stronger(float a, float b) => MathF.Abs(b) > MathF.Abs(a) ? b : a;

    private bool AnyKey(int[] keys)
    {
        foreach (var k in keys)
            if (_devices.KeyDown(k))
                return true;
        return false;
    }

    private bool AnyButton(int[] buttons)
    {
        foreach (var b in buttons)
            if (_devices.ButtonDown(b))
                return true;
        return false;
    }
}
