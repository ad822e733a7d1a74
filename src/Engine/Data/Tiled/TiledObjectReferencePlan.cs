namespace Engine.Data.Tiled;

/// <summary>
/// A field that refers to another object of a Tiled map. Every Tiled object becomes a top-level object of
/// the scene, so the target is found by its place among the scene's top-level objects once all are built.
/// </summary>
internal sealed class TiledObjectReferencePlan(int rootIndex, Type target, string file, string field, int targetId) : ValuePlan
{
    public override void Apply(BuildContext context, SceneObject holder, Action<object?> assign) =>
        context.Defer(() => assign(Resolve(context, holder)));

    public override object? Evaluate() =>
        throw new SceneDataException(file, null, field, "an object reference is not allowed here");

    private object Resolve(BuildContext context, SceneObject holder)
    {
        if (rootIndex >= context.BuiltRoots.Count)
            throw new SceneDataException(file, holder.Path, field, $"object {targetId} was not built with the scene");
        var found = context.BuiltRoots[rootIndex];
        if (target == typeof(SceneObject))
            return found;
        if (target == typeof(Transform))
            return found.Transform;
        return found.GetComponent(target)
            ?? throw new SceneDataException(file, holder.Path, field, $"object {targetId} '{found.Name}' has no {target.Name}");
    }
}
