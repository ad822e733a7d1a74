namespace Game.Comfort;

/// <summary>
/// The player's comfort settings, best times and assist record, kept in a settings file of their own in the
/// data directory (the save file's record stays as it is). Fields are named as the file writes them.
/// </summary>
public sealed class ComfortSettings
{
    /// <summary>Camera shake strength in percent, 0 to 100.</summary>
    public int shake = 100;

    /// <summary>Calm substitutes for glitches, flicker, error-window bursts and the death screen's jolt.</summary>
    public bool reduceFlashing;

    /// <summary>Whether the notice about flashing effects has been shown (it is shown once).</summary>
    public bool flashingNoticeSeen;

    /// <summary>How fast console signs and intermissions type.</summary>
    public TextSpeed textSpeed = TextSpeed.Normal;

    /// <summary>Game speed in percent, 50 to 100 (an assist).</summary>
    public int gameSpeed = 100;

    /// <summary>Hazards put the player back instead of killing (an assist).</summary>
    public bool invincible;

    /// <summary>The current level's time on screen.</summary>
    public bool showTimer;

    /// <summary>Full screen (borderless, on the desktop's resolution) rather than a window.</summary>
    public bool fullScreen = true;

    /// <summary>The window's size in pixels when last in a window; 0 fits the chosen resolution.</summary>
    public int windowWidth;

    /// <summary>The window's height; see <see cref="windowWidth"/>.</summary>
    public int windowHeight;

    /// <summary>Scale the picture by whole numbers only (crisp pixels, borders round it).</summary>
    public bool integerScale;

    /// <summary>Pause a level when the window loses the focus.</summary>
    public bool pauseOnFocusLoss = true;

    /// <summary>The best time of each level, by its scene file.</summary>
    public OrderedDictionary<string, BestTime> bestTimes = new();

    /// <summary>The best time of a whole run, from the first level to the end; none yet when null.</summary>
    public BestTime? bestRun;

    /// <summary>The assists that have been used in play.</summary>
    public AssistUse assistUsed = new();
}
