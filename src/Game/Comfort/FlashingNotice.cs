using Engine;
using Engine.Data;
using Engine.UI;

namespace Game.Comfort;

/// <summary>
/// The notice at first start that the game has flashing effects and where to turn them down. It shows once:
/// either button (or the back key) puts it away for good, one of them turning the calm effects on first.
/// While it shows, the menu under it takes no pointer or focus.
/// </summary>
public sealed class FlashingNotice : Component
{
    /// <summary>The notice panel, shown only until it has been read.</summary>
    [Required]
    public SceneObject? Panel;

    /// <summary>The menu the notice covers.</summary>
    public CanvasGroup? Covers;

    /// <summary>True while the notice is up.</summary>
    public bool IsShowing => Panel is { ActiveSelf: true };

    protected override void OnCreate()
    {
        var show = !PlayerComfort.Instance.Settings.flashingNoticeSeen;
        Panel!.SetActive(show);
        if (Covers is not null)
            Covers.Interactable = !show;
    }

    /// <summary>Puts the notice away for good.</summary>
    public void Dismiss()
    {
        if (!IsShowing)
            return;
        Panel!.SetActive(false);
        if (Covers is not null)
            Covers.Interactable = true;
        PlayerComfort.Instance.Settings.flashingNoticeSeen = true;
        PlayerComfort.Instance.Save();
    }

    /// <summary>Turns the calm effects on, then puts the notice away.</summary>
    public void ReduceAndDismiss()
    {
        PlayerComfort.Instance.Settings.reduceFlashing = true;
        Dismiss();
    }
}
