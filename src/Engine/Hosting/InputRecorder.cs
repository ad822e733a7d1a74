using System.Globalization;
using System.Numerics;
using Engine.Input;

namespace Engine.Hosting;

/// <summary>
/// Writes an input file while a person plays: every change of the raw input of every control of the
/// virtual input (the menus' navigation as well as running and jumping), and of the pointer, with its frame.
/// Pointer positions are written for a 1280 x 720 screen, whatever the screen's size, as input files give them.
/// </summary>
internal sealed class InputRecorder : IDisposable
{
    private readonly TextWriter _writer;
    private readonly string _path;
    private readonly Log? _log;
    private readonly List<float> _axes = new();
    private readonly List<bool> _buttons = new();
    private bool _pointerHeld;
    private Vector2 _pointerPosition;

    /// <summary>Starts a recording into a file; a file that cannot be written is reported once in the log.</summary>
    public InputRecorder(string path, Log? log = null)
    {
        _path = path;
        _log = log;
        _writer = new StreamWriter(path);
        _writer.WriteLine("# recorded input: <frame> <control> <value>");
    }

    /// <summary>True once the file could not be written (a full disk, a device that takes nothing); the recording stops there.</summary>
    public bool Failed { get; private set; }

    /// <summary>Notes the raw input that a frame is about to read, on a screen of a size in pixels (1280 x 720 unless given).</summary>
    public void Record(int frame, VirtualInput input, Vector2? screen = null)
    {
        if (Failed)
            return;
        try
        {
            Write(frame, input, InputScript.FileScreen / (screen ?? InputScript.FileScreen));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(e);
        }
    }

    /// <summary>Writes what is buffered to the file, so a failure shows before the run ends.</summary>
    public void Flush()
    {
        if (Failed)
            return;
        try
        {
            _writer.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(e);
        }
    }

    private void Fail(Exception e)
    {
        Failed = true;
        _log?.Error($"The recording {_path} could not be written ({e.Message}); the input from here on is not recorded.");
    }

    private void Write(int frame, VirtualInput input, Vector2 toFile)
    {
        var axes = input.AxisNames;
        for (var i = 0; i < axes.Count; i++)
        {
            if (i == _axes.Count)
                _axes.Add(0f);
            var v = input.GetRawAxis(axes[i]);
            if (v != _axes[i])
            {
                _axes[i] = v;
                _writer.WriteLine($"{frame} {axes[i]} {v.ToString("R", CultureInfo.InvariantCulture)}");
            }
        }
        var buttons = input.ButtonNames;
        for (var i = 0; i < buttons.Count; i++)
        {
            if (i == _buttons.Count)
                _buttons.Add(false);
            var held = input.GetRawButton(buttons[i]);
            if (held != _buttons[i])
            {
                _buttons[i] = held;
                _writer.WriteLine($"{frame} {buttons[i]} {(held ? "down" : "up")}");
            }
        }
        var p = input.Pointer;
        var at = p.RawPosition * toFile;
        if (p.RawHeld != _pointerHeld)
        {
            _pointerHeld = p.RawHeld;
            _writer.WriteLine(_pointerHeld
                ? string.Create(CultureInfo.InvariantCulture, $"{frame} Pointer down {at.X:0.##} {at.Y:0.##}")
                : $"{frame} Pointer up");
            _pointerPosition = p.RawPosition;
        }
        else if (_pointerHeld && p.RawPosition != _pointerPosition)
        {
            _pointerPosition = p.RawPosition;
            _writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{frame} Pointer move {at.X:0.##} {at.Y:0.##}"));
        }
    }

    /// <summary>Closes the file.</summary>
    public void Dispose()
    {
        Flush();
        try
        {
            _writer.Dispose();
        }
        catch (IOException)
        {
            // Already reported by the flush; the buffered lines have nowhere else to go.
        }
    }
}
