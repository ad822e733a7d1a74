using System.Numerics;
using Engine.Data;

namespace Engine.UI;

/// <summary>A button: a click (pointer released over it, or Submit while focused) calls its bound operations.</summary>
public sealed class UIButton : UISelectable, IDataCheck
{
    /// <summary>The operations called on a click, in order.</summary>
    public List<UIEvent> OnClick = new();

    /// <summary>Clicks the button as the player would: nothing happens unless it is active and interactable.</summary>
    public void Click()
    {
        if (!IsActiveAndEnabled || !Interactable)
            return;
        UIEvent.InvokeAll(OnClick, this);
    }

    /// <inheritdoc />
    protected internal override void OnCreate() => UIEvent.BindAll(OnClick, this, UIEventValue.None);

    internal override void PointerUp(Vector2 point, LayoutRect rect, bool over)
    {
        if (over)
            Click();
    }

    internal override void Submit() => Click();

    /// <summary>Finds the methods of its events as its scene loads, so a missing one fails the load.</summary>
    void IDataCheck.Check(DataCheck check) => UIEvent.CheckAll(OnClick, this, UIEventValue.None, nameof(OnClick), check);
}
