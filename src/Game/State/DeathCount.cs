using System.Globalization;
using Engine;
using Engine.Data;
using Engine.UI;

namespace Game.State;

/// <summary>Fills the statistics panel's death and play-time lines from the save data once, then removes itself.</summary>
public sealed class DeathCount : Component
{
    /// <summary>The death line.</summary>
    [Required]
    public UIText? deathText;

    /// <summary>The play-time line.</summary>
    [Required]
    public UIText? playText;

    protected override void OnCreate()
    {
        var save = SavedData.Instance!;
        deathText!.Text = "Death: " + save.DeathCount.ToString(CultureInfo.InvariantCulture);
        var t = save.PlayTime;
        var minutes = (int)t / 60;
        playText!.Text = "Play time: " + minutes.ToString(CultureInfo.InvariantCulture) + "." + WholeSeconds(t % 60f);
        Destroy(this);
    }

    // "f0" alone rounds an exact half to even (62.5 s would show 1.2); the line rounds halves up.
    private static string WholeSeconds(float seconds) =>
        Math.Round((double)seconds, MidpointRounding.AwayFromZero).ToString("f0", CultureInfo.InvariantCulture);
}
