using TestSupport;

namespace Glitchline.Bench;

/// <summary>How the benchmarks start headless runs of the game.</summary>
public static class GameRun
{
    /// <summary>The game's components at the default frame step.</summary>
    public static readonly HostSetup Setup = new(new[] { Game.GameAssembly.Assembly });
}
