using Engine.Data;

namespace Engine;

/// <summary>
/// The scene list and scene loading by build index. A load requested during a frame replaces the current
/// scene at the end of that frame; objects kept across loads stay.
/// </summary>
public sealed class SceneManager
{
    private readonly Runtime _runtime;
    private readonly List<string> _paths = new();
    private readonly Dictionary<string, ISceneFormat> _formats = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, SceneDefinition> _definitions = new(StringComparer.Ordinal);
    private int? _requested;

    internal SceneManager(Runtime runtime)
    {
        _runtime = runtime;
        RegisterFormat(new YamlSceneFormat());
        RegisterFormat(new Engine.Data.Tiled.TiledSceneFormat());
    }

    /// <summary>Raised after a scene has been loaded and its objects created.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>The active scene, or null before the first load.</summary>
    public Scene? ActiveScene { get; private set; }

    /// <summary>Number of scenes in the scene list.</summary>
    public int Count => _paths.Count;

    /// <summary>The scene files of the list, by build index, as paths under the content folder.</summary>
    public IReadOnlyList<string> Paths => _paths;

    /// <summary>The build index whose load is pending for the end of this frame, if any.</summary>
    internal int? PendingLoad => _requested;

    /// <summary>Adds a reader for scene files with a given extension (".yaml", ".tmx").</summary>
    internal void RegisterFormat(ISceneFormat format) => _formats[format.Extension] = format;

    /// <summary>Replaces the scene list.</summary>
    internal void SetSceneList(IEnumerable<string> paths)
    {
        _paths.Clear();
        _paths.AddRange(paths);
    }

    /// <summary>Reads the scene list from a YAML file with a "scenes" sequence of paths.</summary>
    public void LoadSceneList(string contentRelativePath) => SetSceneList(SceneListFile.Read(_runtime.Content, contentRelativePath));

    /// <summary>
    /// Asks for the scene with a build index to replace the current one at the end of this frame. An index
    /// outside the list logs an error and the current scene stays.
    /// </summary>
    public void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _paths.Count)
        {
            _runtime.Log.Error($"Scene with build index {buildIndex} is not in the scene list ({_paths.Count} scenes); the current scene stays.");
            return;
        }
        _requested = buildIndex;
    }

    /// <summary>Reads and checks a scene file without loading it; throws <see cref="SceneDataException"/> on errors.</summary>
    public SceneDefinition GetDefinition(int buildIndex) => GetDefinition(_paths[buildIndex]);

    /// <summary>Reads and checks a scene file by its path under the content folder; throws <see cref="SceneDataException"/> on errors.</summary>
    public SceneDefinition GetDefinition(string path)
    {
        if (_definitions.TryGetValue(path, out var def))
            return def;
        var ext = System.IO.Path.GetExtension(path);
        if (!_formats.TryGetValue(ext, out var format))
            throw new SceneDataException(path, null, null, $"no reader for scene files of type '{ext}'");
        def = format.Read(_runtime, path);
        foreach (var o in def.Objects)
            RequiredFields.Check(o, null);
        _definitions[path] = def;
        return def;
    }

    /// <summary>Drops every scene read so far, so the next load reads its file (and the templates it uses) again.</summary>
    public void ForgetDefinitions() => _definitions.Clear();

    /// <summary>Carries out a pending load; the runtime calls it at the end of the frame.</summary>
    internal void ApplyPendingLoad()
    {
        if (_requested is not { } index)
            return;
        _requested = null;
        LoadNow(index);
    }

    /// <summary>Replaces the current scene at once; used to start a run and by tests.</summary>
    public bool LoadNow(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _paths.Count)
        {
            _runtime.Log.Error($"Scene with build index {buildIndex} is not in the scene list ({_paths.Count} scenes); the current scene stays.");
            return false;
        }
        return Load(_paths[buildIndex], buildIndex);
    }

    /// <summary>
    /// Replaces the current scene at once with a scene file that need not be in the list (a gallery or test
    /// scene); its build index is its place in the list, or -1 when it is not listed.
    /// </summary>
    public bool LoadNow(string path)
    {
        var file = System.IO.Path.HasExtension(path) ? path : path + ".yaml";
        return Load(file, _paths.IndexOf(file));
    }

    private bool Load(string path, int buildIndex, bool mayGoBack = true)
    {
        SceneDefinition def;
        try
        {
            def = GetDefinition(path);
        }
        catch (SceneDataException e)
        {
            _runtime.Log.Error("Scene could not be loaded: " + e.Message);
            return false;
        }
        var left = ActiveScene;
        _runtime.UnloadSceneObjects();
        // The time left over towards the old world's next step is not the new world's: a scene steps its physics
        // on the same frames however it was reached, so an input file made for it replays the same in a run.
        _runtime.Time.RestartFixedSteps();
        var scene = new Scene(buildIndex, def.Name, path);
        ActiveScene = scene;
        try
        {
            _runtime.Builder.BuildScene(def, scene);
        }
        catch (SceneDataException e)
        {
            // Some of its objects are made but cannot work together (a reference found nothing), and the
            // scene that was left is gone already: take down the part made and bring that one back.
            var back = mayGoBack && left is not null && left.Path != path ? left : null;
            _runtime.Log.Error("Scene could not be loaded: " + e.Message + (back is null ? "" : $"; going back to '{back.Name}'"));
            _runtime.UnloadSceneObjects();
            ActiveScene = null;
            if (back is not null)
                Load(back.Path, back.BuildIndex, mayGoBack: false);
            return false;
        }
        SceneLoaded?.Invoke(scene);
        return true;
    }
}
