using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>Which per-frame callbacks a component type overrides, found once per type.</summary>
internal sealed class ComponentTraits
{
    // Read on every component added, from the threads that run tests side by side: lookups take no lock.
    private static readonly ConcurrentDictionary<Type, ComponentTraits> Cache = new();

    public bool Update { get; private init; }
    public bool PhysicsStep { get; private init; }
    public bool LateUpdate { get; private init; }
    public bool Start { get; private init; }

    /// <summary>True when starting gates a callback of the type: its start, or an update that waits for the start.</summary>
    public bool NeedsStart => Start || Update || PhysicsStep || LateUpdate;
    public bool Contacts { get; private init; }

    public static ComponentTraits Of(Type type) => Cache.GetOrAdd(type, static t => Find(t));

    private static ComponentTraits Find(Type type) => new()
    {
        Update = Overrides(type, nameof(Component.Update)),
        PhysicsStep = Overrides(type, nameof(Component.PhysicsStep)),
        LateUpdate = Overrides(type, nameof(Component.LateUpdate)),
        Start = Overrides(type, nameof(Component.OnStart)),
        Contacts = Overrides(type, nameof(Component.OnZoneEnter), typeof(Physics.Collider)) ||
            Overrides(type, nameof(Component.OnZoneStay), typeof(Physics.Collider)) ||
            Overrides(type, nameof(Component.OnZoneExit), typeof(Physics.Collider)) ||
            Overrides(type, nameof(Component.OnContactEnter), typeof(Physics.Collision)) ||
            Overrides(type, nameof(Component.OnContactStay), typeof(Physics.Collision)) ||
            Overrides(type, nameof(Component.OnContactExit), typeof(Physics.Collision)),
    };

    private static bool Overrides(Type type, string name, params Type[] parameters)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, parameters);
        return method is not null && method.DeclaringType != typeof(Component);
    }
}
