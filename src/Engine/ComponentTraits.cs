using System.Reflection;

namespace Engine;

/// <summary>Which per-frame callbacks a component type overrides, found once per type.</summary>
internal sealed class ComponentTraits
{
    private static readonly Dictionary<Type, ComponentTraits> Cache = new();

    public bool Update { get; private init; }
    public bool PhysicsStep { get; private init; }
    public bool LateUpdate { get; private init; }
    public bool Contacts { get; private init; }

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
                    Contacts = Overrides(type, nameof(Component.OnZoneEnter), typeof(Physics.Collider)) ||
                        Overrides(type, nameof(Component.OnZoneStay), typeof(Physics.Collider)) ||
                        Overrides(type, nameof(Component.OnZoneExit), typeof(Physics.Collider)) ||
                        Overrides(type, nameof(Component.OnContactEnter), typeof(Physics.Collision)) ||
                        Overrides(type, nameof(Component.OnContactStay), typeof(Physics.Collision)) ||
                        Overrides(type, nameof(Component.OnContactExit), typeof(Physics.Collision)),
                };
                Cache[type] = traits;
            }
            return traits;
        }
    }

    private static bool Overrides(Type type, string name, params Type[] parameters)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, parameters);
        return method is not null && method.DeclaringType != typeof(Component);
    }
}
