using Engine;

namespace Game.Menus;

/// <summary>Quits the application while the back key (Escape, the gamepad's Start) is held.</summary>
public sealed class Quit : Component
{
    protected override void Update()
    {
        if (Input.GetButton("Escape"))
            Device.Quit();
    }
}
