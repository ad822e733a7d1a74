using Engine.Audio.Synthesis;
using Engine.Data;

namespace Engine.Audio;

/// <summary>
/// The loaders of sound assets. "sounds/NAME" is the recipe NAME from any content/sounds/*.sfx file (recipe
/// names are unique across those files); "music/NAME" is the score content/music/NAME.txt, rendered once
/// on a worker thread and kept in the data directory's cache/music folder for later starts;
/// "audio/mixer" is the mixer content/audio/mixer.yaml and "audio/mixer/GROUP" one of its groups.
/// </summary>
public sealed class AudioAssets : IDisposable
{
    private const string SoundsFolder = "sounds";
    private const string MusicFolder = "music";
    private const string CacheFolder = "cache";

    private readonly Runtime _runtime;
    private readonly AssetStore _store;
    private readonly ContentFolder _content;
    private readonly List<MusicRender> _renders = new();
    private Dictionary<string, (SoundRecipe Recipe, string File)>? _recipes;

    private AudioAssets(Runtime runtime)
    {
        _runtime = runtime;
        _store = runtime.Assets;
        _content = runtime.Content;
    }

    /// <summary>Registers the loaders of clips, mixers and mixer groups in a runtime's asset store; dispose the result with the runtime.</summary>
    public static AudioAssets Register(Runtime runtime)
    {
        var assets = new AudioAssets(runtime);
        runtime.Assets.Register(assets.LoadClip);
        runtime.Assets.Register(assets.LoadMixer);
        runtime.Assets.Register(assets.LoadGroup);
        return assets;
    }

    /// <summary>Stops the music renders still running, waiting until none touches the data directory.</summary>
    public void Dispose()
    {
        foreach (var render in _renders)
            render.Cancel();
        _renders.Clear();
    }

    private AudioClip LoadClip(string path)
    {
        var slash = path.IndexOf('/');
        var folder = slash > 0 ? path[..slash] : "";
        var name = slash > 0 ? path[(slash + 1)..] : path;
        if (folder == SoundsFolder && name.Length > 0 && !name.Contains('/'))
        {
            var recipes = Recipes();
            if (!recipes.TryGetValue(name, out var found))
                throw new SceneDataException(path, null, null, $"no sound recipe '{name}' in content/{SoundsFolder}/*.sfx");
            return new AudioClip(name, SoundSynth.Render(found.Recipe, AudioClip.SampleRate));
        }
        if (folder == MusicFolder && name.Length > 0)
        {
            var file = _content.Resolve(path, ".txt")
                ?? throw new SceneDataException(path, null, null, "music score not found in the content folder");
            return LoadMusic(file, Path.GetFileNameWithoutExtension(name));
        }
        throw new SceneDataException(path, null, null, $"a clip is named '{SoundsFolder}/RECIPE' or '{MusicFolder}/SCORE'");
    }

    // The score is read and checked here, so a broken one fails the load; only the render is left to the worker.
    private AudioClip LoadMusic(string file, string name)
    {
        var text = _content.ReadAllText(file);
        var score = Parse(file, () => MusicScoreParser.Parse(text, file));
        try
        {
            MusicSynth.Validate(score);
        }
        catch (ArgumentException e)
        {
            throw new SceneDataException(file, null, null, e.Message);
        }
        // The content folder has already refused a path that climbs out of it, so this stays in the cache folder.
        var cacheFile = Path.Combine(_runtime.Device.DataDirectory, CacheFolder, Path.ChangeExtension(file, ".pcm").Replace('/', Path.DirectorySeparatorChar));
        var render = new MusicRender(name, score, text, cacheFile, _runtime.Log);
        _renders.Add(render);
        return new AudioClip(name, render.SampleCount, render);
    }

    private Dictionary<string, (SoundRecipe Recipe, string File)> Recipes()
    {
        if (_recipes is not null)
            return _recipes;
        var recipes = new Dictionary<string, (SoundRecipe Recipe, string File)>(StringComparer.Ordinal);
        var folder = Path.Combine(_content.Root, SoundsFolder);
        if (Directory.Exists(folder))
        {
            var files = Directory.GetFiles(folder, "*.sfx");
            Array.Sort(files, StringComparer.Ordinal);
            foreach (var full in files)
            {
                var file = SoundsFolder + "/" + Path.GetFileName(full);
                foreach (var recipe in Parse(file, () => SoundRecipeParser.Parse(File.ReadAllText(full), file)))
                {
                    if (recipes.TryGetValue(recipe.Name, out var other))
                        throw new SceneDataException(file, null, null, $"sound recipe '{recipe.Name}' is also defined in {other.File}");
                    recipes[recipe.Name] = (recipe, file);
                }
            }
        }
        _recipes = recipes;
        return recipes;
    }

    private static T Parse<T>(string file, Func<T> parse)
    {
        try
        {
            return parse();
        }
        catch (SynthesisFormatException e)
        {
            var what = (e.Item is null ? "" : $"'{e.Item}'") + (e.Key is null ? "" : $" key '{e.Key}'");
            throw new SceneDataException(file, null, null, (what.Length > 0 ? what.TrimStart() + ": " : "") + e.Problem, e.LineNumber, e);
        }
    }

    private AudioMixer LoadMixer(string path)
    {
        var file = _content.Resolve(path, ".yaml")
            ?? throw new SceneDataException(path, null, null, "mixer not found in the content folder");
        return AudioMixer.Parse(_content.ReadAllText(file), file, path);
    }

    private AudioMixerGroup LoadGroup(string path)
    {
        var slash = path.LastIndexOf('/');
        if (slash <= 0)
            throw new SceneDataException(path, null, null, "a mixer group is named 'MIXER/GROUP', e.g. 'audio/mixer/Music'");
        var mixer = _store.Load<AudioMixer>(path[..slash]);
        var group = path[(slash + 1)..];
        return mixer.FindGroup(group)
            ?? (mixer.MakesMissingGroups ? mixer.AddGroup(group, mixer.FindGroup("Master")) : null)
            ?? throw new SceneDataException(path, null, null, $"mixer '{mixer.Name}' has no group '{group}'");
    }
}
