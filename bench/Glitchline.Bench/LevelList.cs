using Engine.Data;
using TestSupport;

namespace Glitchline.Bench;

/// <summary>The levels of the game's scene list that have a finishing input file beside them.</summary>
public static class LevelList
{
    private static readonly List<string> Scenes = SceneListFile.Read(new ContentFolder(SourceContent.Root), "scenes.yaml");

    /// <summary>Every scene of the list in build order (scenes/main_menu.yaml, levels/level1.tmx, ...).</summary>
    public static IReadOnlyList<string> AllScenes => Scenes;

    /// <summary>The scene paths of the levels that a finishing input file plays through, in build order.</summary>
    public static IEnumerable<string> Levels() => Scenes.Where(s => File.Exists(FinishInput(s)));

    /// <summary>The input file that finishes a level: levels/level1.tmx is played by levels/level1.finish.input.</summary>
    public static string FinishInput(string scene) => SourceContent.File(Path.ChangeExtension(scene, ".finish.input"));

    /// <summary>A scene's build index.</summary>
    public static int BuildIndex(string scene) => Scenes.IndexOf(scene);
}
