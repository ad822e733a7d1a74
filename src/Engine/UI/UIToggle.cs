using System.Numerics;
using Engine.Data;

namespace Engine.UI;

/// <summary>An on/off switch: a click flips it, and every change of its state calls the bound operations.</summary>
public sealed class UIToggle : UISelectable, IDataCheck
{
    private bool _isOn;

    /// <summary>The operations called with the new state whenever it changes.</summary>
    public List<UIEvent> OnValueChanged = new();

    /// <summary>The state; setting it to a new value calls <see cref="OnValueChanged"/> (scene data sets it silently).</summary>
    [SceneData]
    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value)
                return;
            _isOn = value;
            if (Created)
                UIEvent.InvokeAll(OnValueChanged, this, value);
        }
    }

    /// <summary>Sets the state without calling the bound operations.</summary>
    public void SetIsOnWithoutNotify(bool value) => _isOn = value;

    /// <inheritdoc />
    protected internal override void OnCreate() => UIEvent.BindAll(OnValueChanged, this, UIEventValue.Bool);

    internal override void PointerUp(Vector2 point, LayoutRect rect, bool over)
    {
        if (over)
            Submit();
    }

    internal override void Submit()
    {
        if (IsActiveAndEnabled && Interactable)
            IsOn = !IsOn;
    }

    /// <summary>Finds the methods of its events as its scene loads, so a missing one fails the load.</summary>
    void IDataCheck.Check(DataCheck check) => UIEvent.CheckAll(OnValueChanged, this, UIEventValue.Bool, nameof(OnValueChanged), check);
}
