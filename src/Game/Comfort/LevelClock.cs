using Engine;
using Engine.Data;
using Engine.UI;

namespace Game.Comfort;

/// <summary>Marks its scene as a level for the run clock and shows the level's time while the player wants the timer.</summary>
public sealed class LevelClock : Component
{
    /// <summary>The text that shows the time.</summary>
    [Required]
    public UIText? Text;

    /// <summary>What shows while the timer is on (the text and its backing).</summary>
    [Required]
    public SceneObject? Panel;

    private long _shown = -1;

    protected override void OnCreate()
    {
        RunClock.Instance?.MarkLevel();
        Text!.Text = "";
    }

    protected override void Update()
    {
        var show = PlayerComfort.Instance.Settings.showTimer && RunClock.Instance is not null;
        if (Panel!.ActiveSelf != show)
            Panel.SetActive(show);
        if (!show)
        {
            _shown = -1;
            return;
        }
        var clock = RunClock.Instance!;
        var hundredths = (long)(clock.LevelTime * 100.0);
        if (hundredths == _shown)
            return;
        _shown = hundredths;
        Text!.Text = Format(clock.LevelTime);
    }

    /// <summary>A time as minutes, seconds and hundredths ("1:05.42"); hours show when there are any.</summary>
    public static string Format(double seconds)
    {
        var hundredths = (long)Math.Floor(Math.Max(0, seconds) * 100.0);
        var (h, m, s, c) = (hundredths / 360000, hundredths / 6000 % 60, hundredths / 100 % 60, hundredths % 100);
        return h > 0 ? $"{h}:{m:00}:{s:00}.{c:00}" : $"{m}:{s:00}.{c:00}";
    }
}
