/*
 * Checks how rigid bodies take gravity, impulses, parenting and joints, on a private runtime that
 * the fixture builds for each test and Dispose tears down. A test places boxes, runs frames of
 * exactly one 0.02 s physics step, then reads transforms and velocities or casts rays. Expected
 * values are worked out by hand from step counts, so changing the step length or the box sizes
 * changes the numbers too. State set between steps, such as body type, mass or parent, must be in
 * place before the next Steps call.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class BodyTests : IDisposable
{
    private readonly PhysicsFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Gravity, landing and rest are checked in one fall. The ground box is centred at -0.5 and 1
    /// high, so its top is y = 0 and a unit crate rests with its centre at 0.5.
    /// </summary>
    [Fact]
    public void A_body_falls_under_scaled_gravity_and_comes_to_rest_on_the_ground()
    {
        _f.Box("Ground", new Vector2(0, -0.5f), new Vector2(20, 1));
        var body = _f.Box("Crate", new Vector2(0, 3), Vector2.One, body: BodyType.Dynamic, gravityScale: 2f);
        var rb = body.GetComponent<RigidBody>()!;

        _f.Steps(10);
        // Ten steps of 0.02 s at twice 9.81: v = -3.92, and the body has fallen about half a unit.
        Assert.Equal(-2 * 9.81f * 0.2f, rb.Velocity.Y, 2);
        // Velocity is updated before position, so the fall is 19.62 x 0.0004 x (1 + 2 + ... + 10)
        // = 0.43, which puts the crate near 2.57.
        Assert.InRange(body.Transform.Position.Y, 2.4f, 2.7f);

        _f.Steps(150);
        Assert.Equal(0.5f, body.Transform.Position.Y, 1);
        Assert.Equal(0f, rb.Velocity.Y, 1);
        Assert.Equal(0f, body.Transform.Position.X, 3);
    }

    [Fact]
    public void Nothing_advances_while_the_time_scale_is_0()
    {
        var body = _f.Box("Crate", new Vector2(0, 3), Vector2.One, body: BodyType.Dynamic);
        _f.Runtime.Time.TimeScale = 0f;
        _f.Steps(50);
        // The comparison is exact, without a tolerance: at time scale 0 the frames must leave the
        // position untouched, not just nearly so.
        Assert.Equal(3f, body.Transform.Position.Y);
        _f.Runtime.Time.TimeScale = 1f;
        _f.Steps(1);
        Assert.True(body.Transform.Position.Y < 3f);
    }

    [Fact]
    public void Body_type_switches_at_run_time_and_impulses_change_velocity_by_mass()
    {
        var body = _f.Box("Crate", new Vector2(0, 3), Vector2.One, body: BodyType.Static);
        var rb = body.GetComponent<RigidBody>()!;
        _f.Steps(20);
        // A static body ignores gravity, so the height is still exactly 3 when the type changes
        // below.
        Assert.Equal(3f, body.Transform.Position.Y);

        rb.BodyType = BodyType.Dynamic;
        rb.Mass = 2f;
        rb.GravityScale = 0f;
        // With gravity off, only the impulse acts: 4 / mass 2 gives 2 units per second at once,
        // before any step, and 0.4 units after ten steps.
        rb.AddImpulse(new Vector2(4, 0));
        Assert.Equal(2f, rb.Velocity.X, 3);
        _f.Steps(10);
        Assert.Equal(2f * 0.2f, body.Transform.Position.X, 2);

        // A body pushed the moment it is made (a pooled bullet) moves by its own mass, not by its area.
        var bullet = _f.Runtime.CreateObject("Bullet");
        // The body and its mass come before the collider here, so adding the shape afterwards must
        // not replace the mass. The box covers only 0.03 units, while 25 / 2 = 12.5 needs the mass
        // of 2.
        var brb = bullet.AddComponent<RigidBody>();
        brb.Mass = 2f;
        brb.GravityScale = 0f;
        bullet.AddComponent<BoxCollider>().Size = new Vector2(0.3f, 0.1f);
        brb.AddImpulse(new Vector2(25, 0));
        Assert.Equal(12.5f, brb.Velocity.X, 3);
        // So does a body without colliders, switched on with its mass already set (a pooled copy).
        var bareObject = _f.Runtime.CreateObject("Bare");
        bareObject.SetActive(false);
        var bare = bareObject.AddComponent<RigidBody>();
        bare.Mass = 2f;
        bareObject.SetActive(true);
        bare.AddImpulse(new Vector2(25, 0));
        Assert.Equal(12.5f, bare.Velocity.X, 3);

        rb.BodyType = BodyType.Kinematic;
        rb.Velocity = new Vector2(0, 1);
        _f.Steps(10);
        // Gravity was off, so the height was still 3 when the body became kinematic; 1 unit per
        // second for 0.2 s adds 0.2.
        Assert.Equal(3.2f, body.Transform.Position.Y, 2);
    }

    [Fact]
    public void An_impulse_right_after_a_body_is_switched_on_uses_the_mass_it_was_given()
    {
        // A pooled projectile: switched off, switched on and pushed at once, before any step.
        var body = _f.Box("Ball", new Vector2(0, 3), new Vector2(0.4f, 0.4f), body: BodyType.Dynamic, gravityScale: 0f);
        var rb = body.GetComponent<RigidBody>()!;
        _f.Steps(1);
        body.SetActive(false);
        body.SetActive(true);

        rb.AddImpulse(new Vector2(5, 0));

        // Mass is left at its default, and 5 / 1 = 5. A mass taken from the 0.4 x 0.4 area, 0.16,
        // would give 31.25 instead.
        Assert.Equal(5f, rb.Velocity.X, 3);
    }

    [Fact]
    public void Children_travel_with_a_kinematic_platform_that_moves_by_velocity()
    {
        var platform = _f.Box("Platform", new Vector2(0, 0), new Vector2(4, 0.5f), body: BodyType.Kinematic);
        // A collider without a body of its own belongs to the platform's body.
        var edge = _f.Box("Edge", new Vector2(3, 0), new Vector2(0.5f, 0.5f), parent: platform.Transform);
        // The rider has a body of its own, so unlike the edge it is not part of the platform's
        // body and must be carried through the transform hierarchy. At y = 5 it is also clear of
        // the ray below.
        var rider = _f.Box("Rider", new Vector2(0, 5), Vector2.One, body: BodyType.Dynamic, gravityScale: 0f, parent: platform.Transform);
        Assert.Same(platform.GetComponent<RigidBody>(), edge.GetComponent<BoxCollider>()!.AttachedBody);

        platform.GetComponent<RigidBody>()!.Velocity = new Vector2(1, 0);
        _f.Steps(50);

        Assert.Equal(1f, platform.Transform.Position.X, 2);
        Assert.Equal(1f, rider.Transform.Position.X, 2);
        Assert.Equal(5f, rider.Transform.Position.Y, 3);
        // The edge's shape moved with the body: a ray finds it one unit further right.
        var hit = _f.World.Raycast(new Vector2(10, 0), new Vector2(-1, 0), float.PositiveInfinity);
        Assert.Same(edge, hit.SceneObject);
        // The edge's right face starts at 3 + 0.25 and moves 1 to 4.25, so the ray from x = 10
        // travels 5.75.
        Assert.Equal(10f - 4.25f, hit.Distance, 2);
    }

    private sealed class Mover : Component
    {
        public Vector2 Step;
        /// <summary>
        /// Moves the object through its transform and not through a velocity, so nothing but
        /// parenting can tell a child body about the movement.
        /// </summary>
        protected internal override void PhysicsStep() => Transform.Position2 += Step;
    }

    [Fact]
    public void Code_moved_parents_carry_child_bodies_and_static_colliders_follow_their_object()
    {
        var platform = _f.Box("Platform", new Vector2(0, 0), new Vector2(4, 0.5f));
        platform.AddComponent<Mover>().Step = new Vector2(0.05f, 0);
        var rider = _f.Box("Rider", new Vector2(0, 0.75f), Vector2.One, body: BodyType.Dynamic);
        var door = _f.Box("Door", new Vector2(10, 0), new Vector2(1, 4));

        _f.Steps(5);
        // The platform moves in all 35 steps, but the rider is its child only during these 20. The
        // 5 steps before and the 10 after must add nothing to the rider's x.
        rider.Transform.SetParent(platform.Transform);
        _f.Steps(20);
        rider.Transform.SetParent(null);
        door.Transform.Position2 = new Vector2(12, 0);
        _f.Steps(10);

        // Twenty steps on the platform moved the rider by 20 x 0.05; it rests on the platform's top.
        Assert.Equal(1f, rider.Transform.Position.X, 2);
        Assert.Equal(0.75f, rider.Transform.Position.Y, 1);
        // The platform ends at x = 1.75 with its right edge at 3.75, so a ray from x = 5 starts
        // clear of it. The door's left face is at 12 - 0.5 = 11.5, 6.5 away.
        var hit = _f.World.Raycast(new Vector2(5, 0), Vector2.UnitX, float.PositiveInfinity);
        Assert.Same(door, hit.SceneObject);
        Assert.Equal(6.5f, hit.Distance, 3);
    }

    [Fact]
    public void A_distance_joint_is_off_until_enabled_then_keeps_its_length_while_the_body_swings()
    {
        var bob = _f.Box("Bob", new Vector2(3, 0), new Vector2(0.5f, 0.5f), body: BodyType.Dynamic);
        var joint = bob.AddComponent<DistanceJoint>();
        Assert.False(joint.Enabled);
        joint.ConnectedAnchor = new Vector2(0, 1);
        _f.Steps(5);
        Assert.True(bob.Transform.Position.Y < 0f);

        // Enabling the joint takes its length from where the body is at that moment, so the bob is
        // moved first: from (3, 1) to the anchor at (0, 1) is 3.
        bob.Transform.Position2 = new Vector2(3, 1);
        joint.Enabled = true;
        Assert.Equal(3f, joint.Distance, 4);

        var lowest = float.MaxValue;
        var maxError = 0f;
        // 150 steps are 3 s, and the first quarter swing takes about one, so the bob surely passes
        // the lowest point, y = 1 - 3 = -2. Stepping one at a time catches stretching at every
        // position, not only at the end.
        for (var i = 0; i < 150; i++)
        {
            _f.Steps(1);
            var p = bob.Transform.Position2;
            lowest = MathF.Min(lowest, p.Y);
            maxError = MathF.Max(maxError, MathF.Abs(Vector2.Distance(p, joint.ConnectedAnchor) - 3f));
        }
        // It swung through the bottom of the arc, 3 below the anchor, without stretching the rope.
        Assert.InRange(lowest, -2.1f, -1.8f);
        Assert.InRange(maxError, 0f, 0.05f);

        joint.Enabled = false;
        var before = bob.Transform.Position.Y;
        // The swing's velocity is cleared so that only gravity can cause the drop; 0.6 s of free
        // fall is about 1.8 units, well over the 0.5 asked for.
        bob.GetComponent<RigidBody>()!.Velocity = Vector2.Zero;
        _f.Steps(30);
        Assert.True(bob.Transform.Position.Y < before - 0.5f);
    }
}
