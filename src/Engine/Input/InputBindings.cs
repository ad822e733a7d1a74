using System.Globalization;
using System.Text;
using Engine.Data;

namespace Engine.Input;

/// <summary>
/// The controls of the virtual input and the keys and gamepad controls that feed them. The game declares
/// both in its content ("settings/input.yaml": the controls, the dead zone and the named bindings with their
/// defaults); a player changes the bindings in "input.yaml" in the data directory, whose "keyboard" and
/// "gamepad" sections map a binding's name to a key name or a list of them. A binding left out of the
/// player's file keeps its default.
/// </summary>
/// <remarks>
/// <code>
/// controls: { Horizontal: axis, Jump: button }
/// deadZone: 0.2
/// bindings:
///   left:       { control: Horizontal, value: -1, keyboard: [Left, A], gamepad: [DPadLeft] }
///   right:      { control: Horizontal, keyboard: [Right, D], gamepad: [DPadRight] }
///   horizontal: { control: Horizontal, axes: true, gamepad: [LeftStickX] }
///   jump:       { control: Jump, keyboard: Space, gamepad: South }
/// </code>
/// Keys are named as the backend names them ("Space", "LeftControl", "A"); gamepad buttons and axes by the
/// names in <see cref="GamepadButtonNames"/> and <see cref="GamepadAxisNames"/>.
/// </remarks>
public sealed class InputBindings
{
    /// <summary>The player's bindings file in the data directory.</summary>
    public const string FileName = "input.yaml";

    /// <summary>The content file that declares the controls and their default bindings.</summary>
    public const string DefaultsPath = "settings/input.yaml";

    /// <summary>Gamepad buttons by position, so they mean the same on every make of pad.</summary>
    public static readonly IReadOnlyList<string> GamepadButtonNames = new[]
    {
        "South", "East", "West", "North", "DPadUp", "DPadDown", "DPadLeft", "DPadRight", "LeftShoulder",
        "RightShoulder", "LeftTrigger", "RightTrigger", "Select", "Start", "Home", "LeftStick", "RightStick",
    };

    /// <summary>Gamepad axes; sticks run from -1 to 1 (x right, y down), triggers from 0 (released) to 1.</summary>
    public static readonly IReadOnlyList<string> GamepadAxisNames = new[]
    {
        "LeftStickX", "LeftStickY", "RightStickX", "RightStickY", "LeftTrigger", "RightTrigger",
    };

    private readonly List<KeyValuePair<string, InputControlKind>> _controls = new();
    private readonly List<InputBinding> _bindings = new();

    /// <summary>The declared controls in file order.</summary>
    public IReadOnlyList<KeyValuePair<string, InputControlKind>> Controls => _controls;

    /// <summary>The bindings in file order.</summary>
    public IReadOnlyList<InputBinding> Bindings => _bindings;

    /// <summary>Stick and trigger values of at most this size count as 0, so a worn stick does not walk the player.</summary>
    public float DeadZone { get; set; } = 0.2f;

    /// <summary>Whether the on-screen stick and buttons show without a touch having been seen.</summary>
    public bool ShowOnScreenControls { get; set; }

    /// <summary>The content's default bindings these were made from, or null when these are the defaults.</summary>
    public InputBindings? Defaults { get; private set; }

    /// <summary>Raised by <see cref="NotifyChanged"/>, so the devices bind again.</summary>
    public event Action? Changed;

    /// <summary>Tells the devices that bindings were changed in place (a remap from the menu).</summary>
    public void NotifyChanged() => Changed?.Invoke();

    /// <summary>Puts every binding's keys and gamepad controls back to the content's defaults (a fixed binding's keys were never gone), then notifies.</summary>
    public void ResetToDefaults()
    {
        if (Defaults is null)
            return;
        foreach (var b in _bindings)
        {
            if (Defaults.Find(b.Name) is not { } d)
                continue;
            Replace(b.Keyboard, d.Keyboard);
            Replace(b.Gamepad, d.Gamepad);
        }
        DeadZone = Defaults.DeadZone;
        NotifyChanged();
    }

