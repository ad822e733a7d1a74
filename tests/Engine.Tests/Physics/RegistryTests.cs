/*
 * Checks that the physics world keeps up when bodies, colliders and contact listeners join, leave
 * or change between steps. The tests build objects through one PhysicsFixture, change them, then
 * look either at once with a raycast or after a number of fixed steps. xUnit makes a new instance
 * for each test, so worlds are not shared, and Dispose tears the fixture down.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class RegistryTests : IDisposable
{
    private readonly PhysicsFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_body_added_later_takes_the_colliders_below_it_and_hands_them_back_when_it_goes()
    {
        var crate = _f.Box("Crate", new Vector2(0, 5), Vector2.One);
        // The lid's underside is at 5.75 - 0.25 = 5.5, level with the crate's top. It has no body
        // of its own, so it can only fall if the crate's new body takes its collider.
        var lid = _f.Box("Lid", new Vector2(0, 5.75f), new Vector2(1, 0.5f), parent: crate.Transform);
        var rb = crate.AddComponent<RigidBody>();
        Assert.Same(rb, lid.GetComponent<BoxCollider>()!.AttachedBody);

        _f.Steps(10);
        Assert.True(lid.Transform.Position.Y < 5.6f);

        _f.Runtime.Destroy(rb);
        // A frame of zero length carries the destroy through without advancing time, so y is read
        // before any further step could move the lid.
        _f.Runtime.RunFrame(0f);
        var y = lid.Transform.Position.Y;
        Assert.Null(lid.GetComponent<BoxCollider>()!.AttachedBody);
        _f.Steps(10);
        Assert.Equal(y, lid.Transform.Position.Y);
        Assert.Same(lid, _f.World.Raycast(new Vector2(0, 20), -Vector2.UnitY, 30f).SceneObject);
    }

    [Fact]
    public void A_collider_sized_after_it_joins_is_built_once_at_that_size_and_queries_see_it_at_once()
    {
        var shelf = _f.Runtime.CreateObject("Shelf");
        shelf.Transform.Position2 = new Vector2(0, 1);
        var box = shelf.AddComponent<BoxCollider>();
        box.Size = new Vector2(4, 0.5f);

        // x = 1.5 lies within the half width of 2, and the top face is at 1 + 0.25 = 1.25. No step
        // has run since the size was set.
        var hit = _f.World.Raycast(new Vector2(1.5f, 5), -Vector2.UnitY, 10f);
        Assert.Same(shelf, hit.SceneObject);
        Assert.Equal(1.25f, hit.Point.Y, 4);
        var built = Assert.Single(box.Fixtures);
        _f.Steps(1);
        // The same fixture instance after a step shows that the step did not rebuild it.
        Assert.Same(built, Assert.Single(box.Fixtures));
    }

    [Fact]
    public void A_pooled_body_comes_back_where_it_is_placed_with_the_velocity_it_is_given()
    {
        _f.Box("Wall", new Vector2(5, 0), new Vector2(1, 4));
        var ball = _f.Box("Ball", new Vector2(0, 0), new Vector2(0.3f, 0.3f), body: BodyType.Dynamic, gravityScale: 0f);
        var rb = ball.GetComponent<RigidBody>()!;
        ball.SetActive(false);
        _f.Steps(3);
        // The ray runs down x = 0, clear of the wall's near face at 4.5, so a hit could only be
        // the inactive ball.
        Assert.False(_f.World.Raycast(new Vector2(0, 5), -Vector2.UnitY, 10f).Hit);

        ball.Transform.Position2 = new Vector2(0, 1);
        ball.SetActive(true);
        // Queries see it at once, before any step.
        Assert.Same(ball, _f.World.Raycast(new Vector2(0, 5), -Vector2.UnitY, 10f).SceneObject);
        rb.Velocity = new Vector2(10, 0);
        // Half a second at 10 units a second, stopped by the wall's face at 4.5.
        _f.Steps(25);
        Assert.InRange(ball.Transform.Position.X, 4.2f, 4.5f);
        Assert.Equal(1f, ball.Transform.Position.Y, 3);
    }

    [Fact]
    public void A_listener_added_to_an_object_later_hears_its_contacts_and_one_removed_stops()
    {
        var zone = _f.Box("Zone", Vector2.Zero, new Vector2(2, 2), trigger: true);
        _f.Box("Visitor", Vector2.Zero, Vector2.One, body: BodyType.Dynamic, gravityScale: 0f);
        _f.Steps(2);
        var log = zone.AddComponent<ContactLog>();
        _f.Steps(2);
        Assert.Equal(2, log.Events.Count(e => e.Contains("Visitor")));

        _f.Runtime.Destroy(log);
        _f.Runtime.RunFrame(0f);
        var later = zone.AddComponent<ContactLog>();
        _f.Steps(1);
        // The overlap began steps ago, yet the new listener still gets one event for its first
        // step.
        Assert.Single(later.Events);
    }
}
