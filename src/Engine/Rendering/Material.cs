using Engine.Data;

namespace Engine.Rendering;

/// <summary>
/// How renderers draw: a shader name, an unlit flag and named float properties. A material loaded by path
/// is one shared asset, so setting a property changes it for everything that draws with it.
/// </summary>
/// <remarks>
/// File form (content/materials/NAME.yaml):
/// <code>
/// shader: glitch          # optional; the backend's shader of this name (content/shaders/NAME.fs)
/// unlit: false            # optional; true: drawn at full colour, the 2D lights ignored
/// floats:                 # optional; the named float properties and their starting values
///   Vector1_F0A8B561: 0
/// </code>
/// </remarks>
[SharedAsset]
public sealed class Material
{
    // Few properties per material: a small list is cheaper than a dictionary and keeps their order.
    private readonly List<string> _names = new();
    private readonly List<float> _values = new();

    /// <summary>Makes an empty, lit material with no shader.</summary>
    public Material(string name = "Material")
    {
        Name = name;
    }

    /// <summary>The material's name (its asset path when loaded from content).</summary>
    public string Name { get; }

    /// <summary>The name of the backend shader this material draws with, or null for the plain sprite shader.</summary>
    public string? Shader { get; set; }

    /// <summary>When true, renderers with this material ignore the 2D lights and show their full colour.</summary>
    public bool Unlit { get; set; }

    /// <summary>How many float properties the material has.</summary>
    public int PropertyCount => _names.Count;

    /// <summary>The name of the property at an index, in the order they were first set.</summary>
    public string GetPropertyName(int index) => _names[index];

    /// <summary>The value of the property at an index.</summary>
    public float GetPropertyValue(int index) => _values[index];

    /// <summary>True when the material has a float property of that name.</summary>
    internal bool HasProperty(string name) => _names.IndexOf(name) >= 0;

    /// <summary>The value of a float property, or 0 when the material has none of that name.</summary>
    public float GetFloat(string name)
    {
        var i = _names.IndexOf(name);
        return i >= 0 ? _values[i] : 0f;
    }

    /// <summary>Sets a float property, adding it when the material does not have it yet.</summary>
    public void SetFloat(string name, float value)
    {
        ArgumentNullException.ThrowIfNull(name);
        var i = _names.IndexOf(name);
        if (i >= 0)
        {
            _values[i] = value;
            return;
        }
        _names.Add(name);
        _values.Add(value);
    }

    /// <summary>True when any float property is not 0: a full-screen effect draws only then.</summary>
    internal bool AnyPropertyNonZero()
    {
        for (var i = 0; i < _values.Count; i++)
            if (_values[i] != 0f)
                return true;
        return false;
    }

    /// <inheritdoc/>
    public override string ToString() => Name;
}
