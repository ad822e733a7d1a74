namespace Engine.Data;

/// <summary>A checked scene-data value that produces a field's value each time an object is built from it.</summary>
internal abstract class ValuePlan
{
    /// <summary>Produces the value and hands it to assign, now or, for references, once the whole tree exists.</summary>
    public abstract void Apply(BuildContext context, SceneObject holder, Action<object?> assign);
}
