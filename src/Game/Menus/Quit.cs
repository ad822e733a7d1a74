using Engine;
using Engine.Animation;

namespace Game.Menus;

/// <summary>
/// The back key of the main menu: it closes an open panel first; on the bare menu it asks once whether to
/// quit, and a second press takes the question back. Only the prompt's own quit control (Enter while it has
/// the focus) ends the game, so neither a held key nor the gamepad's Start can quit by itself.
/// </summary>
public sealed class Quit : Component
{
    /// <summary>The menu's panel operations, asked to close an open panel first.</summary>
    public Buttons? buttons;

    /// <summary>The prompt's animation state machine, driven by the bool "Asking".</summary>
    public AnimationStateMachine? Prompt;

    /// <summary>The first start's notice about flashing effects; the back key puts it away first.</summary>
    public Comfort.FlashingNotice? Notice;

    /// <summary>True while the quit prompt is up.</summary>
    public bool IsAsking => Prompt is not null && Prompt.GetBool("Asking");

    protected override void Update()
    {
        // "Cancel" is the escape key or the east button; "Escape" also holds the gamepad's Start.
        var back = Input.GetButtonDown("Cancel");
        // A control waiting for a key to bind takes Escape as "cancel the wait", not as a way back.
        if ((!back && !Input.EscapeDown) || Engine.UI.UISystem.Of(Runtime).KeyCapture)
            return;
        if (Notice is { IsShowing: true })
            Notice.Dismiss();
        else if (IsAsking)
            Stay();
        else if (buttons is not null && buttons.ClosePanel())
            return;
        else if (back)
            Prompt?.SetBool("Asking", true);
    }

    /// <summary>Takes the quit prompt back.</summary>
    public void Stay() => Prompt?.SetBool("Asking", false);

    /// <summary>Quits the game; the prompt's quit control calls it.</summary>
    public void QuitGame()
    {
        if (IsAsking)
            Device.Quit();
    }
}
