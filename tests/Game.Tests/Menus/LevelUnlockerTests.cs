/*
 * Checks which entries of a level-select menu are open for a given saved progress. Select writes a
 * scene with one LevelUnlocker and the asked number of entries, and MenuFixture opens it with that
 * progress. The theory then compares the sprite, button and children of twelve entries.
 */
using System.Text;
using Engine.UI;

namespace Game.Tests.Menus;

public sealed class LevelUnlockerTests
{
    private static string Select(int entries)
    {
        var s = new StringBuilder("name: Select\nobjects:\n  - name: Menu\n    components:\n      - LevelUnlocker:\n          Locked: art/tile\n          buttons:\n");
        for (var j = 0; j < entries; j++)
            s.Append($"            - \"@/Entry{j}:UIImage\"\n");
        for (var j = 0; j < entries; j++)
            s.Append($"  - name: Entry{j}\n    components: [UIImage, UIButton]\n    children:\n      - name: Number\n      - name: Label\n");
        return s.ToString();
    }

    [Theory]
    [InlineData(1, 12, 1)] // a fresh save opens only the first entry
    [InlineData(3, 12, 3)]
    [InlineData(20, 12, 12)]
    [InlineData(30, 6, 12)] // below the progress the scene's own state holds, even past the scene list
    public void Entries_from_the_progress_on_are_locked_unpressable_and_lose_their_first_child(int unlocked, int rooms, int open)
    {
        using var content = MenuFixture.With(Select(12), rooms);
        using var host = MenuFixture.Open(content, unlocked);
        for (var j = 0; j < 12; j++)
        {
            var entry = MenuFixture.Object(host, "Entry" + j);
            // Entries count from zero: with a progress of 3, Entry0 to Entry2 are open and Entry3
            // is the first locked one.
            var isOpen = j < open;
            // The scene text sets no sprite, so an open entry still has none.
            Assert.Equal(isOpen, entry.GetComponent<UIImage>()!.Sprite is null);
            Assert.Equal(isOpen, entry.GetComponent<UIButton>()!.Interactable);
            Assert.Equal(isOpen, entry.Transform.GetChild(0).SceneObject.ActiveSelf);
            Assert.True(entry.Transform.GetChild(1).SceneObject.ActiveSelf);
        }
    }
}
