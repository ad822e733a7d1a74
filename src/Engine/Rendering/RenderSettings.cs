using System.Globalization;
using System.Runtime.CompilerServices;
using Engine.Data;
using YamlDotNet.RepresentationModel;

namespace Engine.Rendering;

/// <summary>
/// The project's rendering settings for one runtime, read once from content/settings/rendering.yaml
/// (built-in defaults when the file is missing): sorting layers, graphics quality levels, the default
/// ambient and clear colours.
/// </summary>
/// <remarks>
/// <code>
/// sortingLayers: [Background, Default, Ground, Player, UI]
/// ambient: "#141830"        # light map colour where no light reaches, in scenes that use lights
/// clear: "#05060c"          # colour behind the world
/// quality: 2                # index of the level in force at start
/// qualityLevels:
///   - { name: Low, lights: false, particles: 0.25 }
///   - { name: High, lights: true, particles: 1 }
/// </code>
/// </remarks>
public sealed class RenderSettings
{
    /// <summary>The content path of the settings file, without extension.</summary>
    public const string SettingsPath = "settings/rendering";

    private static readonly ConditionalWeakTable<Runtime, RenderSettings> PerRuntime = new();

    private RenderSettings(SortingLayers layers, GraphicsQuality quality, Color ambient, Color clear)
    {
        SortingLayers = layers;
        Quality = quality;
        AmbientColor = ambient;
        ClearColor = clear;
    }

    /// <summary>The sorting layers in draw order.</summary>
    public SortingLayers SortingLayers { get; }

    /// <summary>The graphics quality levels and the one in force.</summary>
    public GraphicsQuality Quality { get; }

    /// <summary>The ambient colour of lit scenes that have no <see cref="AmbientLight"/>.</summary>
    public Color AmbientColor { get; set; }

    /// <summary>The clear colour of scenes that have no <see cref="AmbientLight"/>.</summary>
    public Color ClearColor { get; set; }

    internal List<Camera> Cameras { get; } = new();

    /// <summary>The settings of a runtime, read from its content folder on first use.</summary>
    public static RenderSettings Of(Runtime runtime) => PerRuntime.GetValue(runtime, static r => Load(r.Content));

    /// <summary>Reads the settings file of a content folder; throws <see cref="SceneDataException"/> naming the file and key at fault.</summary>
    public static RenderSettings Load(ContentFolder content)
    {
        var file = content.Resolve(SettingsPath, ".yaml");
        return file is null ? Defaults() : Parse(content.ReadAllText(file), file);
    }

    /// <summary>The built-in settings: layers Background, Default, Foreground, UI; levels Low, Medium, High.</summary>
    public static RenderSettings Defaults() => new(
        new SortingLayers(["Background", "Default", "Foreground", "UI"]),
        new GraphicsQuality(
        [
            new QualityLevel { Name = "Low", Lights = false, Particles = 0.25f },
            new QualityLevel { Name = "Medium", Lights = true, Particles = 0.5f },
            new QualityLevel { Name = "High", Lights = true, Particles = 1f },
        ], 2),
        new Color(0.08f, 0.09f, 0.16f),
        new Color(0.02f, 0.02f, 0.05f));

    /// <summary>Parses settings text; <paramref name="file"/> names it in messages.</summary>
    public static RenderSettings Parse(string text, string file)
    {
        var stream = YamlFile.Load(text, file);
        var d = Defaults();
        if (stream.Documents.Count == 0)
            return d;
        if (stream.Documents[0].RootNode is not YamlMappingNode root)
            throw new SceneDataException(file, null, null, "expected a mapping of settings");

        IReadOnlyList<string> layers = d.SortingLayers.Names;
        var levels = (IReadOnlyList<QualityLevel>)d.Quality.Levels;
        int? quality = null;
        var ambient = d.AmbientColor;
        var clear = d.ClearColor;
        foreach (var (keyNode, value) in root.Children)
        {
            var key = ((YamlScalarNode)keyNode).Value;
            switch (key)
            {
                case "sortingLayers":
                    layers = Strings(file, key, value);
                    break;
                case "ambient":
                    ambient = ColorOf(file, key, value);
                    break;
                case "clear":
                    clear = ColorOf(file, key, value);
                    break;
                case "quality":
                    quality = (int)Number(file, key, value);
                    break;
                case "qualityLevels":
                    levels = Levels(file, value);
                    break;
                default:
                    throw new SceneDataException(file, null, key, "unknown setting; expected sortingLayers, ambient, clear, quality, qualityLevels", Line(keyNode));
            }
        }
        return new RenderSettings(new SortingLayers(layers), new GraphicsQuality(levels, quality ?? levels.Count - 1), ambient, clear);
    }

    private static List<QualityLevel> Levels(string file, YamlNode node)
    {
        if (node is not YamlSequenceNode { Children.Count: > 0 } list)
            throw new SceneDataException(file, null, "qualityLevels", "expected a list of at least one level", Line(node));
        var levels = new List<QualityLevel>();
        for (var i = 0; i < list.Children.Count; i++)
        {
            var field = $"qualityLevels[{i}]";
            if (list.Children[i] is not YamlMappingNode map)
                throw new SceneDataException(file, null, field, "expected a mapping such as { name: Low, lights: false, particles: 0.25 }", Line(list.Children[i]));
            var level = new QualityLevel();
            foreach (var (k, v) in map.Children)
            {
                var key = ((YamlScalarNode)k).Value;
                switch (key)
                {
                    case "name": level.Name = Scalar(file, field + ".name", v); break;
                    case "lights": level.Lights = Bool(file, field + ".lights", v); break;
                    case "particles": level.Particles = Math.Clamp(Number(file, field + ".particles", v), 0f, 1f); break;
                    default: throw new SceneDataException(file, null, field + "." + key, "unknown key; a level has name, lights, particles", Line(k));
                }
            }
            levels.Add(level);
        }
        return levels;
    }

    private static List<string> Strings(string file, string field, YamlNode node)
    {
        if (node is not YamlSequenceNode list)
            throw new SceneDataException(file, null, field, "expected a list of names", Line(node));
        var names = new List<string>();
        foreach (var item in list)
            names.Add(Scalar(file, field, item));
        return names;
    }

    private static string Scalar(string file, string field, YamlNode node) =>
        node is YamlScalarNode { Value: { } v } ? v : throw new SceneDataException(file, null, field, "expected a single value", Line(node));

    private static float Number(string file, string field, YamlNode node)
    {
        var s = Scalar(file, field, node);
        return float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)
            ? v
            : throw new SceneDataException(file, null, field, $"expected a number, got '{s}'", Line(node));
    }

    private static bool Bool(string file, string field, YamlNode node)
    {
        var s = Scalar(file, field, node);
        return bool.TryParse(s, out var v) ? v : throw new SceneDataException(file, null, field, $"expected true or false, got '{s}'", Line(node));
    }

    private static Color ColorOf(string file, string field, YamlNode node)
    {
        var s = Scalar(file, field, node);
        return Color.TryParseHex(s, out var c) ? c : throw new SceneDataException(file, null, field, $"expected a colour such as \"#141830\", got '{s}'", Line(node));
    }

    private static int Line(YamlNode node) => (int)node.Start.Line;
}
