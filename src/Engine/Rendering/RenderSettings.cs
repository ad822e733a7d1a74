using Engine.Data;

namespace Engine.Rendering;

/// <summary>
/// The project's rendering settings for one runtime, read once from content/settings/rendering.yaml when
/// the runtime is built (built-in defaults when the file is missing or broken): sorting layers, graphics
/// quality levels, the default ambient and clear colours.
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
    internal const string SettingsPath = "settings/rendering";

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

    /// <summary>The settings of a runtime, read from its content folder when the runtime was built.</summary>
    public static RenderSettings Of(Runtime runtime) => runtime.Settings.Rendering;

    /// <summary>Reads the settings file of a content folder (the defaults when there is none); throws <see cref="SceneDataException"/> naming the file, line and key at fault.</summary>
    public static RenderSettings Load(ContentFolder content)
    {
        var file = content.Resolve(SettingsPath, ".yaml");
        return file is null ? Defaults() : Parse(content.ReadAllText(file), file);
    }

    /// <summary>The built-in settings: layers Background, Default, Foreground, UI; levels Low, Medium, High.</summary>
    public static RenderSettings Defaults() => From(new Fields());

    /// <summary>Parses settings text; <paramref name="file"/> names it in messages.</summary>
    public static RenderSettings Parse(string text, string file) => From(SettingsFile.Parse<Fields>(text, file));

    private static RenderSettings From(Fields f)
    {
        var levels = new List<QualityLevel>();
        foreach (var l in f.qualityLevels)
            levels.Add(new QualityLevel { Name = l.name, Lights = l.lights, Particles = Math.Clamp(l.particles, 0f, 1f) });
        return new RenderSettings(new SortingLayers(f.sortingLayers), new GraphicsQuality(levels, f.quality ?? levels.Count - 1), f.ambient, f.clear);
    }

#pragma warning disable CS0649 // the file records' fields are set by the value reader
    // The file's fields, named as the file writes them.
    private sealed class Fields : IDataCheck
    {
        public List<string> sortingLayers = ["Background", "Default", "Foreground", "UI"];
        public Color ambient = new(0.08f, 0.09f, 0.16f);
        public Color clear = new(0.02f, 0.02f, 0.05f);
        public int? quality;
        public List<LevelFields> qualityLevels =
        [
            new() { name = "Low", lights = false, particles = 0.25f },
            new() { name = "Medium", lights = true, particles = 0.5f },
            new() { name = "High", lights = true, particles = 1f },
        ];

        public void Check(DataCheck check)
        {
            if (qualityLevels.Count == 0)
                throw check.Fail("qualityLevels", "expected a list of at least one level");
        }
    }

    private sealed class LevelFields
    {
        public string name = "High";
        public bool lights = true;
        public float particles = 1f;
    }
#pragma warning restore CS0649
}
