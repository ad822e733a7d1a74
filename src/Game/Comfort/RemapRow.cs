using Engine;
using Engine.Data;
using Engine.UI;

namespace Game.Comfort;

/// <summary>One line of the controls page: what the binding does, its key and its gamepad button, each a button that waits for a new one.</summary>
public sealed class RemapRow : Component
{
    [Required] public UIText? Label;
    [Required] public UIText? KeyText;
    [Required] public UIText? PadText;

    private KeyRemapper? _owner;

    /// <summary>The binding this line changes.</summary>
    public RemapChoice? Choice { get; private set; }

    internal void Setup(KeyRemapper owner, RemapChoice choice)
    {
        _owner = owner;
        Choice = choice;
        Label!.Text = choice.Label;
    }

    /// <summary>Waits for a key to bind; the line's key button calls it.</summary>
    public void CaptureKey() => _owner?.Capture(this, pad: false);

    /// <summary>Waits for a gamepad button to bind; the line's pad button calls it.</summary>
    public void CapturePad() => _owner?.Capture(this, pad: true);
}
