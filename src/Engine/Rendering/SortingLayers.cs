namespace Engine.Rendering;

/// <summary>The project's sorting layer names in draw order: a later layer is drawn on top of an earlier one.</summary>
public sealed class SortingLayers
{
    private readonly string[] _names;
    private readonly int _default;

    /// <summary>Makes the list; "Default" is added at the front when missing, since unknown names sort as it.</summary>
    public SortingLayers(IReadOnlyList<string> names)
    {
        var list = new List<string>(names);
        if (!list.Contains("Default"))
            list.Insert(0, "Default");
        _names = list.ToArray();
        _default = Array.IndexOf(_names, "Default");
    }

    /// <summary>The names in draw order.</summary>
    public IReadOnlyList<string> Names => _names;

    /// <summary>True when the name is one of the layers.</summary>
    internal bool Contains(string? name) => name is not null && Array.IndexOf(_names, name) >= 0;

    /// <summary>The draw position of a layer name; an unknown or empty name is drawn as "Default".</summary>
    public int IndexOf(string? name)
    {
        if (name is null)
            return _default;
        var i = Array.IndexOf(_names, name);
        return i >= 0 ? i : _default;
    }
}
