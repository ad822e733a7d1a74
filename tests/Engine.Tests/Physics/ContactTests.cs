/*
 * Checks which enter, stay and exit callbacks two touching objects get, in which step, and what
 * they carry. Tests attach a ContactLog to one or both objects before stepping, run the fixture a
 * known number of steps and compare the logs. The later tests cover how an overlap ends when an
 * object goes away, how layers filter contacts and what a callback may see of its own changes to
 * the world.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class ContactTests : IDisposable
{
    private readonly PhysicsFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// With no gravity, the body keeps the given velocity until something touches it, so its
    /// position in each step can be worked out.
    /// </summary>
    private SceneObject Mover(string name, Vector2 position, Vector2 velocity)
    {
        var o = _f.Box(name, position, Vector2.One, body: BodyType.Dynamic, gravityScale: 0f);
        o.GetComponent<RigidBody>()!.Velocity = velocity;
        return o;
    }

    [Fact]
    public void A_zone_reports_enter_once_stay_every_step_and_exit_once_to_both_sides()
    {
        var zone = _f.Box("Zone", new Vector2(0, 0), new Vector2(1, 1), trigger: true);
        var zoneLog = zone.AddComponent<ContactLog>();
        // 5 units per second: 0.1 per step; the mover's box overlaps the zone for x in (-1, 1).
        var mover = Mover("Mover", new Vector2(-1.45f, 0), new Vector2(5, 0));
        var moverLog = mover.AddComponent<ContactLog>();

        _f.Steps(40);

        // Contacts are those of the positions a step starts from: the mover overlaps from x = -0.95 to 0.95,
        // which is 20 steps: enter once, stay in each following step, exit once.
        var enter = int.Parse(zoneLog.Events[0].Split(':')[0]);
        var expected = new List<string> { $"{enter}:zone+:Mover" };
        for (var step = enter + 1; step < enter + 20; step++)
            expected.Add($"{step}:zone=:Mover");
        expected.Add($"{enter + 20}:zone-:Mover");
        Assert.Equal(expected, zoneLog.Events);
        // The mover's log must match line for line, with only the other object's name swapped.
        Assert.Equal(expected.Select(e => e.Replace("Mover", "Zone")), moverLog.Events);
    }

    [Fact]
    public void Solid_contacts_report_the_other_side_and_a_normal_towards_it()
    {
        var ground = _f.Box("Ground", new Vector2(0, -0.5f), new Vector2(20, 1), layer: 8);
        ground.Tag = "Floor";
        var crate = _f.Box("Crate", new Vector2(0, 1), Vector2.One, body: BodyType.Dynamic);
        var log = crate.AddComponent<ContactLog>();
        var groundLog = ground.AddComponent<ContactLog>();

        _f.Steps(40);
        // Gravity would hold the crate down, so it is made kinematic and lifted 5 x 0.1 = 0.5
        // units, which ends the contact and produces the one exit.
        crate.GetComponent<RigidBody>()!.BodyType = BodyType.Kinematic;
        crate.GetComponent<RigidBody>()!.Velocity = new Vector2(0, 5);
        _f.Steps(5);

        Assert.StartsWith("hit+:Ground", log.Events[0][(log.Events[0].IndexOf(':') + 1)..]);
        Assert.Equal(1, log.Events.Count(e => e.Contains("hit+")));
        Assert.Equal(1, log.Events.Count(e => e.Contains("hit-")));
        // The crate falls 0.5 units in about 16 steps, which leaves more than 20 of the 40 for
        // stays.
        Assert.True(log.Events.Count(e => e.Contains("hit=")) > 20);
        Assert.Equal(log.Events.Count, groundLog.Events.Count);
        var c = log.Collisions[0];
        Assert.Equal(("Floor", 8), (c.Tag, c.Layer));
        Assert.Same(ground.GetComponent<BoxCollider>(), c.Collider);
        // The normal points from the receiver to the other object: down for the crate, and up in
        // the ground's own report.
        Assert.Equal(new Vector2(0, -1), c.Normal);
        Assert.True(c.PointCount > 0);
        Assert.Equal(0f, c.Point.Y, 1);
        Assert.Equal(new Vector2(0, 1), groundLog.Collisions[0].Normal);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Deactivating_or_destroying_an_object_ends_its_overlaps_with_an_exit_to_the_other_side(bool destroy)
    {
        var zone = _f.Box("Zone", new Vector2(0, 0), new Vector2(2, 2), trigger: true);
        var zoneLog = zone.AddComponent<ContactLog>();
        var visitor = Mover("Visitor", Vector2.Zero, Vector2.Zero);
        var visitorLog = visitor.AddComponent<ContactLog>();
        _f.Steps(3);

        if (destroy)
        {
            _f.Runtime.Destroy(visitor);
            // A frame without time: no physics step, only the end-of-frame destruction.
            _f.Runtime.RunFrame(0f);
        }
        else
        {
            visitor.SetActive(false);
        }
        _f.Steps(3);
        // Three steps give one enter and two stays. The exit comes once, and the three steps after
        // the removal add nothing.
        Assert.Equal(new[] { "zone+", "zone=", "zone=", "zone-" }, zoneLog.Events.Select(e => e.Split(':')[1]));
        // The object that goes away is not told; only the one that remains gets the exit.
        Assert.DoesNotContain(visitorLog.Events, e => e.Contains("zone-"));

        if (!destroy)
        {
            visitor.SetActive(true);
            _f.Steps(1);
            // Seven steps have run, so the step number has one digit and cutting two characters
            // removes it with its colon. Reactivation starts a new overlap, hence an enter and not
            // a stay.
            Assert.Equal("zone+:Visitor", zoneLog.Events[^1][2..]);
        }
    }

    [Fact]
    public void Unloading_a_scene_sends_no_exits_into_objects_that_go_with_it()
    {
        var zone = _f.Box("Zone", Vector2.Zero, new Vector2(2, 2), trigger: true);
        var zoneLog = zone.AddComponent<ContactLog>();
        var visitorLog = Mover("Visitor", Vector2.Zero, Vector2.Zero).AddComponent<ContactLog>();
        _f.Steps(2);

        _f.Runtime.UnloadSceneObjects();

        Assert.DoesNotContain(zoneLog.Events.Concat(visitorLog.Events), e => e.Contains("zone-"));
        Assert.Equal(0, _f.World.ColliderCount);
    }

    [Theory]
    [InlineData(3, 4, false)]
    [InlineData(4, 3, false)]
    [InlineData(3, 5, true)]
    public void The_layer_matrix_decides_whether_two_layers_touch(int crateLayer, int groundLayer, bool lands)
    {
        var settings = new PhysicsSettings();
        // The pair is set in one order only; the (4, 3) case proves that it holds in the other
        // order too, and (3, 5) is the control that still collides.
        settings.SetCollides(3, 4, false);
        using var f = new PhysicsFixture(settings);
        var ground = f.Box("Ground", new Vector2(0, -0.5f), new Vector2(20, 1), layer: groundLayer);
        var zone = f.Box("Zone", new Vector2(0, -0.5f), new Vector2(20, 1), layer: groundLayer, trigger: true);
        var zoneLog = zone.AddComponent<ContactLog>();
        var crate = f.Box("Crate", new Vector2(0, 1), Vector2.One, layer: crateLayer, body: BodyType.Dynamic);
        var log = crate.AddComponent<ContactLog>();

        f.Steps(60);

        // A crate that is not stopped falls about 7 units in 1.2 s and ends far below 0; one that
        // lands rests at 0.5. The zone shares the ground's place and layer, so the same answer
        // must hold for triggers.
        Assert.Equal(lands, crate.Transform.Position.Y > 0f);
        Assert.Equal(lands, log.Events.Any(e => e.Contains("hit+:Ground")));
        Assert.Equal(lands, zoneLog.Events.Count > 0);
    }

    [Fact]
    public void A_collider_added_in_a_contact_callback_joins_the_world_after_the_dispatch()
    {
        var zone = _f.Box("Zone", Vector2.Zero, new Vector2(2, 2), trigger: true);
        var log = zone.AddComponent<ContactLog>();
        _f.Box("Visitor", Vector2.Zero, Vector2.One, body: BodyType.Dynamic, gravityScale: 0f);
        var world = _f.World;
        var before = world.ColliderCount;
        // Starts as true so that the test fails if the callback never runs.
        var seenInside = true;
        log.OnEnter = _ =>
        {
            Assert.True(world.IsStepping);
            _f.Box("Spawned", new Vector2(0, 10), Vector2.One);
            // Both the count and a ray are checked, as either could reveal the new collider early.
            // The ray reaches down to y = 5, past the spawned box at 10 but short of the zone.
            seenInside = world.ColliderCount != before ||
                world.Raycast(new Vector2(0, 20), -Vector2.UnitY, 15f, LayerMask.Everything).Hit;
        };

        _f.Steps(1);

        Assert.False(seenInside);
        Assert.Equal(before + 1, world.ColliderCount);
        Assert.Equal("Spawned", world.Raycast(new Vector2(0, 20), -Vector2.UnitY, 15f).SceneObject?.Name);
    }
}
