namespace Game.Tests;

/// <summary>
/// Temporary content folders run with the game's and this assembly's components; the frame step is one
/// physics step, unless a test changes it.
/// </summary>
internal static class GameContent
{
    public static readonly HostSetup Setup = new(
        new[] { GameAssembly.Assembly, typeof(GameContent).Assembly }, FrameStep: 0.02f);

    public static TempContent WithScenes(params string[] scenes) => TempContent.WithScenes(Setup, scenes);
}
