using Engine.Audio;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;

namespace Engine.Data;

/// <summary>
/// The project's settings files, read once when a runtime is built, all under one rule: a missing file gives
/// the built-in defaults; a broken one is reported in the log once, with its file, line and field, and the
/// defaults are used, so a bad edit never stops the game.
/// </summary>
public sealed class ProjectSettings
{
    /// <summary>The content path of the game's mixer, a settings file that scenes name as an asset.</summary>
    internal const string MixerPath = "audio/mixer";

    private ProjectSettings(PhysicsSettings physics, RenderSettings rendering, InputBindings input)
    {
        Physics = physics;
        Rendering = rendering;
        Input = input;
    }

    /// <summary>Gravity, the step, collision layers and query rules (settings/physics.yaml).</summary>
    public PhysicsSettings Physics { get; }

    /// <summary>Sorting layers, quality levels and colours (settings/rendering.yaml); one instance per runtime, since the quality level in force changes.</summary>
    public RenderSettings Rendering { get; }

    /// <summary>The game's controls and their bindings: the content's defaults (settings/input.yaml) with the player's input.yaml over them.</summary>
    public InputBindings Input { get; }

    /// <summary>Reads the settings files of a runtime's content folder that need no asset loader, and the player's bindings in its data directory (the mixer is read by the audio module, <see cref="LoadMixer"/>).</summary>
    internal static ProjectSettings Load(ContentFolder content, string dataDirectory, Log log)
    {
        var physics = Read(content, PhysicsSettings.FilePath, log, PhysicsSettings.Parse, static () => new PhysicsSettings());
        var rendering = Read(content, RenderSettings.SettingsPath + ".yaml", log, RenderSettings.Parse, RenderSettings.Defaults);
        return new ProjectSettings(physics, rendering, InputBindings.Load(content, dataDirectory, log));
    }

    /// <summary>Reads the mixer settings into an asset store whose audio loaders are registered; a broken file leaves a mixer at full level.</summary>
    internal static void LoadMixer(ContentFolder content, AssetStore assets, Log log)
    {
        if (!content.Exists(MixerPath + ".yaml"))
            return;
        try
        {
            assets.Load<AudioMixer>(MixerPath);
        }
        catch (SceneDataException e)
        {
            log.Error($"Settings file not used, every sound plays at full level instead: {e.Message}");
            assets.Add(MixerPath, AudioMixer.Fallback(MixerPath));
        }
    }

    private static T Read<T>(ContentFolder content, string path, Log log, Func<string, string, T> parse, Func<T> defaults)
    {
        if (!content.Exists(path))
            return defaults();
        try
        {
            return parse(content.ReadAllText(path), path);
        }
        catch (SceneDataException e)
        {
            log.Error($"Settings file not used, the defaults instead: {e.Message}");
            return defaults();
        }
    }
}
