using System.Reflection;
using Engine.Hosting;

namespace Desktop;

/// <summary>The entry point of the game's executable: parses the command line and runs the game in a window or headless.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var game = Game.GameAssembly.Definition;
        var options = CommandLine.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine($"{game.FileName}: {error}");
            Console.Error.WriteLine(CommandLine.Usage(game.FileName));
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage(game.FileName));
            return 0;
        }
        if (options.Version)
        {
            Console.WriteLine($"{game.Name} {Version}");
            return 0;
        }
        var content = options.ContentDirectory ?? ContentLocator.Find();
        if (content is null)
        {
            Console.Error.WriteLine($"{game.FileName}: the game's content folder was not found; pass --content DIR");
            return 2;
        }
        if (options.BuildContent)
            return BuildContent(game, content);
        if (!options.Headless && DisplayCheck.Problem() is { } problem)
        {
            Console.Error.WriteLine($"{game.FileName}: cannot open the window: {problem}.");
            Console.Error.WriteLine($"{game.FileName}: to run without a window, use --headless.");
            return 1;
        }
        try
        {
            return options.Headless ? HeadlessRunner.Run(game, options, content) : WindowRunner.Run(game, options, content);
        }
        catch (FormatException e)
        {
            // A malformed input file is the one bad input found after parsing the options.
            Console.Error.WriteLine($"{game.FileName}: {e.Message}");
            return 2;
        }
    }

    /// <summary>The game's version as the build stamped it (the version number, then the source revision when the build knew it).</summary>
    public static string Version =>
        typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    private static int BuildContent(GameDefinition game, string content)
    {
        try
        {
            var folder = new Engine.Data.ContentFolder(content);
            var written = Engine.Data.Tiled.TilesetImages.Build(folder).Concat(Engine.Data.Tiled.TiledProjectTypes.Build(folder)).ToList();
            foreach (var path in written)
                Console.WriteLine("wrote " + path);
            Console.WriteLine(written.Count == 0 ? "content is up to date" : $"{written.Count} file(s) rebuilt");
            return 0;
        }
        catch (Engine.Data.SceneDataException e)
        {
            Console.Error.WriteLine($"{game.FileName}: {e.Message}");
            return 1;
        }
    }
}
