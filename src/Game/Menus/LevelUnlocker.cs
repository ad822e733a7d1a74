using Engine;
using Engine.Rendering;
using Engine.UI;
using Game.State;

namespace Game.Menus;

/// <summary>
/// Locks the level selection's entries beyond the player's progress once, when the scene starts: the
/// locked picture, no press, and the first child (the level number) hidden. Entries below the progress are
/// left as the scene has them, so an entry for a level that is not built yet is locked in the scene itself.
/// </summary>
public sealed class LevelUnlocker : Component
{
    public Sprite? Normal;
    public Sprite? Locked;
    public UIImage[] buttons = [];

    protected override void OnCreate()
    {
        var unlocked = SavedData.Instance!.UnlockedLevels;
        for (var j = 0; j < buttons.Length; j++)
        {
            if (j <= unlocked - 1)
                continue;
            var entry = buttons[j];
            entry.Sprite = Locked;
            if (entry.GetComponent<UIButton>() is { } button)
                button.Interactable = false;
            if (entry.Transform.ChildCount > 0)
                entry.Transform.GetChild(0).SceneObject.SetActive(false);
        }
    }
}
