using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Engine.Data.Tiled;

/// <summary>The custom properties of one map element, with typed getters whose errors name the element they belong to.</summary>
internal sealed class TiledProperties : IReadOnlyDictionary<string, TiledProperty>
{
    private readonly Dictionary<string, TiledProperty> _items;

    /// <summary>A shared empty set.</summary>
    public static TiledProperties Empty { get; } = new("", "", new Dictionary<string, TiledProperty>());

    internal TiledProperties(string file, string context, Dictionary<string, TiledProperty> items)
    {
        File = file;
        Context = context;
        _items = items;
    }

    /// <summary>The file the properties were written in (for a template's, the template).</summary>
    public string File { get; }

    /// <summary>What the properties belong to, e.g. "object 12 'Cannon'", used in error messages.</summary>
    public string Context { get; }

    /// <inheritdoc/>
    public int Count => _items.Count;

    /// <inheritdoc/>
    public IEnumerable<string> Keys => _items.Keys;

    /// <inheritdoc/>
    public IEnumerable<TiledProperty> Values => _items.Values;

    /// <inheritdoc/>
    public TiledProperty this[string key] => _items[key];

    /// <inheritdoc/>
    public bool ContainsKey(string key) => _items.ContainsKey(key);

    /// <inheritdoc/>
    public bool TryGetValue(string key, [MaybeNullWhen(false)] out TiledProperty value) => _items.TryGetValue(key, out value);

    /// <summary>Returns a string or file property, or the fallback when absent.</summary>
    public string GetString(string name, string fallback = "") =>
        TryGet(name, TiledPropertyType.String, TiledPropertyType.File, out var p) ? (string)p.Value! : fallback;

    /// <summary>Returns an int property, or the fallback when absent.</summary>
    public int GetInt(string name, int fallback = 0) =>
        TryGet(name, TiledPropertyType.Int, TiledPropertyType.Int, out var p) ? (int)p.Value! : fallback;

    /// <summary>Returns a float property (an int property is widened), or the fallback when absent.</summary>
    public float GetFloat(string name, float fallback = 0f)
    {
        if (!TryGet(name, TiledPropertyType.Float, TiledPropertyType.Int, out var p))
        {
            return fallback;
        }

        return p.Value is int i ? i : (float)p.Value!;
    }

    /// <summary>Returns a bool property, or the fallback when absent.</summary>
    public bool GetBool(string name, bool fallback = false) =>
        TryGet(name, TiledPropertyType.Bool, TiledPropertyType.Bool, out var p) ? (bool)p.Value! : fallback;

    /// <summary>Returns a colour property, or the fallback when absent or unset.</summary>
    public TiledColor GetColor(string name, TiledColor fallback = default) =>
        TryGet(name, TiledPropertyType.Color, TiledPropertyType.Color, out var p) && p.Value is TiledColor c ? c : fallback;

    /// <summary>Returns the id of the object an object property refers to, or null when absent or set to none.</summary>
    public int? GetObjectId(string name) =>
        TryGet(name, TiledPropertyType.Object, TiledPropertyType.Object, out var p) && (int)p.Value! != 0 ? (int)p.Value! : null;

    /// <summary>Returns the members of a class property, or an empty set when absent.</summary>
    public TiledProperties GetClass(string name) =>
        TryGet(name, TiledPropertyType.Class, TiledPropertyType.Class, out var p) ? p.Members : Empty;

    /// <inheritdoc/>
    public IEnumerator<KeyValuePair<string, TiledProperty>> GetEnumerator() => _items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Returns a set holding these properties with <paramref name="overrides"/> replacing any of the same name.</summary>
    internal TiledProperties OverlaidBy(TiledProperties overrides, string context)
    {
        if (Count == 0 && overrides.Context == context)
        {
            return overrides;
        }

        var merged = new Dictionary<string, TiledProperty>(_items, StringComparer.Ordinal);
        foreach (var (key, value) in overrides._items)
        {
            merged[key] = value;
        }

        return new TiledProperties(overrides.File.Length > 0 ? overrides.File : File, context, merged);
    }

    private bool TryGet(string name, TiledPropertyType expected, TiledPropertyType alsoAccepted, out TiledProperty property)
    {
        if (!_items.TryGetValue(name, out property!))
        {
            return false;
        }

        if (property.Type != expected && property.Type != alsoAccepted)
        {
            var prefix = Context.Length == 0 ? "" : Context + ": ";
            throw new TiledFormatException(property.File, property.Line,
                $"{prefix}property '{name}' is of type {TiledXml.TypeName(property.Type)}, expected {TiledXml.TypeName(expected)}");
        }

        return true;
    }
}
