using System.Numerics;
using Engine;
using Engine.Data;
using Engine.UI;
using Game.Menus;

namespace Game.Comfort;

/// <summary>
/// Shows the best times on the level selection: under each open entry its level's best time (marked "A" when an
/// assist was on), and the best time of a whole run in its own line. Entry j enters level j + 1, build index j + 2.
/// </summary>
public sealed class BestTimes : Component
{
    /// <summary>The entries, as the level selection's unlocker lists them.</summary>
    [Required]
    public LevelUnlocker? Entries;

    /// <summary>The line for the best run.</summary>
    [Required]
    public UIText? RunText;

    /// <summary>Colour of the times.</summary>
    public Color TimeColor = new(0.22f, 1f, 0.55f);

    protected override void OnCreate()
    {
        var settings = PlayerComfort.Instance.Settings;
        var paths = SceneManager.Paths;
        var buttons = Entries!.buttons;
        for (var j = 0; j < buttons.Length; j++)
        {
            var entry = buttons[j];
            if (entry is null || j + 2 >= paths.Count || entry.GetComponent<UIButton>() is not { Interactable: true })
                continue;
            if (settings.bestTimes.GetValueOrDefault(paths[j + 2]) is not { } best)
                continue;
            Label(entry.Transform, Text(best));
        }
        RunText!.Text = settings.bestRun is { } run ? "BEST RUN " + Text(run) : "";
    }

    private static string Text(BestTime best) => LevelClock.Format(best.time) + (best.assisted ? " A" : "");

    private void Label(Transform entry, string text)
    {
        var o = Runtime.CreateObject("Best", entry);
        var rect = o.AddComponent<UIRect>();
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(1f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.AnchoredPosition = new Vector2(0f, -10f);
        rect.Size = new Vector2(-12f, 26f);
        var label = o.AddComponent<UIText>();
        label.Text = text;
        label.FontSize = 22f;
        label.Color = TimeColor;
        label.HorizontalAlignment = HorizontalAlign.Center;
        label.VerticalAlignment = VerticalAlign.Bottom;
    }
}
