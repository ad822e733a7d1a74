using Engine;
using Engine.UI;

namespace Content.Tests;

public sealed class MenuLayoutTests
{
    // Every panel of the main menu and every page of the settings, one at a time: no two of its texts' boxes
    // overlap, since a screen that draws the text larger (whole sizes of the pixel font) would run one into the
    // other. Texts that share one box (a scale's left, centre and right labels) keep apart by their alignment.
    [Theory]
    [InlineData("Notice")]
    [InlineData("QuitPrompt")]
    [InlineData("Stats")]
    [InlineData("Credits")]
    [InlineData("Settings/General")]
    [InlineData("Settings/Comfort")]
    [InlineData("Settings/Assist")]
    [InlineData("Settings/Controls")]
    public void The_texts_of_a_main_menu_panel_keep_to_boxes_of_their_own(string panel)
    {
        using var host = GameRun.Host().NoticeSeen();
        Assert.True(host.Start(), TestLog.Problems(host.Runtime));
        host.Step();
        var ui = host.Runtime.FindObject("UI")!;
        var path = panel.Split('/');
        var shown = ui.Transform.Find(path[0])!.SceneObject;
        shown.SetActive(true);
        if (path.Length > 1)
            foreach (var page in new[] { "General", "Comfort", "Assist", "Controls" })
                shown.Transform.Find(page)!.SceneObject.SetActive(page == path[1]);
        host.RunFrames(2);

        var items = new List<UIDrawItem>();
        ui.GetComponent<Canvas>()!.CollectElements(items);
        var texts = items.Where(i => i.Element is UIText { Text.Length: > 0 } && UnderOf(i.Element.Transform, shown.Transform)).ToList();
        Assert.NotEmpty(texts);
        var overlaps = new List<string>();
        for (var a = 0; a < texts.Count; a++)
            for (var b = a + 1; b < texts.Count; b++)
                if (texts[a].Rect != texts[b].Rect && Overlap(texts[a].Rect, texts[b].Rect))
                    overlaps.Add($"{texts[a].Element.SceneObject.Name} and {texts[b].Element.SceneObject.Name}");
        Assert.True(overlaps.Count == 0, string.Join("; ", overlaps));
    }

    [Theory]
    [InlineData("Settings")]
    [InlineData("Credits")]
    public void The_key_hint_at_the_foot_of_the_main_menu_shows_below_an_open_panel(string panel)
    {
        using var host = GameRun.Host().NoticeSeen();
        Assert.True(host.Start(), TestLog.Problems(host.Runtime));
        host.Step();
        var ui = host.Runtime.FindObject("UI")!;
        ui.Transform.Find(panel)!.SceneObject.SetActive(true);
        host.RunFrames(2);

        var items = new List<UIDrawItem>();
        ui.GetComponent<Canvas>()!.CollectElements(items);
        var box = items.First(i => i.Element.SceneObject.Name == panel).Rect;
        var hint = items.First(i => i.Element.SceneObject.Name == "Hint").Rect;
        Assert.False(Overlap(box, hint), $"the hint {hint} lies under the panel {box}");
    }

    private static bool UnderOf(Transform t, Transform root)
    {
        for (var p = t; p is not null; p = p.Parent)
            if (p == root)
                return true;
        return false;
    }

    private static bool Overlap(LayoutRect a, LayoutRect b) =>
        a.X < b.Right - 0.5f && b.X < a.Right - 0.5f && a.Y < b.Bottom - 0.5f && b.Y < a.Bottom - 0.5f;
}
