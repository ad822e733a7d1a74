/*
 * Holds work put off while objects are built from descriptions. Reference actions queue through
 * Defer and components through AddCheck; RunDeferred has to come before RunChecks, because checks
 * expect resolved references. FindRoot looks a top-level object up by name.
 */
namespace Engine.Data;

/// <summary>The state of one build of objects from descriptions: the references left to resolve and the scene's top-level objects.</summary>
internal sealed class BuildContext(Runtime runtime)
{
    private readonly List<Action> _deferred = new();
    private readonly List<(Component Component, ComponentDef Def, ObjectDef Object)> _checks = new();

    public List<SceneObject> BuiltRoots { get; } = new();

    public void Defer(Action action) => _deferred.Add(action);

    public void RunDeferred()
    {
        // Indexed rather than foreach, so an action may defer another: it is appended and runs in
        // this same pass.
        for (var i = 0; i < _deferred.Count; i++)
            _deferred[i]();
        _deferred.Clear();
    }

    /// <summary>
    /// The component must implement IDataCheck, since RunChecks casts it untested.
    /// </summary>
    public void AddCheck(Component component, ComponentDef def, ObjectDef o) => _checks.Add((component, def, o));

    /// <summary>Lets every built component that checks itself do so, once its references are resolved.</summary>
    public void RunChecks()
    {
        foreach (var (component, def, o) in _checks)
        {
            var type = def.Type.Name;
            ((IDataCheck)component).Check(new DataCheck(o.SourceFile, component.SceneObject.Path, type, o.Line, field => LineOf(def, field)));
        }
        _checks.Clear();
    }

    /// <summary>
    /// For "groups.Music.parent" it finds the field "groups" and asks its value for the line at
    /// ".Music.parent", falling back to the field's own line; 0 makes DataCheck use the component's
    /// line.
    /// </summary>
    private static int LineOf(ComponentDef def, string field)
    {
        var end = field.IndexOfAny(['.', '[']);
        var name = end < 0 ? field : field[..end];
        foreach (var f in def.Fields)
            if (f.Target.Name == name)
            {
                if (end < 0)
                    return f.Line;
                var deeper = f.Value.LineAt(field.AsSpan(end));
                return deeper > 0 ? deeper : f.Line;
            }
        return 0;
    }

    public Transform? FindRoot(string name)
    {
        // This build's roots win over the runtime's when both hold the name.
        foreach (var r in BuiltRoots)
            if (r.Name == name && !r.IsDestroyed)
                return r.Transform;
        foreach (var r in runtime.RootObjects)
            if (r.Name == name && !r.IsDestroyed)
                return r.Transform;
        return null;
    }
}
