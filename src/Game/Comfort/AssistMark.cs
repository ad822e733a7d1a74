using System.Globalization;
using Engine;
using Engine.Data;
using Engine.UI;

namespace Game.Comfort;

/// <summary>The statistics panel's assist line: which assists have been used in play, or nothing when none has.</summary>
public sealed class AssistMark : Component
{
    [Required]
    public UIText? Text;

    protected override void OnCreate()
    {
        var used = PlayerComfort.Instance.Settings.assistUsed;
        var parts = new List<string>();
        if (used.invincible)
            parts.Add("invincible");
        if (used.slowestSpeed < 100)
            parts.Add("speed " + used.slowestSpeed.ToString(CultureInfo.InvariantCulture) + "%");
        Text!.Text = parts.Count == 0 ? "" : "Assist used: " + string.Join(", ", parts);
    }
}
