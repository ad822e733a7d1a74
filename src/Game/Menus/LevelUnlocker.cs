using Engine;
using Engine.Rendering;
using Engine.UI;
using Game.State;

namespace Game.Menus;

/// <summary>
/// Locks the level selection's entries beyond the player's progress once, when the scene starts: the
/// locked picture, no press, and the first child (the level number) hidden. An entry whose level is not in
/// the scene list is locked as well, so it can never be entered.
/// </summary>
public sealed class LevelUnlocker : Component
{
    public Sprite? Normal;
    public Sprite? Locked;
    public UIImage[] buttons = [];

    protected override void OnCreate()
    {
        var unlocked = SavedData.Instance!.UnlockedLevels;
        var scenes = SceneManager.Count;
        for (var j = 0; j < buttons.Length; j++)
        {
            // Entry j enters level j + 1, which is build index j + 2.
            if (j <= unlocked - 1 && j + 2 < scenes)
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
