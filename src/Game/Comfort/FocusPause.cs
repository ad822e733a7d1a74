using Engine;
using Game.Menus;

namespace Game.Comfort;

/// <summary>Opens the level's pause menu when the window loses the focus, if the player wants that (on by default).</summary>
public sealed class FocusPause : Component
{
    private bool _wasFocused = true;

    protected override void Update()
    {
        var focused = Device.Focused;
        // Only a loss counts: a window that never had the focus (a virtual screen) does not pause.
        if (_wasFocused && !focused && PlayerComfort.Instance.Settings.pauseOnFocusLoss &&
            Runtime.FindObjectOfType<Pause>() is { Parent.ActiveSelf: false } pause)
            pause.pause();
        _wasFocused = focused;
    }
}
