namespace Engine.Input;

/// <summary>
/// The game's view of its controls: named axes (from -1 to 1), named buttons with went-down, held and
/// went-up, the primary pointer and the escape key. The game declares its controls (<see cref="Declare"/>,
/// from its input settings); devices, input files and on-screen controls set raw values, and
/// <see cref="Read"/> turns them into this frame's state once per frame.
/// </summary>
/// <remarks>
/// Several sources may feed the same control. The device value (set without a source name: keyboard and
/// gamepad, or a played input file) is one contribution; every named source (an on-screen stick or button)
/// is another. An axis reads the contribution of the largest magnitude (the device value wins a tie), so a
/// stick pushed half way and a key held together give the key's full value and neither cancels the other.
/// A button is held while any contribution holds it. Raw getters and the input recorder see only the device
/// value, because the named sources are driven by the pointer, which is recorded on its own.
/// </remarks>
public sealed class VirtualInput
{
    private readonly Dictionary<string, AxisState> _axes = new(StringComparer.Ordinal);
    private readonly List<AxisState> _axisList = new();
    private readonly Dictionary<string, ButtonState> _buttons = new(StringComparer.Ordinal);
    private readonly List<ButtonState> _buttonList = new();
    private readonly List<string> _axisNames = new();
    private readonly List<string> _buttonNames = new();

    private sealed class AxisState
    {
        public float Raw;
        public float Value;
        public readonly List<string> Sources = new();
        public readonly List<float> SourceValues = new();
    }

    private sealed class ButtonState
    {
        public bool RawHeld;
        public bool Held;
        public bool WentDown;
        public bool WentUp;
        public readonly List<string> Sources = new();
        public readonly List<bool> SourceHeld = new();
    }

    /// <summary>Declares a control of the game (see <see cref="InputBindings"/>), so it starts at rest and input files and recordings may name it.</summary>
    internal void Declare(string name, InputControlKind kind)
    {
        if (kind == InputControlKind.Axis)
            Axis(name);
        else
            Button(name);
    }

    /// <summary>The names of the axes, in the order they were declared.</summary>
    internal IReadOnlyList<string> AxisNames => _axisNames;

    /// <summary>The names of the buttons, in the order they were declared.</summary>
    internal IReadOnlyList<string> ButtonNames => _buttonNames;

    /// <summary>True if an axis of this name exists (names are case-sensitive).</summary>
    internal bool HasAxis(string name) => _axes.ContainsKey(name);

    /// <summary>True if a button of this name exists (names are case-sensitive).</summary>
    internal bool HasButton(string name) => _buttons.ContainsKey(name);

    private string? _rawKey;
    private string? _rawButton;

    /// <summary>The name of the key that went down in this frame ("K", "Space"), or null: for a menu that waits for a key to bind.</summary>
    public string? KeyPressed { get; private set; }

    /// <summary>The name of the gamepad button that went down in this frame ("South", "Start"), or null.</summary>
    public string? ButtonPressed { get; private set; }

    /// <summary>Sets the key and gamepad button that went down, by name, for the next frame (the devices, or a test).</summary>
    public void SetPressed(string? key, string? button) => (_rawKey, _rawButton) = (key, button);

    /// <summary>The primary pointer.</summary>
    public Pointer Pointer { get; } = new();

    /// <summary>True once a touch screen has been used in this run; on-screen controls show themselves then.</summary>
    public bool TouchUsed { get; set; }

    /// <summary>True in the frame the button "Escape" went down: the escape key, the platform's back key.</summary>
    public bool EscapeDown => GetButtonDown("Escape");

    /// <summary>This frame's value of a named axis; 0 for an axis nobody sets.</summary>
    public float GetAxis(string name) => _axes.TryGetValue(name, out var a) ? a.Value : 0f;

    /// <summary>True while a named button is held.</summary>
    public bool GetButton(string name) => _buttons.TryGetValue(name, out var b) && b.Held;

