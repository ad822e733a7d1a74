using System.Globalization;
using System.Text;
using Engine.Data;

namespace Engine.Input;

/// <summary>
/// Which keys and gamepad controls feed the virtual input. Kept as text in "input.yaml" in the data
/// directory so a player can change it by hand: a "keyboard" and a "gamepad" section, each mapping a
/// control (left, right, jump, fire, escape; for the gamepad also horizontal, fireAxis and deadZone) to a
/// name or a list of names. Keys are named as the backend names them ("Space", "LeftControl", "A");
/// gamepad buttons and axes by the names in <see cref="GamepadButtonNames"/> and <see cref="GamepadAxisNames"/>.
/// A control left out of the file keeps its default.
/// </summary>
public sealed class InputBindings
{
    /// <summary>The settings file's name in the data directory.</summary>
    public const string FileName = "input.yaml";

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

    /// <summary>Keys that push "Horizontal" to -1.</summary>
    public List<string> LeftKeys { get; } = new() { "Left", "A" };

    /// <summary>Keys that push "Horizontal" to 1.</summary>
    public List<string> RightKeys { get; } = new() { "Right", "D" };

    /// <summary>Keys that hold "Jump".</summary>
    public List<string> JumpKeys { get; } = new() { "Space", "W", "Up" };

    /// <summary>Keys that set "Fire" to 1.</summary>
    public List<string> FireKeys { get; } = new() { "J", "X", "LeftControl" };

    /// <summary>Keys that hold the escape key.</summary>
    public List<string> EscapeKeys { get; } = new() { "Escape" };

    /// <summary>Gamepad axes that feed "Horizontal" directly.</summary>
    public List<string> HorizontalAxes { get; } = new() { "LeftStickX" };

    /// <summary>Gamepad buttons that push "Horizontal" to -1.</summary>
    public List<string> LeftButtons { get; } = new() { "DPadLeft" };

    /// <summary>Gamepad buttons that push "Horizontal" to 1.</summary>
    public List<string> RightButtons { get; } = new() { "DPadRight" };

    /// <summary>Gamepad buttons that hold "Jump".</summary>
    public List<string> JumpButtons { get; } = new() { "South" };

    /// <summary>Gamepad buttons that set "Fire" to 1.</summary>
    public List<string> FireButtons { get; } = new() { "West" };

    /// <summary>Gamepad axes (triggers) that feed "Fire" with how far they are pressed.</summary>
    public List<string> FireAxes { get; } = new() { "RightTrigger" };

    /// <summary>Gamepad buttons that hold the escape key.</summary>
    public List<string> EscapeButtons { get; } = new() { "Start" };

    /// <summary>Stick and trigger values of at most this size count as 0, so a worn stick does not walk the player.</summary>
    public float DeadZone { get; set; } = 0.2f;

    /// <summary>Whether the on-screen stick and buttons show without a touch having been seen.</summary>
    public bool ShowOnScreenControls { get; set; }

    /// <summary>Reads the bindings of a data directory: writes the defaults when the file is missing; a damaged file is reported in the log, left as it is, and the defaults are used.</summary>
    public static InputBindings Load(string dataDirectory, Log log)
    {
        var path = Path.Combine(dataDirectory, FileName);
        if (!File.Exists(path))
        {
            var defaults = new InputBindings();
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
            return defaults;
        }
        try
        {
            return Parse(File.ReadAllText(path));
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            log.Warning($"Input settings {path} are damaged ({e.Message}); using the default bindings.");
            return new InputBindings();
        }
    }

    /// <summary>Parses the text of a settings file; throws <see cref="FormatException"/> naming the line and the problem.</summary>
    public static InputBindings Parse(string text)
    {
        DataNode? root;
        try
        {
            root = YamlFile.Load(text, FileName);
        }
        catch (SceneDataException e)
        {
            throw new FormatException($"line {e.Line}: {e.Problem}");
        }
        var bindings = new InputBindings();
        if (root is null)
            return bindings;
        if (!root.IsMapping)
            throw new FormatException("expected the sections 'keyboard' and 'gamepad' at the top of the file");
        foreach (var (keyNode, value) in root.Entries)
        {
            var section = keyNode.Value;
            switch (section)
            {
                case "keyboard":
                    bindings.ReadKeyboard(Section(value, section));
                    break;
                case "gamepad":
                    bindings.ReadGamepad(Section(value, section));
                    break;
                case "onScreenControls":
                    bindings.ShowOnScreenControls = value.Value switch
                    {
                        "true" => true,
                        "false" => false,
                        var other => throw new FormatException($"line {value.Line}: onScreenControls is true or false, not '{other}'"),
                    };
                    break;
                default:
                    throw new FormatException($"line {keyNode.Line}: unknown section '{section}' (expected keyboard, gamepad, onScreenControls)");
            }
        }
        return bindings;
    }

