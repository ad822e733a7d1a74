namespace Engine.Rendering;

/// <summary>The graphics quality levels of the project and the one in force; the game sets it by index.</summary>
public sealed class GraphicsQuality
{
    private readonly IReadOnlyList<QualityLevel> _levels;

    /// <summary>Makes the quality list with a level in force (clamped to the list).</summary>
    public GraphicsQuality(IReadOnlyList<QualityLevel> levels, int level)
    {
        if (levels.Count == 0)
            throw new ArgumentException("At least one quality level is needed.", nameof(levels));
        _levels = levels;
        Level = Math.Clamp(level, 0, levels.Count - 1);
    }

    /// <summary>The levels from lowest to highest.</summary>
    public IReadOnlyList<QualityLevel> Levels => _levels;

    /// <summary>The index of the level in force.</summary>
    public int Level { get; private set; }

    /// <summary>The level in force.</summary>
    public QualityLevel Current => _levels[Level];

    /// <summary>The name of the level in force.</summary>
    public string Name => Current.Name;

    /// <summary>The name of the level at an index.</summary>
    internal string NameOf(int index) => _levels[index].Name;

    /// <summary>
    /// Makes the level at an index (clamped to the list) the one in force. Lights and particle amounts
    /// follow at once, since neither is costly to change here; the flag is kept for callers that say so.
    /// </summary>
    public void SetLevel(int index, bool applyExpensiveChanges = true) => Level = Math.Clamp(index, 0, _levels.Count - 1);
}
