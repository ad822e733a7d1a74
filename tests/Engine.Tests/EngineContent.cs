using Engine.Input;

namespace Engine.Tests;

/// <summary>Temporary content folders whose runs use this assembly's test components.</summary>
internal static class EngineContent
{
    public static readonly HostSetup Setup = new(new[] { typeof(EngineContent).Assembly });

    /// <summary>The controls the engine's tests drive, declared as a game declares its own.</summary>
    public const string Controls = """
        controls:
          Horizontal: axis
          Fire: axis
          Jump: button
          Escape: button
          NavigateX: axis
          NavigateY: axis
          Submit: button
          Cancel: button
        """;

    /// <summary>A folder whose scene list holds the given scenes, with the test controls declared.</summary>
    public static TempContent WithScenes(params string[] scenes) =>
        TempContent.WithScenes(Setup, scenes).Write(InputBindings.DefaultsPath, Controls);

    /// <summary>Declares the test controls in an input made outside a runtime.</summary>
    public static VirtualInput Input()
    {
        var input = new VirtualInput();
        InputBindings.ParseDefaults(Controls, InputBindings.DefaultsPath).Declare(input);
        return input;
    }
}
