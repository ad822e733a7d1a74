/*
 * Fires a small box at a wall under each collision detection mode and checks where it ends up.
 * Fire builds a fresh world per shot and returns the final x; the wall covers x from 2.5 to 3.5.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class ContinuousCollisionTests
{
    // A one-tile wall and a small projectile fired at it from two units away.
    private static float Fire(float speed, CollisionDetection mode)
    {
        using var f = new PhysicsFixture();
        f.Box("Wall", new Vector2(3, 0), new Vector2(1, 4));
        var shot = f.Box("Shot", new Vector2(0, 0), new Vector2(0.25f, 0.25f), body: BodyType.Dynamic, gravityScale: 0f);
        var rb = shot.GetComponent<RigidBody>()!;
        rb.CollisionDetection = mode;
        rb.Velocity = new Vector2(speed, 0);
        // Even the slowest shot, at 8 units per second, would cover 4.8 units in this time, so
        // stopping short is the wall's doing.
        f.Steps(30);
        return shot.Transform.Position.X;
    }

    [Theory]
    [InlineData(30f, CollisionDetection.Auto)]
    [InlineData(60f, CollisionDetection.Auto)]
    [InlineData(100f, CollisionDetection.Auto)]
    [InlineData(100f, CollisionDetection.Continuous)]
    [InlineData(8f, CollisionDetection.Discrete)]
    public void A_projectile_stops_at_a_one_tile_wall(float speed, CollisionDetection mode)
    {
        Assert.InRange(Fire(speed, mode), 0f, 2.5f);
    }

    [Fact]
    public void A_discrete_body_fast_enough_passes_through_so_the_wall_test_can_fail()
    {
        // At 2 units a step the centre goes 0, 2, 4, and the box overlaps the wall at none of
        // them.
        Assert.True(Fire(100f, CollisionDetection.Discrete) > 3.5f);
    }
}
