using System.Numerics;
using Engine;
using Engine.Data;
using Engine.Input;
using Engine.UI;

namespace Game.Comfort;

/// <summary>
/// The controls page: a line per binding, in columns; pressing a line's key or pad button waits for the next
/// key or gamepad button and binds it in place of the old ones. Escape (or the gamepad's Start) cancels the
/// wait, as do a click elsewhere and eight seconds without a press; a key bound here leaves the other
/// bindings of its group. Changes are written to the player's input.yaml at once and take effect at once.
/// The defaults come back with <see cref="ResetControls"/>; Escape and Start always pause, whatever is bound.
/// </summary>
public sealed class KeyRemapper : Component
{
    private const float Timeout = 8f;

    /// <summary>The template of one line (with a <see cref="RemapRow"/>).</summary>
    [Required]
    public Template? Row;

    /// <summary>Where the lines go.</summary>
    [Required]
    public Transform? List;

    /// <summary>The line under the list that says what is going on.</summary>
    [Required]
    public UIText? Status;

    /// <summary>The lines, in order: down the first column, then the next.</summary>
    public List<RemapChoice> Choices = new();

    /// <summary>Lines per column.</summary>
    public int PerColumn = 6;

    /// <summary>The step from one column to the next (x) and from one line to the next (y), in canvas units.</summary>
    public Vector2 Spacing = new(350f, 48f);

    private readonly List<RemapRow> _rows = new();
    private RemapRow? _waiting;
    private bool _pad;
    private float _since;
    private int _startFrame;

    private InputBindings Bindings => Runtime.Settings.Input;

    protected override void OnCreate()
    {
        for (var i = 0; i < Choices.Count; i++)
        {
            var line = Runtime.Instantiate(Row!, List);
            if (line.GetComponent<UIRect>() is { } rect)
                rect.AnchoredPosition += new Vector2(i / PerColumn * Spacing.X, i % PerColumn * Spacing.Y);
            var row = line.GetComponent<RemapRow>()!;
            row.Setup(this, Choices[i]);
            _rows.Add(row);
        }
        Refresh();
        Status!.Text = "Choose a key (blue) or pad button (purple) to change it.";
    }

    protected override void Update()
    {
        if (_waiting is null || Time.FrameCount == _startFrame)
            return;
        var input = Input;
        if (Time.UnscaledTime - _since > Timeout || input.Pointer.WentDown)
        {
            EndWait("Nothing changed.");
            return;
        }
        if (input.KeyPressed == "Escape" || (_pad && input.ButtonPressed == "Start"))
        {
            EndWait("Nothing changed.");
            return;
        }
        var name = _pad ? input.ButtonPressed : input.KeyPressed;
        if (name is not null)
            Bind(_waiting, name);
    }

    protected override void OnDisable()
    {
        if (_waiting is not null)
            EndWait("Nothing changed.");
    }

    /// <summary>Waits for a key (or, with <paramref name="pad"/>, a gamepad button) to bind to a line.</summary>
    public void Capture(RemapRow row, bool pad)
    {
        if (_waiting is not null)
            Refresh();
        _waiting = row;
        _pad = pad;
        _since = Time.UnscaledTime;
        _startFrame = Time.FrameCount;
        UISystem.Of(Runtime).KeyCapture = true;
        (pad ? row.PadText : row.KeyText)!.Text = "...";
        Status!.Text = pad
            ? $"Press a gamepad button for {row.Choice!.Label} (Start or Esc cancels)."
            : $"Press a key for {row.Choice!.Label} (Esc cancels).";
    }

    /// <summary>Puts every key and gamepad button back to the game's defaults and writes them.</summary>
    public void ResetControls()
    {
        if (_waiting is not null)
            EndWait("");
        Bindings.ResetToDefaults();
        Bindings.WritePlayerFile(Device.DataDirectory, Log);
        Refresh();
        Status!.Text = "Controls are back to the defaults.";
    }

    private void Bind(RemapRow row, string name)
    {
        var choice = row.Choice!;
        var bindings = Bindings;
        if (bindings.Find(choice.Binding) is not { } binding)
        {
            EndWait("Nothing changed.");
            return;
        }
        // A line whose only key this was is left with none: the status says so, or the player finds out
        // only when that control stops working.
        string? emptied = null;
        foreach (var other in Choices)
        {
            if (other.Group != choice.Group || other.Binding == choice.Binding || bindings.Find(other.Binding) is not { } taken)
                continue;
            var names = _pad ? taken.Gamepad : taken.Keyboard;
            if (names.Remove(name) && names.Count == 0)
                emptied = emptied is null ? other.Label : emptied + ", " + other.Label;
        }
        var list = _pad ? binding.Gamepad : binding.Keyboard;
        list.Clear();
        list.Add(name);
        bindings.WritePlayerFile(Device.DataDirectory, Log);
        bindings.NotifyChanged();
        Log.Info($"Input: {choice.Binding} bound to {name}");
        var bound = $"{choice.Label}: {(_pad ? KeyLabels.Button(name) : KeyLabels.Key(name))}";
        EndWait(emptied is null ? bound : $"{bound}. {emptied} now has no {(_pad ? "button" : "key")}.");
    }

    private void EndWait(string status)
    {
        _waiting = null;
        UISystem.Of(Runtime).KeyCapture = false;
        Refresh();
        Status!.Text = status;
    }

    private void Refresh()
    {
        var bindings = Bindings;
        foreach (var row in _rows)
        {
            if (row.IsDestroyed || bindings.Find(row.Choice!.Binding) is not { } b)
                continue;
            row.KeyText!.Text = KeyLabels.List(b.Keyboard, KeyLabels.Key);
            row.PadText!.Text = KeyLabels.List(b.Gamepad, KeyLabels.Button);
        }
    }
}
