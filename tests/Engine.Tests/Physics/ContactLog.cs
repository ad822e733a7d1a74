/*
 * Records what physics callbacks an object receives, so that tests can compare whole sequences.
 * Each callback appends one line stamped with the physics step count, which lets a test check
 * order and timing together. Entering solid contacts also stores the report's values in a second
 * list.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>Writes every zone and contact callback of its object as "step:kind:other".</summary>
public sealed class ContactLog : Component
{
    public readonly List<string> Events = new();
    // Reports are the runtime's and reused after their contact ends, so what each enter said is copied.
    public readonly List<Entered> Collisions = new();
    /// <summary>
    /// Runs inside the zone callback, after the event is logged, so a test can act on the world in
    /// the middle of the dispatch. Null means nothing extra happens.
    /// </summary>
    public Action<Collider>? OnEnter;

    /// <summary>
    /// A mover entering in step 5 gives "5:zone+:Mover"; tests split on the colons, so the kinds
    /// must not contain one.
    /// </summary>
    private void Add(string kind, string other) => Events.Add($"{Time.PhysicsStepCount}:{kind}:{other}");

    protected internal override void OnZoneEnter(Collider other)
    {
        Add("zone+", other.SceneObject.Name);
        OnEnter?.Invoke(other);
    }

    protected internal override void OnZoneStay(Collider other) => Add("zone=", other.SceneObject.Name);
    protected internal override void OnZoneExit(Collider other) => Add("zone-", other.SceneObject.Name);

    protected internal override void OnContactEnter(Collision collision)
    {
        Add("hit+", collision.SceneObject.Name);
        Collisions.Add(new Entered(collision.Tag, collision.Layer, collision.Collider, collision.Normal, collision.PointCount, collision.Point));
    }

    protected internal override void OnContactStay(Collision collision) => Add("hit=", collision.SceneObject.Name);
    protected internal override void OnContactExit(Collision collision) => Add("hit-", collision.SceneObject.Name);

    public sealed record Entered(string Tag, int Layer, Collider Collider, Vector2 Normal, int PointCount, Vector2 Point);
}
