/*
 * Resolves a textual path to a live object, its transform or one of its components. Parse splits
 * the text once and refuses malformed paths while the file is being read. Apply only queues the
 * work on the build context; when the queue runs, FindObject walks the path from the holder or
 * from a top-level object, and Resolve turns the object found into what the field's type asks for.
 * A path or component that cannot be found throws with the file, field and line kept from parsing.
 */
namespace Engine.Data;

/// <summary>
/// A reference to an object, transform or component, written "@path" or "@path:Type" and resolved from
/// the holding object once the whole tree it belongs to has been built.
/// </summary>
internal sealed class ReferencePlan : ValuePlan
{
    private readonly string _text;
    private readonly Type _target;
    private readonly bool _sceneRoot;
    /// <summary>
    /// How many parents to climb before the segments are followed; above zero only for a "/" path
    /// in a template.
    /// </summary>
    private readonly int _up;
    private readonly string[] _segments;
    private readonly string? _componentName;
    private readonly string _file;
    private readonly string _field;
    private readonly int _line;

    private ReferencePlan(string text, Type target, bool sceneRoot, int up, string[] segments, string? componentName, string file, string field, int line)
    {
        _text = text;
        _target = target;
        _sceneRoot = sceneRoot;
        _up = up;
        _segments = segments;
        _componentName = componentName;
        _file = file;
        _field = field;
        _line = line;
    }

    /// <summary>
    /// Parses a reference written in a file. depth is the holder's depth below the file's root object; in a
    /// template "/" is the template's root object, in a scene "/" is the scene and the first name a top-level object.
    /// </summary>
    public static ReferencePlan Parse(string text, Type target, bool inTemplate, int depth, string file, string objectPath, string field, int line)
    {
        // The first character is dropped without being looked at, so the caller must pass a text
        // that has its marker in front.
        var body = text[1..];
        string? componentName = null;
        var colon = body.LastIndexOf(':');
        if (colon >= 0)
        {
            componentName = body[(colon + 1)..];
            body = body[..colon];
            if (componentName.Length == 0)
                throw new SceneDataException(file, objectPath, field, $"reference '{text}' names no component after ':'", line);
        }
        var absolute = body.StartsWith('/');
        // Empty parts vanish, so "a//b" equals "a/b", and a text without a path, such as "@:Lock",
        // has no segments and means the holder itself.
        var segments = body.Split('/', StringSplitOptions.RemoveEmptyEntries);
        var sceneRoot = absolute && !inTemplate;
        // A template copy may hang anywhere in a scene, so its root is reached by climbing from
        // the holder: at depth 2, "@/Door" goes up two parents and then looks for Door.
        var up = absolute && inTemplate ? depth : 0;
        if (sceneRoot && segments.Length == 0)
            throw new SceneDataException(file, objectPath, field, $"reference '{text}' names no object", line);
        if (inTemplate)
        {
            // The level is tested after each step, so a path that leaves the template and comes
            // back is refused too: from depth 1, "@../../Door" reaches 0, then -1, and fails.
            var level = depth - up;
            foreach (var s in segments)
            {
                level += s == ".." ? -1 : s == "." ? 0 : 1;
                if (level < 0)
                    throw new SceneDataException(file, objectPath, field, $"reference '{text}' leaves the template", line);
            }
        }
        return new ReferencePlan(text, target, sceneRoot, up, segments, componentName, file, field, line);
    }

    /// <summary>
    /// The objects the path passes through may not be built yet, so the search waits for the
    /// deferred run.
    /// </summary>
    public override void Apply(BuildContext context, SceneObject holder, Action<object?> assign) =>
        context.Defer(() => assign(Resolve(context, holder)));

    /// <summary>
    /// A path needs a holder to start from, and there is none here.
    /// </summary>
    public override object? Evaluate() =>
        throw new SceneDataException(_file, null, _field, $"reference '{_text}': references are not allowed here", _line);

    private object Resolve(BuildContext context, SceneObject holder)
    {
        var found = FindObject(context, holder)
            ?? throw new SceneDataException(_file, holder.Path, _field, $"reference '{_text}' resolves to nothing", _line);
        if (_target == typeof(SceneObject) && _componentName is null)
            return found;
        if (_target == typeof(Transform) && _componentName is null)
            return found.Transform;
        Component? component;
        if (_componentName is not null)
        {
            component = null;
            // The exact, short type name is compared and the first match wins; a subclass with
            // another name does not match.
            foreach (var c in found.Components)
                if (c.GetType().Name == _componentName)
                {
                    component = c;
                    break;
                }
            if (component is null)
                throw new SceneDataException(_file, holder.Path, _field, $"reference '{_text}': '{found.Path}' has no {_componentName}", _line);
            // For an object or transform field, the component name acts as a condition: the object
            // must have that component, but the field gets the object or transform.
            if (_target == typeof(SceneObject))
                return component.SceneObject;
            if (_target == typeof(Transform))
                return component.Transform;
            if (!_target.IsInstanceOfType(component))
                throw new SceneDataException(_file, holder.Path, _field, $"reference '{_text}': {_componentName} is not a {_target.Name}", _line);
            return component;
        }
        component = found.GetComponent(_target)
            ?? throw new SceneDataException(_file, holder.Path, _field, $"reference '{_text}': '{found.Path}' has no {_target.Name}", _line);
        return component;
    }

    private SceneObject? FindObject(BuildContext context, SceneObject holder)
    {
        Transform? current = holder.Transform;
        var i = 0;
        if (_sceneRoot)
        {
            // The first segment is used up here, hence the start at 1. Parse has made sure that it
            // exists.
            current = context.FindRoot(_segments[0]);
            i = 1;
        }
        else
        {
            for (var u = 0; u < _up && current is not null; u++)
                current = current.Parent;
        }
        for (; i < _segments.Length && current is not null; i++)
        {
            var s = _segments[i];
            if (s == ".")
                continue;
            if (s == "..")
            {
                // A ".." with no name after it has nowhere to go and counts as not found.
                if (current.Parent is null)
                {
                    // Above a top-level object lies the scene: the next name is another top-level object.
                    if (i + 1 >= _segments.Length)
                        return null;
                    current = context.FindRoot(_segments[++i]);
                    continue;
                }
                current = current.Parent;
                continue;
            }
            // A child that is not found gives null, which ends the loop and makes Resolve report
            // the reference.
            current = current.Find(s);
        }
        return current?.SceneObject;
    }
}
