using Engine.Hosting;

namespace Content.Tests;

/// <summary>Headless runs of the game's own content folder.</summary>
internal static class GameRun
{
    public static readonly HostSetup Setup = new(new[] { Game.GameAssembly.Assembly });

    /// <summary>A run of the game's content, not yet started.</summary>
    public static HeadlessHost Host(HostOptions? options = null) => Setup.Create(SourceContent.Root, options);
}