    /// <summary>True in the frame a named button went down.</summary>
    public bool GetButtonDown(string name) => _buttons.TryGetValue(name, out var b) && b.WentDown;

    /// <summary>True in the frame a named button went up.</summary>
    internal bool GetButtonUp(string name) => _buttons.TryGetValue(name, out var b) && b.WentUp;

    /// <summary>Sets the device value of an axis for the next frame (clamped to -1..1).</summary>
    public void SetAxis(string name, float value) => Axis(name).Raw = Math.Clamp(value, -1f, 1f);

    /// <summary>Sets one named source's value of an axis for the next frame (clamped to -1..1); it lasts until changed.</summary>
    public void SetAxis(string name, float value, string source)
    {
        var a = Axis(name);
        var i = a.Sources.IndexOf(source);
        if (i < 0)
        {
            a.Sources.Add(source);
            a.SourceValues.Add(0f);
            i = a.Sources.Count - 1;
        }
        a.SourceValues[i] = Math.Clamp(value, -1f, 1f);
    }

    /// <summary>The device value that the next frame will read for an axis, without the named sources.</summary>
    internal float GetRawAxis(string name) => _axes.TryGetValue(name, out var a) ? a.Raw : 0f;

    /// <summary>Sets whether the devices hold a button for the next frame.</summary>
    public void SetButton(string name, bool held) => Button(name).RawHeld = held;

    /// <summary>Sets whether one named source holds a button for the next frame; it lasts until changed.</summary>
    public void SetButton(string name, bool held, string source)
    {
        var b = Button(name);
        var i = b.Sources.IndexOf(source);
        if (i < 0)
        {
            b.Sources.Add(source);
            b.SourceHeld.Add(false);
            i = b.Sources.Count - 1;
        }
        b.SourceHeld[i] = held;
    }

    /// <summary>Whether the devices will hold a button in the next frame, without the named sources.</summary>
    internal bool GetRawButton(string name) => _buttons.TryGetValue(name, out var b) && b.RawHeld;

    /// <summary>Puts every axis and button a named source feeds back at rest (a control hidden or destroyed).</summary>
    internal void ReleaseSource(string source)
    {
        foreach (var a in _axisList)
        {
            var i = a.Sources.IndexOf(source);
            if (i >= 0)
                a.SourceValues[i] = 0f;
        }
        foreach (var b in _buttonList)
        {
            var i = b.Sources.IndexOf(source);
            if (i >= 0)
                b.SourceHeld[i] = false;
        }
    }

    /// <summary>Turns the raw values into this frame's state; called once at the start of each frame.</summary>
    public void Read()
    {
        foreach (var a in _axisList)
        {
            var v = a.Raw;
            for (var i = 0; i < a.SourceValues.Count; i++)
                if (MathF.Abs(a.SourceValues[i]) > MathF.Abs(v))
                    v = a.SourceValues[i];
            a.Value = v;
        }
        foreach (var b in _buttonList)
        {
            var held = b.RawHeld;
            for (var i = 0; i < b.SourceHeld.Count && !held; i++)
                held = b.SourceHeld[i];
            b.WentDown = held && !b.Held;
            b.WentUp = !held && b.Held;
            b.Held = held;
        }
        (KeyPressed, ButtonPressed, _rawKey, _rawButton) = (_rawKey, _rawButton, null, null);
        Pointer.Read();
    }

    private AxisState Axis(string name)
    {
        if (!_axes.TryGetValue(name, out var a))
        {
            a = new AxisState();
            _axes[name] = a;
            _axisList.Add(a);
            _axisNames.Add(name);
        }
        return a;
    }

    private ButtonState Button(string name)
    {
        if (!_buttons.TryGetValue(name, out var b))
        {
            b = new ButtonState();
            _buttons[name] = b;
            _buttonList.Add(b);
            _buttonNames.Add(name);
        }
        return b;
    }
}
