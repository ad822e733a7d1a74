using System.Globalization;
using System.Numerics;
using Engine.Input;

namespace Engine.Hosting;

/// <summary>
/// An input file: one change a line, "&lt;frame&gt; &lt;control&gt; &lt;value&gt;", for example "0 Horizontal 1",
/// "45 Jump down", "46 Jump up", "300 Pointer down 960 540", "301 Pointer up", "# comments". Axes take a
/// number; buttons (Jump, Escape, any other name) take down or up; the pointer takes down X Y, move X Y or up.
/// It replays exactly under a fixed frame step.
/// </summary>
public sealed class InputScript
{
    private readonly List<InputEvent> _events;
    private int _next;

    private InputScript(List<InputEvent> events) => _events = events;

    /// <summary>The changes in frame order.</summary>
    public IReadOnlyList<InputEvent> Events => _events;

    /// <summary>The last frame that has a change.</summary>
    public int LastFrame => _events.Count == 0 ? 0 : _events[^1].Frame;

    /// <summary>Reads an input file.</summary>
    public static InputScript Load(string path) => Parse(File.ReadAllText(path), path);

    /// <summary>Parses the text of an input file; errors name the source and line.</summary>
    public static InputScript Parse(string text, string source = "input")
    {
        var events = new List<InputEvent>();
        var lineNumber = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNumber++;
            var line = raw;
            var hash = line.IndexOf('#');
            if (hash >= 0)
                line = line[..hash];
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0)
                continue;
            FormatException Error(string problem) => new($"{source}:{lineNumber}: {problem}");
            if (parts.Length < 3 || !int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var frame) || frame < 0)
                throw Error("expected '<frame> <control> <value>'");
            var control = parts[1];
            var action = parts[2];
            float value = 0;
            var position = Vector2.Zero;
            if (control == "Pointer")
            {
                if (action is "down" or "move")
                {
                    if (parts.Length != 5 || !TryFloat(parts[3], out var x) || !TryFloat(parts[4], out var y))
                        throw Error($"expected 'Pointer {action} X Y'");
                    position = new Vector2(x, y);
                }
                else if (action != "up")
                {
                    throw Error("the pointer takes down X Y, move X Y or up");
                }
            }
            else if (action is "down" or "up")
            {
                if (parts.Length != 3)
                    throw Error("a button takes down or up");
            }
            else if (TryFloat(action, out value))
            {
                action = "axis";
            }
            else
            {
                throw Error($"'{action}' is not a number, down or up");
            }
            if (events.Count > 0 && frame < events[^1].Frame)
                throw Error("frames must not go backwards");
            events.Add(new InputEvent(frame, control, action, value, position));
        }
        return new InputScript(events);
    }

    /// <summary>Applies the changes of a frame to the raw input that the frame will read.</summary>
    public void Apply(int frame, VirtualInput input)
    {
        while (_next < _events.Count && _events[_next].Frame <= frame)
        {
            var e = _events[_next++];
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
        }
    }

    private static bool TryFloat(string s, out float v) => Data.DataValues.TryNumber(s, out v);
}
