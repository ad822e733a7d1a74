using Engine;
using Engine.UI;

namespace Game.Comfort;

/// <summary>
/// The settings panel's pages: one shows at a time, chosen by its tab; the chosen tab keeps its highlight
/// colour. The panel opens on its first page.
/// </summary>
public sealed class SettingsPages : Component
{
    /// <summary>The pages, in tab order.</summary>
    public List<SceneObject> Pages = new();

    /// <summary>The tabs, one per page in the same order.</summary>
    public List<UIButton> Tabs = new();

    /// <summary>The colour of the tab whose page shows.</summary>
    public Color ChosenColor = new(0.2f, 0.55f, 0.65f);

    private readonly List<Color> _tabColors = new();

    /// <summary>The index of the page that shows.</summary>
    public int Current { get; private set; }

    protected override void OnCreate()
    {
        foreach (var tab in Tabs)
            _tabColors.Add(tab.Color);
        ShowPage(0);
    }

    /// <summary>Shows the page of a tab (from 0) and hides the others.</summary>
    public void ShowPage(int index)
    {
        if (index < 0 || index >= Pages.Count)
            return;
        Current = index;
        for (var i = 0; i < Pages.Count; i++)
            Pages[i].SetActive(i == index);
        for (var i = 0; i < Tabs.Count && i < _tabColors.Count; i++)
            Tabs[i].Color = i == index ? ChosenColor : _tabColors[i];
    }
}
