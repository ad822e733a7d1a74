using System.Reflection;

namespace Engine;

/// <summary>Which per-frame callbacks a component type overrides, found once per type.</summary>
internal sealed class ComponentTraits
{
    private static readonly Dictionary<Type, ComponentTraits> Cache = new();

    public bool Update { get; private init; }
    public bool PhysicsStep { get; private init; }
    public bool LateUpdate { get; private init; }

    public static ComponentTraits Of(Type type)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(type, out var traits))
            {
                traits = new ComponentTraits
                {
                    Update = Overrides(type, nameof(Component.Update)),
                    PhysicsStep = Overrides(type, nameof(Component.PhysicsStep)),
                    LateUpdate = Overrides(type, nameof(Component.LateUpdate)),
                };
                Cache[type] = traits;
            }
            return traits;
        }
    }

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return method is not null && method.DeclaringType != typeof(Component);
    }
}