    /// <summary>The bindings as the text of a settings file, with comments that list the names a player may use.</summary>
    public string ToYaml()
    {
        var sb = new StringBuilder();
        sb.AppendLine("# Glitchline input bindings. Change them here; a control left out keeps its default.");
        sb.AppendLine("# Keys by name: Left, Right, Up, Down, A to Z, Zero to Nine, Space, Enter, Escape,");
        sb.AppendLine("# LeftControl, RightControl, LeftShift, RightShift, LeftAlt, Tab, Backspace, F1 to F12, ...");
        sb.AppendLine("keyboard:");
        Line(sb, "left", LeftKeys);
        Line(sb, "right", RightKeys);
        Line(sb, "jump", JumpKeys);
        Line(sb, "fire", FireKeys);
        Line(sb, "escape", EscapeKeys);
        sb.AppendLine("# Gamepad buttons: " + string.Join(", ", GamepadButtonNames));
        sb.AppendLine("# Gamepad axes: " + string.Join(", ", GamepadAxisNames));
        sb.AppendLine("gamepad:");
        Line(sb, "horizontal", HorizontalAxes);
        Line(sb, "left", LeftButtons);
        Line(sb, "right", RightButtons);
        Line(sb, "jump", JumpButtons);
        Line(sb, "fire", FireButtons);
        Line(sb, "fireAxis", FireAxes);
        Line(sb, "escape", EscapeButtons);
        sb.Append("  deadZone: ").AppendLine(DeadZone.ToString(CultureInfo.InvariantCulture));
        sb.AppendLine("# Show the on-screen stick and buttons even without a touch screen.");
        sb.Append("onScreenControls: ").AppendLine(ShowOnScreenControls ? "true" : "false");
        return sb.ToString();
    }

    private void ReadKeyboard(DataNode map)
    {
        foreach (var (keyNode, value) in map.Entries)
        {
            var key = keyNode.Value;
            var target = key switch
            {
                "left" => LeftKeys,
                "right" => RightKeys,
                "jump" => JumpKeys,
                "fire" => FireKeys,
                "escape" => EscapeKeys,
                _ => throw new FormatException($"line {keyNode.Line}: unknown keyboard control '{key}' (expected left, right, jump, fire, escape)"),
            };
            ReadNames(value, target, "keyboard." + key, null);
        }
    }

    private void ReadGamepad(DataNode map)
    {
        foreach (var (keyNode, value) in map.Entries)
        {
            var key = keyNode.Value;
            var field = "gamepad." + key;
            switch (key)
            {
                case "horizontal":
                    ReadNames(value, HorizontalAxes, field, GamepadAxisNames);
                    break;
                case "fireAxis":
                    ReadNames(value, FireAxes, field, GamepadAxisNames);
                    break;
                case "left":
                    ReadNames(value, LeftButtons, field, GamepadButtonNames);
                    break;
                case "right":
                    ReadNames(value, RightButtons, field, GamepadButtonNames);
                    break;
                case "jump":
                    ReadNames(value, JumpButtons, field, GamepadButtonNames);
                    break;
                case "fire":
                    ReadNames(value, FireButtons, field, GamepadButtonNames);
                    break;
                case "escape":
                    ReadNames(value, EscapeButtons, field, GamepadButtonNames);
                    break;
                case "deadZone":
                    var text = value.Value;
                    if (!DataValues.TryNumber(text, out var dz) || dz is < 0f or >= 1f)
                        throw new FormatException($"line {value.Line}: {field} must be a number from 0 to below 1, got '{text}'");
                    DeadZone = dz;
                    break;
                default:
                    throw new FormatException($"line {keyNode.Line}: unknown gamepad control '{key}' (expected horizontal, left, right, jump, fire, fireAxis, escape, deadZone)");
            }
        }
    }

    private static void ReadNames(DataNode value, List<string> target, string field, IReadOnlyList<string>? known)
    {
        target.Clear();
        if (value.IsScalar && value.Value.Length == 0)
            return;
        if (value.IsScalar)
        {
            target.Add(Name(value, field, known));
            return;
        }
        if (!value.IsSequence)
            throw new FormatException($"line {value.Line}: {field} must be a name or a list of names");
        foreach (var item in value.Items)
            target.Add(item.IsScalar && item.Value.Length > 0
                ? Name(item, field, known)
                : throw new FormatException($"line {item.Line}: {field} lists something that is not a name"));
    }

    private static string Name(DataNode node, string field, IReadOnlyList<string>? known)
    {
        var name = node.Value;
        if (known is not null && !Contains(known, name))
            throw new FormatException($"line {node.Line}: {field}: unknown name '{name}' (expected one of {string.Join(", ", known)})");
        return name;
    }

    private static bool Contains(IReadOnlyList<string> names, string name)
    {
        foreach (var n in names)
            if (n == name)
                return true;
        return false;
    }

    private static DataNode Section(DataNode node, string? name) =>
        node.IsMapping ? node : throw new FormatException($"line {node.Line}: '{name}' must be a mapping of controls to names");

    private static void Line(StringBuilder sb, string key, List<string> names) =>
        sb.Append("  ").Append(key).Append(": [").Append(string.Join(", ", names)).AppendLine("]");
}
