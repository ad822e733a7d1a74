using Engine;
using Engine.UI;

namespace Game.Menus;

/// <summary>Presses a menu's way back (its "back to the menu" button) when the back key, Escape or the gamepad's east button, goes down.</summary>
public sealed class BackKey : Component
{
    /// <summary>The button pressed.</summary>
    public UIButton? Button;

    protected override void Update()
    {
        if (Input.GetButtonDown("Cancel") && Button is { Interactable: true, IsActiveAndEnabled: true })
            Button.Click();
    }
}
