using System.Globalization;
using System.Numerics;
using Engine.Input;

namespace Engine.Hosting;

/// <summary>
/// An input file: one change a line, "&lt;frame&gt; &lt;control&gt; &lt;value&gt;", for example "0 Horizontal 1",
/// "45 Jump down", "46 Jump up", "300 Pointer down 960 540", "301 Pointer up", "# comments". Axes take a
/// finite number; buttons take down or up; the pointer takes down X Y, move X Y or up. Control names are
/// those of the virtual input, spelled exactly. It replays exactly under a fixed frame step.
/// </summary>
/// <remarks>
/// The file is read twice, a line at a time, so its length costs no memory: once when it is opened, to
/// find every broken line before the run starts, then while it plays.
/// </remarks>
public sealed class InputScript : IDisposable
{
    private readonly string _source;
    private readonly VirtualInput _controls;
    private readonly TextReader _reader;
    private int _lineNumber;
    private InputEvent? _next;

    private InputScript(string source, VirtualInput controls, Func<TextReader> open)
    {
        _source = source;
        _controls = controls;
        using (var check = open())
        {
            var lineNumber = 0;
            var last = -1;
            while (check.ReadLine() is { } line)
            {
                lineNumber++;
                if (ParseLine(line, lineNumber) is not { } e)
                    continue;
                if (e.Frame < last)
                    throw Error(lineNumber, "frames must not go backwards");
                last = e.Frame;
            }
            LastFrame = Math.Max(0, last);
            Finished = last < 0;
        }
        _reader = open();
        _next = ReadNext();
    }

    /// <summary>The last frame that has a change.</summary>
    public int LastFrame { get; }

    /// <summary>True once the file's last line has played; live input takes over from the next frame.</summary>
    public bool Finished { get; private set; }

    /// <summary>Opens an input file for the controls of a virtual input; a broken line throws <see cref="FormatException"/> naming the file and line.</summary>
    public static InputScript Open(string path, VirtualInput controls) => new(path, controls, () => new StreamReader(path));

    /// <summary>Reads the text of an input file; errors name the source and line.</summary>
    public static InputScript Parse(string text, VirtualInput controls, string source = "input") =>
        new(source, controls, () => new StringReader(text));

    /// <summary>Applies the changes up to a frame to the raw input that the frame will read.</summary>
    public void Apply(int frame, VirtualInput input)
    {
        while (_next is { } e && e.Frame <= frame)
        {
            switch (e.Control, e.Action)
            {
                case ("Pointer", "down"):
                    input.Pointer.SetRaw(true, e.Position);
                    break;
                case ("Pointer", "move"):
                    input.Pointer.SetRawPosition(e.Position);
                    break;
                case ("Pointer", "up"):
                    input.Pointer.SetRaw(false, input.Pointer.Position);
                    break;
                case (_, "down"):
                    input.SetButton(e.Control, true);
                    break;
                case (_, "up"):
                    input.SetButton(e.Control, false);
                    break;
                default:
                    input.SetAxis(e.Control, e.Value);
                    break;
            }
            _next = ReadNext();
            Finished = _next is null;
        }
    }

    /// <summary>Closes the file.</summary>
    public void Dispose() => _reader.Dispose();

    private InputEvent? ReadNext()
    {
        while (_reader.ReadLine() is { } line)
        {
            _lineNumber++;
            if (ParseLine(line, _lineNumber) is { } e)
                return e;
        }
        return null;
    }

    private FormatException Error(int line, string problem) => new($"{_source}:{line}: {problem}");

    private InputEvent? ParseLine(string raw, int lineNumber)
    {
        var hash = raw.IndexOf('#');
        var line = hash >= 0 ? raw[..hash] : raw;
        var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0)
            return null;
        if (parts.Length < 3 || !int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var frame) || frame < 0)
            throw Error(lineNumber, "expected '<frame> <control> <value>'");
        var control = parts[1];
        var action = parts[2];
        float value = 0;
        var position = Vector2.Zero;
        if (control == "Pointer")
        {
            if (action is "down" or "move")
            {
                if (parts.Length != 5 || !TryFinite(parts[3], out var x) || !TryFinite(parts[4], out var y))
                    throw Error(lineNumber, $"expected 'Pointer {action} X Y' with X and Y finite numbers");
                position = new Vector2(x, y);
            }
            else if (action != "up" || parts.Length != 3)
            {
                throw Error(lineNumber, "the pointer takes down X Y, move X Y or up");
            }
        }
        else if (_controls.HasButton(control))
        {
            if (parts.Length > 3)
                throw Error(lineNumber, $"{control} takes one value, down or up; '{parts[3]}' is one too many");
            if (action is not ("down" or "up"))
                throw Error(lineNumber, $"{control} is a button: it takes down or up, not '{action}'");
        }
        else if (_controls.HasAxis(control))
        {
            if (parts.Length > 3)
                throw Error(lineNumber, $"{control} takes one value, a finite number; '{parts[3]}' is one too many");
            if (!TryFinite(action, out value))
                throw Error(lineNumber, $"{control} is an axis: it takes a finite number, not '{action}'");
            action = "axis";
        }
        else
        {
            throw Error(lineNumber, $"unknown control '{control}'{Suggestion(control)}; the controls are {string.Join(", ", _controls.AxisNames.Concat(_controls.ButtonNames))} and Pointer");
        }
        return new InputEvent(frame, control, action, value, position);
    }

    private string Suggestion(string control)
    {
        foreach (var name in _controls.AxisNames.Concat(_controls.ButtonNames).Append("Pointer"))
            if (string.Equals(name, control, StringComparison.OrdinalIgnoreCase))
                return $" (did you mean {name}?)";
        return "";
    }

    private static bool TryFinite(string s, out float v) => Data.DataValues.TryNumber(s, out v);
}
