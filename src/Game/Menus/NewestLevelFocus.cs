using Engine;
using Engine.UI;
using Game.State;

namespace Game.Menus;

/// <summary>
/// Opens the level selection on the player's newest open level: it takes the focus as the scene starts, so
/// the strip pages to it and Enter goes on where the player got to, instead of always at the first level.
/// </summary>
public sealed class NewestLevelFocus : Component
{
    /// <summary>The unlocker whose entries, in level order, are focused; it has locked them already.</summary>
    public LevelUnlocker? Entries;

    protected override void OnStart()
    {
        if (Entries is null)
            return;
        var buttons = Entries.buttons;
        // An entry below the progress may still be locked by the scene (its level not built yet).
        for (var j = Math.Min(SavedData.Instance!.UnlockedLevels, buttons.Length) - 1; j >= 0; j--)
        {
            if (buttons[j].GetComponent<UIButton>() is { Interactable: true } button)
            {
                UISystem.Of(Runtime).SetFocus(button);
                return;
            }
        }
    }
}
