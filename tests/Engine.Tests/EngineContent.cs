namespace Engine.Tests;

/// <summary>Temporary content folders whose runs use this assembly's test components.</summary>
internal static class EngineContent
{
    public static readonly HostSetup Setup = new(new[] { typeof(EngineContent).Assembly });

    public static TempContent WithScenes(params string[] scenes) => TempContent.WithScenes(Setup, scenes);
}
