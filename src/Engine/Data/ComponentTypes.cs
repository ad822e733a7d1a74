using System.Reflection;

namespace Engine.Data;

/// <summary>The component types that scene files may name, by simple name; a simple name must be unique.</summary>
internal sealed class ComponentTypes
{
    private readonly Dictionary<string, Type> _types = new(StringComparer.Ordinal);

    /// <summary>Collects the component types of the engine and of the given assemblies.</summary>
    public ComponentTypes(IEnumerable<Assembly> assemblies)
    {
        var all = new HashSet<Assembly> { typeof(Component).Assembly };
        foreach (var a in assemblies)
            all.Add(a);
        foreach (var assembly in all)
            foreach (var type in assembly.GetTypes())
            {
                if (type.IsAbstract || !typeof(Component).IsAssignableFrom(type) || type.IsGenericTypeDefinition)
                    continue;
                if (_types.TryGetValue(type.Name, out var other) && other != type)
                    throw new InvalidOperationException($"Two component types share the simple name '{type.Name}': {other.FullName} and {type.FullName}.");
                _types[type.Name] = type;
            }
    }

    /// <summary>The component type with a simple name, or null.</summary>
    public Type? Find(string name) => _types.TryGetValue(name, out var t) ? t : null;

    /// <summary>Every known component type.</summary>
    public IEnumerable<Type> All => _types.Values;
}