    /// <summary>Writes these bindings as the player's file of a data directory; false (with a warning in the log) when it cannot be written.</summary>
    public bool WritePlayerFile(string dataDirectory, Log log)
    {
        var path = Path.Combine(dataDirectory, FileName);
        try
        {
            Directory.CreateDirectory(dataDirectory);
            File.WriteAllText(path + ".tmp", ToYaml());
            File.Move(path + ".tmp", path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Input settings {path} could not be written ({e.Message}); the bindings hold for this run only.");
            return false;
        }
    }

    /// <summary>Declares a control.</summary>
    internal void AddControl(string name, InputControlKind kind) => _controls.Add(new(name, kind));

    /// <summary>Adds a binding of a declared control.</summary>
    internal void AddBinding(InputBinding binding) => _bindings.Add(binding);

    /// <summary>The kind of a declared control, or null.</summary>
    internal InputControlKind? KindOf(string control)
    {
        foreach (var (name, kind) in _controls)
            if (name == control)
                return kind;
        return null;
    }

    /// <summary>The binding with a name, or null.</summary>
    public InputBinding? Find(string name)
    {
        foreach (var b in _bindings)
            if (b.Name == name)
                return b;
        return null;
    }

    /// <summary>Declares every control in a virtual input, so it starts at rest and input files and recordings know it.</summary>
    internal void Declare(VirtualInput input)
    {
        foreach (var (name, kind) in _controls)
            input.Declare(name, kind);
    }

    /// <summary>The controls and default bindings of a content file's text; throws <see cref="SceneDataException"/> naming file, line and field.</summary>
    public static InputBindings ParseDefaults(string text, string file)
    {
        var f = SettingsFile.Parse<DefaultFields>(text, file);
        var bindings = new InputBindings { DeadZone = f.deadZone, ShowOnScreenControls = f.onScreenControls };
        foreach (var (name, kind) in f.controls)
            bindings.AddControl(name, kind);
        foreach (var (name, b) in f.bindings)
        {
            var binding = new InputBinding(name, b.control!, b.value, b.axes);
            binding.Keyboard.AddRange(b.keyboard);
            binding.Gamepad.AddRange(b.gamepad);
            if (b.@fixed)
            {
                binding.AlwaysKeyboard.AddRange(b.keyboard);
                binding.AlwaysGamepad.AddRange(b.gamepad);
            }
            bindings.AddBinding(binding);
        }
        return bindings;
    }

    /// <summary>These bindings with a player's file applied over them; throws <see cref="SceneDataException"/> naming file, line and field.</summary>
    public InputBindings WithPlayerFile(string text, string file)
    {
        var root = YamlFile.Load(text, file);
        var result = Copy();
        if (root is null)
            return result;
        if (!root.IsMapping)
            throw new SceneDataException(file, null, null, "expected the sections 'keyboard' and 'gamepad' at the top of the file", root.Line);
        var f = SettingsFile.Read<PlayerFields>(HoistDeadZone(root), file, assets: null, (fields, check) => CheckPlayer(fields, check));
        foreach (var (name, keys) in f.keyboard)
            Replace(result.Find(name)!.Keyboard, keys);
        foreach (var (name, pad) in f.gamepad)
            Replace(result.Find(name)!.Gamepad, pad);
        if (f.deadZone is { } dz)
            result.DeadZone = dz;
        if (f.onScreenControls is { } show)
            result.ShowOnScreenControls = show;
        return result;
    }

    /// <summary>A copy that can be changed without touching these bindings.</summary>
    internal InputBindings Copy()
    {
        var copy = new InputBindings { DeadZone = DeadZone, ShowOnScreenControls = ShowOnScreenControls, Defaults = Defaults ?? this };
        copy._controls.AddRange(_controls);
        foreach (var b in _bindings)
            copy._bindings.Add(b.Copy());
        return copy;
    }

    /// <summary>
    /// Reads the content's controls and defaults, then the player's file of a data directory over them (written
    /// with the defaults when missing). A broken file is reported in the log with its file, line and field and
    /// left as it is; the defaults are used.
    /// </summary>
    internal static InputBindings Load(ContentFolder content, string dataDirectory, Log log)
    {
        if (!content.Exists(DefaultsPath))
            return new InputBindings();
        InputBindings defaults;
        try
        {
            defaults = ParseDefaults(content.ReadAllText(DefaultsPath), DefaultsPath);
        }
        catch (SceneDataException e)
        {
            log.Error("Settings file not used, no controls are bound: " + e.Message);
            return new InputBindings();
        }
        var path = Path.Combine(dataDirectory, FileName);
        if (!File.Exists(path))
        {
            try
            {
                Directory.CreateDirectory(dataDirectory);
                File.WriteAllText(path, defaults.ToYaml());
                log.Info("Input settings written with the default bindings: " + path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Warning($"Input settings {path} could not be written ({e.Message}); using the default bindings.");
            }
            return defaults.Copy();
        }
        try
        {
            return defaults.WithPlayerFile(ContentFolder.DecodeText(ContentFolder.ReadFile(path, path), path), path);
        }
        catch (SceneDataException e)
        {
            log.Error($"Input settings not used, the default bindings instead (the file is left as it is): {e.Message}");
            return defaults.Copy();
        }
    }

    /// <summary>The bindings as the text of a player's file, with comments that list the names a player may use.</summary>
    public string ToYaml()
    {
        var sb = new StringBuilder();
        sb.AppendLine("# Input bindings. Change them here; a binding left out keeps its default.");
        sb.AppendLine("# Keys by name: Left, Right, Up, Down, A to Z, Zero to Nine, Space, Enter, Escape,");
        sb.AppendLine("# LeftControl, RightControl, LeftShift, RightShift, LeftAlt, Tab, Backspace, F1 to F12, ...");
        sb.AppendLine("keyboard:");
        foreach (var b in _bindings)
            if (!b.Axes)
                Line(sb, b.Name, b.Keyboard);
        sb.AppendLine("# Gamepad buttons: " + string.Join(", ", GamepadButtonNames));
        sb.AppendLine("# Gamepad axes: " + string.Join(", ", GamepadAxisNames));
        sb.AppendLine("gamepad:");
        foreach (var b in _bindings)
            Line(sb, b.Name, b.Gamepad);
        sb.Append("  deadZone: ").AppendLine(DeadZone.ToString(CultureInfo.InvariantCulture));
        sb.AppendLine("# Show the on-screen stick and buttons even without a touch screen.");
        sb.Append("onScreenControls: ").AppendLine(ShowOnScreenControls ? "true" : "false");
        return sb.ToString();
    }

    private static void Line(StringBuilder sb, string key, List<string> names) =>
        sb.Append("  ").Append(key).Append(": [").Append(string.Join(", ", names)).AppendLine("]");

    private static void Replace(List<string> target, List<string>? names)
    {
        target.Clear();
        if (names is not null)
            target.AddRange(names);
    }

    // The player's file keeps the dead zone among the gamepad bindings; it is read as a field of its own.
    private static DataNode HoistDeadZone(DataNode root)
    {
        if (root.Get("gamepad") is not { IsMapping: true } pad || pad.Get("deadZone") is not { } deadZone)
            return root;
        var top = DataNode.Mapping(root.Line, root.Column);
        foreach (var (key, value) in root.Entries)
        {
            if (key.Value != "gamepad")
            {
                top.TryAdd(key, value);
                continue;
            }
            var rest = DataNode.Mapping(value.Line, value.Column);
            foreach (var (k, v) in value.Entries)
                if (k.Value != "deadZone")
                    rest.TryAdd(k, v);
            top.TryAdd(key, rest);
        }
        top.TryAdd(new DataKey("deadZone", deadZone.Line, deadZone.Column), deadZone);
        return top;
    }

    private void CheckPlayer(PlayerFields f, DataCheck check)
    {
        foreach (var (name, keys) in f.keyboard)
            if (Find(name) is not { Axes: false })
                throw check.Fail("keyboard." + name, $"unknown control '{name}' (expected {string.Join(", ", _bindings.Where(b => !b.Axes).Select(b => b.Name))})");
        foreach (var (name, pad) in f.gamepad)
        {
            var binding = Find(name) ?? throw check.Fail("gamepad." + name, $"unknown control '{name}' (expected {string.Join(", ", _bindings.Select(b => b.Name))})");
            CheckGamepadNames(check, "gamepad." + name, binding.Axes, pad);
        }
        if (f.deadZone is { } dz)
            CheckDeadZone(check, "deadZone", dz);
    }

    private static void CheckGamepadNames(DataCheck check, string field, bool axes, List<string>? names)
    {
        var known = axes ? GamepadAxisNames : GamepadButtonNames;
        for (var i = 0; names is not null && i < names.Count; i++)
            if (!known.Contains(names[i]))
                throw check.Fail($"{field}[{i}]", $"unknown {(axes ? "gamepad axis" : "gamepad button")} '{names[i]}' (expected one of {string.Join(", ", known)})");
    }

    private static void CheckDeadZone(DataCheck check, string field, float deadZone)
    {
        if (deadZone is < 0f or >= 1f)
            throw check.Fail(field, $"the dead zone is a number from 0 to below 1, got {deadZone.ToString(CultureInfo.InvariantCulture)}");
    }

#pragma warning disable CS0649 // the file records' fields are set by the value reader
    // The content file's fields, named as the file writes them.
    private sealed class DefaultFields : IDataCheck
    {
        public OrderedDictionary<string, InputControlKind> controls = new();
        public float deadZone = 0.2f;
        public bool onScreenControls;
        public OrderedDictionary<string, BindingFields> bindings = new();

        public void Check(DataCheck check)
        {
            CheckDeadZone(check, "deadZone", deadZone);
            foreach (var (name, b) in bindings)
            {
                if (!controls.TryGetValue(b.control!, out var kind))
                    throw check.Fail($"bindings.{name}.control", $"'{b.control}' is not one of the controls ({string.Join(", ", controls.Keys)})");
                if (b.axes && kind != InputControlKind.Axis)
                    throw check.Fail($"bindings.{name}.axes", $"gamepad axes feed an axis, and '{b.control}' is a button");
                if (b.axes && b.keyboard.Count > 0)
                    throw check.Fail($"bindings.{name}.keyboard", "a binding of gamepad axes has no keys");
                CheckGamepadNames(check, $"bindings.{name}.gamepad", b.axes, b.gamepad);
            }
        }
    }

    private sealed class BindingFields
    {
        [Required]
        public string? control;
        public float value = 1f;
        public bool axes;
        [OneOrMany]
        public List<string> keyboard = new();
        [OneOrMany]
        public List<string> gamepad = new();
        public bool @fixed;
    }

    // A player's file: each section maps a binding's name to a name or a list of names.
    private sealed class PlayerFields
    {
        [OneOrMany]
        public OrderedDictionary<string, List<string>?> keyboard = new();
        [OneOrMany]
        public OrderedDictionary<string, List<string>?> gamepad = new();
        public float? deadZone;
        public bool? onScreenControls;
    }
#pragma warning restore CS0649
}
