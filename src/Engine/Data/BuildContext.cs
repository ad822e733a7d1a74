namespace Engine.Data;

/// <summary>The state of one build of objects from descriptions: the references left to resolve and the scene's top-level objects.</summary>
internal sealed class BuildContext(Runtime runtime)
{
    private readonly List<Action> _deferred = new();

    public List<SceneObject> BuiltRoots { get; } = new();

    public void Defer(Action action) => _deferred.Add(action);

    public void RunDeferred()
    {
        for (var i = 0; i < _deferred.Count; i++)
            _deferred[i]();
        _deferred.Clear();
    }

    public Transform? FindRoot(string name)
    {
        foreach (var r in BuiltRoots)
            if (r.Name == name && !r.IsDestroyed)
                return r.Transform;
        foreach (var r in runtime.RootObjects)
            if (r.Name == name && !r.IsDestroyed)
                return r.Transform;
        return null;
    }
}
