namespace Engine.Data;

/// <summary>
/// Assets (templates, sprites, clips, controllers) loaded once by path under the content folder and
/// shared by everything that names them. Each asset type has a loader; scene data may name any type
/// that has one.
/// </summary>
public sealed class AssetStore
{
    private readonly Runtime _runtime;
    private readonly Dictionary<Type, Func<string, object>> _loaders = new();
    private readonly Dictionary<(Type, string), object> _loaded = new();

    internal AssetStore(Runtime runtime)
    {
        _runtime = runtime;
        Register(LoadTemplate);
    }

    /// <summary>Adds (or replaces) the loader of an asset type; the loader throws <see cref="SceneDataException"/> for a missing or broken asset.</summary>
    internal void Register<T>(Func<string, T> loader) where T : class => _loaders[typeof(T)] = loader;

    /// <summary>True when assets of a type can be loaded by path.</summary>
    internal bool CanLoad(Type type) => _loaders.ContainsKey(type);

    /// <summary>The asset of a type at a path, loaded on first use.</summary>
    public T Load<T>(string path) where T : class => (T)Load(typeof(T), path);

    /// <summary>The asset of a type given at run time at a path, loaded on first use.</summary>
    public object Load(Type type, string path)
    {
        if (_loaded.TryGetValue((type, path), out var asset))
            return asset;
        if (!_loaders.TryGetValue(type, out var loader))
            throw new SceneDataException(path, null, null, $"no loader for assets of type {type.Name}");
        asset = loader(path);
        _loaded[(type, path)] = asset;
        return asset;
    }

    /// <summary>Drops every asset loaded from a path, so the next use reads its file again (content edited while the game runs).</summary>
    public void Forget(string path)
    {
        var hash = path.IndexOf('#');
        var file = hash < 0 ? path : path[..hash];
        foreach (var key in _loaded.Keys.ToArray())
            if (key.Item2 == path || key.Item2 == file || key.Item2.StartsWith(file + "#", StringComparison.Ordinal))
                _loaded.Remove(key);
    }

    /// <summary>Puts a ready asset in the store under a path (assets made by code, test fixtures).</summary>
    public void Add<T>(string path, T asset) where T : class => _loaded[(typeof(T), path)] = asset;

    private Template LoadTemplate(string path)
    {
        var file = _runtime.Content.Resolve(path, ".yaml")
            ?? throw new SceneDataException(path, null, null, "template not found in the content folder");
        return new Template(path, _ => new YamlObjectReader(_runtime, file).ReadTemplate());
    }
}
