using Engine.Audio.Synthesis;
using Engine.Data;

namespace Engine.Audio;

/// <summary>
/// The loaders of sound assets, named as every asset is ("FILE#ENTRY"): "sounds/FILE#NAME" is the recipe
/// NAME of content/sounds/FILE.sfx ("sounds/FILE" alone: its only recipe, or the one named like the file);
/// "music/NAME" is the score content/music/NAME.txt, rendered once on a worker thread and kept in the data
/// directory's cache/music folder for later starts; "audio/mixer" is the mixer content/audio/mixer.yaml
/// and "audio/mixer#GROUP" one of its groups.
/// </summary>
internal sealed class AudioAssets : IDisposable
{
    private const string SoundsFolder = "sounds";
    private const string MusicFolder = "music";
    private const string CacheFolder = "cache";

    private readonly Runtime _runtime;
    private readonly AssetStore _store;
    private readonly ContentFolder _content;
    private readonly List<MusicRender> _renders = new();
    private readonly Dictionary<string, IReadOnlyList<SoundRecipe>> _recipeFiles = new(StringComparer.Ordinal);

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
        var name = AssetName.Parse(path);
        if (name.File.StartsWith(SoundsFolder + "/", StringComparison.Ordinal))
        {
            var recipe = Recipe(name);
            return new AudioClip(recipe.Name, SoundSynth.Render(recipe, AudioClip.SampleRate));
        }
        if (name.File.StartsWith(MusicFolder + "/", StringComparison.Ordinal))
        {
            if (name.Entry is not null)
                throw new SceneDataException(path, null, null, $"a score file holds one score; name it '{name.File}'");
            var file = _content.Resolve(name.File, ".txt")
                ?? throw new SceneDataException(path, null, null, "music score not found in the content folder");
            return LoadMusic(file, name.FileName);
        }
        throw new SceneDataException(path, null, null, $"a clip is named '{SoundsFolder}/FILE#RECIPE' or '{MusicFolder}/SCORE'");
    }

    private SoundRecipe Recipe(AssetName name)
    {
        var file = name.File + ".sfx";
        if (!_content.Exists(file))
            throw new SceneDataException(name.ToString(), null, null, $"no sound file {file}{FormerName(name)}");
        if (!_recipeFiles.TryGetValue(file, out var recipes))
        {
            recipes = Parse(file, () => SoundRecipeParser.Parse(_content.ReadAllText(file), file));
            _recipeFiles[file] = recipes;
        }
        if (name.Entry is null && recipes.Count == 1)
            return recipes[0];
        var wanted = name.Entry ?? name.FileName;
        foreach (var r in recipes)
            if (r.Name == wanted)
                return r;
        var names = string.Join(", ", recipes.Select(r => r.Name));
        throw new SceneDataException(file, null, null, name.Entry is null
            ? $"holds several sounds ({names}); name one as '{name.File}#NAME'"
            : $"has no sound '{name.Entry}'; it holds {names}");
    }

    // Sounds were once named by recipe alone ("sounds/Jump"); point such a name at the file that holds it.
    private string FormerName(AssetName name)
    {
        if (name.Entry is not null)
            return "";
        foreach (var file in _content.List(SoundsFolder, ".sfx"))
        {
            try
            {
                if (SoundRecipeParser.Parse(_content.ReadAllText(file), file).Any(r => r.Name == name.FileName))
                    return $"; the sound '{name.FileName}' is in {file}: name it '{file[..^4]}#{name.FileName}'";
            }
            catch (Exception e) when (e is SynthesisFormatException or SceneDataException)
            {
                // A broken file is reported when it is named; it gives no hint here.
            }
        }
        return "";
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
        var name = AssetName.Parse(path);
        if (name.Entry is not { Length: > 0 } group)
        {
            var slash = path.LastIndexOf('/');
            var hint = slash > 0 && _content.Exists(path[..slash] + ".yaml") ? $"'{path[..slash]}#{path[(slash + 1)..]}'" : "'audio/mixer#Music'";
            throw new SceneDataException(path, null, null, $"a mixer group is named 'MIXER#GROUP', such as {hint}");
        }
        var mixer = _store.Load<AudioMixer>(name.File);
        return mixer.FindGroup(group)
            ?? (mixer.MakesMissingGroups ? mixer.AddGroup(group, mixer.FindGroup("Master")) : null)
            ?? throw new SceneDataException(path, null, null, $"mixer '{mixer.Name}' has no group '{group}'");
    }
}
