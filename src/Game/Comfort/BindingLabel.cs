using Engine;
using Engine.Input;
using Engine.UI;

namespace Game.Comfort;

/// <summary>
/// Writes the player's own keys into a text on the object ("SPACE  /  (A)"): the first key of each named
/// binding, then the first gamepad control of each. The text is written when the object is first shown and
/// again whenever the bindings change, so a remap reads true on every sign that names it.
/// </summary>
public sealed class BindingLabel : Component
{
    private const string Separator = "  /  ";

    /// <summary>The bindings whose first keys the text names, in order ("left", "right").</summary>
    public List<string> Bindings = new();

    /// <summary>The bindings whose first gamepad controls the text names; when empty, the same as <see cref="Bindings"/>.</summary>
    public List<string> PadBindings = new();

    private UIText? _text;
    private InputBindings? _input;

    protected override void OnCreate()
    {
        _text = SceneObject.GetComponent<UIText>();
        if (_text is null)
        {
            Log.Warning($"{this}: no UIText on the object to write the keys into.");
            return;
        }
        _input = Runtime.Settings.Input;
        WarnUnknown(Bindings);
        WarnUnknown(PadBindings);
        _input.Changed += Write;
        Write();
    }

    protected override void OnDestroy()
    {
        // The bindings outlive the scene; a label left subscribed would be written after it is gone.
        if (_input is not null)
            _input.Changed -= Write;
    }

    private void Write()
    {
        var input = _input!;
        var keys = new List<string>();
        foreach (var name in Bindings)
            if (input.Find(name) is { Keyboard: [var key, ..] })
                AddOnce(keys, KeyName(key));
        var pads = new List<string>();
        foreach (var name in PadBindings.Count > 0 ? PadBindings : Bindings)
            if (input.Find(name) is { Gamepad: [var pad, ..] } binding)
                AddOnce(pads, PadName(binding, pad));
        // A side with nothing bound is left out with its separator; nothing at all reads as a dash.
        var text = string.Join(' ', keys);
        if (pads.Count > 0)
            text = keys.Count > 0 ? text + Separator + string.Join(' ', pads) : string.Join(' ', pads);
        _text!.Text = text.Length == 0 ? "-" : text;
    }

    private static void AddOnce(List<string> labels, string label)
    {
        if (!labels.Contains(label))
            labels.Add(label);
    }

    // The arrow keys read as arrows, as the board always showed them; the rest by their short names.
    private static string KeyName(string key) => key switch
    {
        "Left" => "<",
        "Right" => ">",
        _ => KeyLabels.Key(key),
    };

    private static string PadName(InputBinding binding, string pad) => !binding.Axes ? KeyLabels.Button(pad) : pad switch
    {
        "LeftStickX" or "LeftStickY" => "STICK",
        "RightStickX" or "RightStickY" => "R-STICK",
        _ => KeyLabels.Button(pad),
    };

    private void WarnUnknown(List<string> names)
    {
        foreach (var name in names)
            if (_input!.Find(name) is null)
                Log.Warning($"{this}: no input binding named '{name}' in {InputBindings.DefaultsPath}; the text leaves it out.");
    }
}
