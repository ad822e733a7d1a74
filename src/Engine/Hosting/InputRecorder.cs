using System.Globalization;
using System.Numerics;
using Engine.Input;

namespace Engine.Hosting;

/// <summary>Writes an input file while a person plays: every change of the raw input, with its frame.</summary>
public sealed class InputRecorder : IDisposable
{
    private static readonly string[] Axes = { "Horizontal", "Fire" };
    private static readonly string[] Buttons = { "Jump", "Escape" };

    private readonly TextWriter _writer;
    private readonly float[] _axes = new float[2];
    private readonly bool[] _buttons = new bool[2];
    private bool _pointerHeld;
    private Vector2 _pointerPosition;

    /// <summary>Starts a recording into a file.</summary>
    public InputRecorder(string path)
    {
        _writer = new StreamWriter(path);
        _writer.WriteLine("# recorded input: <frame> <control> <value>");
    }

    /// <summary>Notes the raw input that a frame is about to read.</summary>
    public void Record(int frame, VirtualInput input)
    {
        for (var i = 0; i < Axes.Length; i++)
        {
            var v = input.GetRawAxis(Axes[i]);
            if (v != _axes[i])
            {
                _axes[i] = v;
                _writer.WriteLine($"{frame} {Axes[i]} {v.ToString("R", CultureInfo.InvariantCulture)}");
            }
        }
        for (var i = 0; i < Buttons.Length; i++)
        {
            var held = input.GetRawButton(Buttons[i]);
            if (held != _buttons[i])
            {
                _buttons[i] = held;
                _writer.WriteLine($"{frame} {Buttons[i]} {(held ? "down" : "up")}");
            }
        }
        var p = input.Pointer;
        if (p.RawHeld != _pointerHeld)
        {
            _pointerHeld = p.RawHeld;
            _writer.WriteLine(_pointerHeld
                ? string.Create(CultureInfo.InvariantCulture, $"{frame} Pointer down {p.RawPosition.X:0.##} {p.RawPosition.Y:0.##}")
                : $"{frame} Pointer up");
            _pointerPosition = p.RawPosition;
        }
        else if (_pointerHeld && p.RawPosition != _pointerPosition)
        {
            _pointerPosition = p.RawPosition;
            _writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{frame} Pointer move {p.RawPosition.X:0.##} {p.RawPosition.Y:0.##}"));
        }
    }

    /// <summary>Closes the file.</summary>
    public void Dispose() => _writer.Dispose();
}
