namespace Engine.Data;

/// <summary>A checked scene-data value that produces a field's value each time an object is built from it.</summary>
internal abstract class ValuePlan
{
    /// <summary>Produces the value and hands it to assign, now or, for references, once the whole tree exists.</summary>
    public abstract void Apply(BuildContext context, SceneObject holder, Action<object?> assign);

    /// <summary>The value, made at once; for values that need no scene around them (settings files).</summary>
    public abstract object? Evaluate();

    /// <summary>The line of a value inside this one ("name", ".name", "[2].name"), or 0 when unknown.</summary>
    public virtual int LineAt(ReadOnlySpan<char> path) => 0;

    /// <summary>The line of a part's value: the part's own line when the path ends there, else further down.</summary>
    protected static int Deeper(ValuePlan part, int partLine, ReadOnlySpan<char> rest)
    {
        if (rest.Length == 0)
            return partLine;
        var deeper = part.LineAt(rest);
        return deeper > 0 ? deeper : partLine;
    }

    /// <summary>Splits "name.rest" or "name[1].rest" into the first name and what follows it.</summary>
    protected static ReadOnlySpan<char> Split(ReadOnlySpan<char> path, out ReadOnlySpan<char> rest)
    {
        if (path.Length > 0 && path[0] == '.')
            path = path[1..];
        var end = path.IndexOfAny('.', '[');
        rest = end < 0 ? ReadOnlySpan<char>.Empty : path[end..];
        return end < 0 ? path : path[..end];
    }
}
