using System.Globalization;
using System.Numerics;
using Engine.Input;

namespace Engine.Hosting;

/// <summary>
/// An input file: one change a line, "&lt;frame&gt; &lt;control&gt; &lt;value&gt;", for example "0 Horizontal 1",
/// "45 Jump down", "46 Jump up", "300 Pointer down 960 540", "301 Pointer up", "# comments". Axes take a
/// finite number; buttons take down or up; the pointer takes down X Y, move X Y or up, in pixels of a
/// 1280 x 720 screen (scaled to the screen the file plays on, so a click made at one resolution lands on
/// the same place at another). Control names are those of the virtual input, spelled exactly. It replays
/// exactly under a fixed frame step.
/// </summary>
/// <remarks>
/// The file is read twice, a line at a time, so its length costs no memory: once when it is opened, to
/// find every broken line before the run starts, then while it plays, into a reused buffer and without
/// making a string of any line, so playing it allocates nothing.
/// </remarks>
public sealed class InputScript : IDisposable
{
    private readonly string _source;
    private readonly VirtualInput _controls;
    private readonly LineReader _reader;
    private int _lineNumber;
    private InputEvent? _next;

    private InputScript(string source, VirtualInput controls, Func<TextReader> open)
    {
        _source = source;
        _controls = controls;
        using (var check = new LineReader(open()))
        {
            var lineNumber = 0;
            var last = -1;
            while (ReadLine(check, lineNumber + 1, out var line))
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
        _reader = new LineReader(open());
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

    /// <summary>The screen size an input file's pointer positions are given for.</summary>
    internal static readonly Vector2 FileScreen = new(1280f, 720f);

    /// <summary>Applies the changes up to a frame to the raw input that the frame will read, on a 1280 x 720 screen.</summary>
    public void Apply(int frame, VirtualInput input) => Apply(frame, input, FileScreen);

    /// <summary>Applies the changes up to a frame to the raw input that the frame will read, on a screen of a size in pixels.</summary>
    public void Apply(int frame, VirtualInput input, Vector2 screen)
    {
        var scale = screen / FileScreen;
        while (_next is { } e && e.Frame <= frame)
        {
            switch (e.Control, e.Action)
            {
                case ("Pointer", "down"):
                    input.Pointer.SetRaw(true, e.Position * scale);
                    break;
                case ("Pointer", "move"):
                    input.Pointer.SetRawPosition(e.Position * scale);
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
        while (ReadLine(_reader, _lineNumber + 1, out var line))
        {
            _lineNumber++;
            if (ParseLine(line, _lineNumber) is { } e)
                return e;
        }
        return null;
    }

    private bool ReadLine(LineReader reader, int lineNumber, out ReadOnlySpan<char> line)
    {
        try
        {
            return reader.TryRead(out line);
        }
        catch (InvalidDataException e)
        {
            throw Error(lineNumber, e.Message);
        }
    }

    private FormatException Error(int line, string problem) => new($"{_source}:{line}: {problem}");

    // Up to five words are used; a sixth only says there are too many.
    private const int MaxWords = 6;

    private InputEvent? ParseLine(ReadOnlySpan<char> raw, int lineNumber)
    {
        var hash = raw.IndexOf('#');
        var line = hash >= 0 ? raw[..hash] : raw;
        Span<Range> words = stackalloc Range[MaxWords];
        var count = Words(line, words);
        if (count == 0)
            return null;
        if (count < 3 || !int.TryParse(line[words[0]], NumberStyles.Integer, CultureInfo.InvariantCulture, out var frame) || frame < 0)
            throw Error(lineNumber, "expected '<frame> <control> <value>'");
        var controlWord = line[words[1]];
        var actionWord = line[words[2]];
        float value = 0;
        var position = Vector2.Zero;
        string action;
        string control;
        if (controlWord.SequenceEqual("Pointer"))
        {
            control = "Pointer";
            action = actionWord switch { "down" => "down", "move" => "move", "up" => "up", _ => "" };
            if (action is "down" or "move")
            {
                if (count != 5 || !TryFinite(line[words[3]], out var x) || !TryFinite(line[words[4]], out var y))
                    throw Error(lineNumber, $"expected 'Pointer {action} X Y' with X and Y finite numbers");
                position = new Vector2(x, y);
            }
            else if (action != "up" || count != 3)
            {
                throw Error(lineNumber, "the pointer takes down X Y, move X Y or up");
            }
        }
        else if (Find(_controls.ButtonNames, controlWord) is { } button)
        {
            control = button;
            if (count > 3)
                throw Error(lineNumber, $"{control} takes one value, down or up; '{line[words[3]]}' is one too many");
            action = actionWord switch
            {
                "down" => "down",
                "up" => "up",
                _ => throw Error(lineNumber, $"{control} is a button: it takes down or up, not '{actionWord}'"),
            };
        }
        else if (Find(_controls.AxisNames, controlWord) is { } axis)
        {
            control = axis;
            if (count > 3)
                throw Error(lineNumber, $"{control} takes one value, a finite number; '{line[words[3]]}' is one too many");
            if (!TryFinite(actionWord, out value))
                throw Error(lineNumber, $"{control} is an axis: it takes a finite number, not '{actionWord}'");
            action = "axis";
        }
        else
        {
            var name = controlWord.ToString();
            throw Error(lineNumber, $"unknown control '{name}'{Suggestion(name)}; the controls are {string.Join(", ", _controls.AxisNames.Concat(_controls.ButtonNames))} and Pointer");
        }
        return new InputEvent(frame, control, action, value, position);
    }

    // Splits a line at white space as string.Split(null) does; returns the number of words, at most the
    // ranges' length (the last range then holds the word that made one too many).
    private static int Words(ReadOnlySpan<char> line, Span<Range> words)
    {
        var count = 0;
        var i = 0;
        while (i < line.Length && count < words.Length)
        {
            while (i < line.Length && char.IsWhiteSpace(line[i]))
                i++;
            if (i == line.Length)
                break;
            var start = i;
            while (i < line.Length && !char.IsWhiteSpace(line[i]))
                i++;
            words[count++] = start..i;
        }
        return count;
    }

    private static string? Find(IReadOnlyList<string> names, ReadOnlySpan<char> word)
    {
        for (var i = 0; i < names.Count; i++)
            if (word.SequenceEqual(names[i]))
                return names[i];
        return null;
    }

    private string Suggestion(string control)
    {
        foreach (var name in _controls.AxisNames.Concat(_controls.ButtonNames).Append("Pointer"))
            if (string.Equals(name, control, StringComparison.OrdinalIgnoreCase))
                return $" (did you mean {name}?)";
        return "";
    }

    private static bool TryFinite(ReadOnlySpan<char> s, out float v) => Data.DataValues.TryNumber(s, out v);
}
