/*
 * Checks the questions that game code can ask of the physics world: rays, layer contacts and
 * collider outlines. Rays are cast right after placing boxes, without a step, while contact
 * queries need steps first because they answer from the last one. Expected distances run from the
 * ray's origin to the near face of a box, half its size before its centre.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class QueryTests : IDisposable
{
    private readonly PhysicsFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_ray_returns_the_first_collider_on_its_mask_and_passes_the_others()
    {
        _f.Box("Glass", new Vector2(3, 0), Vector2.One, layer: 5);
        _f.Box("Wall", new Vector2(6, 0), Vector2.One, layer: 8);
        _f.Box("Target", new Vector2(500, 0), Vector2.One, layer: 9);
        var ray = (Vector2 origin, Vector2 dir, float distance, int mask) => _f.World.Raycast(origin, dir, distance, mask);

        // The direction has length 2, yet the distance below is 5.5 in world units, from 0 to the
        // wall's face at 6 - 0.5: the vector's length does not scale the result. The glass is
        // nearer but not on the mask.
        var wall = ray(Vector2.Zero, new Vector2(2, 0), float.PositiveInfinity, LayerMask.GetMask(8, 9));
        Assert.Equal("Wall", wall.SceneObject?.Name);
        Assert.Equal(5.5f, wall.Distance, 3);
        Assert.Equal(new Vector2(5.5f, 0), wall.Point);
        Assert.Equal(new Vector2(-1, 0), wall.Normal);

        Assert.Equal("Glass", ray(Vector2.Zero, Vector2.UnitX, float.PositiveInfinity, LayerMask.Everything).SceneObject?.Name);
        // No length limit: the far target is found; a limited ray stops short of it.
        Assert.Equal(499.5f, ray(Vector2.Zero, Vector2.UnitX, float.PositiveInfinity, LayerMask.GetMask(9)).Distance, 2);
        Assert.False(ray(Vector2.Zero, Vector2.UnitX, 400f, LayerMask.GetMask(9)).Hit);
        Assert.False(ray(Vector2.Zero, -Vector2.UnitX, float.PositiveInfinity, LayerMask.Everything).Hit);
        // A zero direction is a miss, not an error.
        Assert.False(ray(Vector2.Zero, Vector2.Zero, 10f, LayerMask.Everything).Hit);
        // Starting inside a collider reports it at distance 0.
        var inside = ray(new Vector2(6, 0.2f), Vector2.UnitX, 10f, LayerMask.GetMask(8));
        Assert.Equal(("Wall", 0f), (inside.SceneObject?.Name, inside.Distance));
    }

    [Theory]
    [InlineData(true, "Zone")]
    [InlineData(false, "Wall")]
    public void Trigger_zones_are_hit_by_queries_unless_the_settings_say_otherwise(bool hitTriggers, string first)
    {
        using var f = new PhysicsFixture(new PhysicsSettings { QueriesHitTriggers = hitTriggers });
        f.Box("Zone", new Vector2(2, 0), Vector2.One, trigger: true);
        f.Box("Wall", new Vector2(4, 0), Vector2.One);
        // The zone is nearer than the wall, so it is the first hit when triggers count, and the
        // ray goes on to the wall when they do not.
        Assert.Equal(first, f.World.Raycast(Vector2.Zero, Vector2.UnitX, 10f).SceneObject?.Name);
    }

    [Fact]
    public void IsTouchingLayers_sees_contacts_of_the_last_step_on_the_given_layers_only()
    {
        var platform = _f.Box("Platform", Vector2.Zero, new Vector2(4, 0.5f), layer: 9);
        var box = platform.GetComponent<BoxCollider>()!;
        var player = _f.Box("Player", new Vector2(0, 0.75f), Vector2.One, layer: 3, body: BodyType.Dynamic);
        // Player and post both stand on the platform's top at 0.25, a full unit apart, so each
        // touches the platform but not the other.
        _f.Box("Post", new Vector2(1.75f, 0.5f), new Vector2(0.5f, 0.5f), layer: 6, body: BodyType.Dynamic);
        _f.Steps(3);

        Assert.True(box.IsTouchingLayers(LayerMask.GetMask(3)));
        // A mask is a plain integer with one bit per layer: 10 is 2 + 8, layers 1 and 3, and one
        // matching layer is enough.
        Assert.True(box.IsTouchingLayers(10));
        Assert.False(box.IsTouchingLayers(LayerMask.GetMask(1, 4)));

        // Contacts are refreshed by a step, so one is run after the move. The post has not moved,
        // which shows that only the player's layer drops out.
        player.Transform.Position2 = new Vector2(0, 5);
        _f.Steps(1);
        Assert.False(box.IsTouchingLayers(LayerMask.GetMask(3)));
        Assert.True(box.IsTouchingLayers(LayerMask.GetMask(6)));
    }

    [Fact]
    public void Polygon_and_circle_colliders_take_the_objects_scale_and_give_world_outlines()
    {
        var l = _f.Runtime.CreateObject("L");
        l.Transform.Position2 = new Vector2(10, 0);
        l.Transform.LocalScale = new Vector3(2, 2, 1);
        // An L: concave, so it is split into convex parts; the notch at the upper right stays open.
        l.AddComponent<PolygonCollider>().Points = new List<Vector2> { new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 2), new(0, 2) };
        var ball = _f.Runtime.CreateObject("Ball");
        ball.Transform.Position2 = new Vector2(-5, 0);
        ball.AddComponent<CircleCollider>().Radius = 1f;
        // Shapes changed after creation are rebuilt before the next step.
        _f.Steps(1);

        // Doubled by the scale and moved by 10, the L spans x 10 to 14 and y 0 to 4, with the
        // notch above y = 2 for x over 12. A ray of 7.9 from y = 10 ends at 2.1, just above it; if
        // the notch were filled in, it would hit at y = 4.
        Assert.False(_f.World.Raycast(new Vector2(13, 10), -Vector2.UnitY, 7.9f).Hit);
        Assert.Equal(8f, _f.World.Raycast(new Vector2(13, 10), -Vector2.UnitY, 20f).Distance, 3);
        // From -10 to the circle's near side at -5 - 1 = -6 is 4.
        Assert.Equal(4f, _f.World.Raycast(new Vector2(-10, 0), Vector2.UnitX, 20f).Distance, 3);

        var points = new List<Vector2>();
        var outlines = new List<ColliderOutline>();
        _f.World.GetOutlines(points, outlines);
        // A concave collider gives one outline for each convex part, and corners on a cut are
        // counted again, so the sum is at least the 6 original points.
        var polygonPoints = outlines.Where(o => o.Collider.SceneObject == l).Sum(o => o.Count);
        Assert.True(polygonPoints >= 6);
        // The points of all outlines share one list; Start and Count mark the range that belongs
        // to each.
        Assert.All(outlines.Where(o => o.Collider.SceneObject == l).SelectMany(o => points.GetRange(o.Start, o.Count)),
            p => Assert.True(p.X >= 10 - 1e-3f && p.X <= 14 + 1e-3f && p.Y >= -1e-3f && p.Y <= 4 + 1e-3f));
        Assert.Contains(outlines, o => o.Collider.SceneObject == ball && o.Count == 16);
    }
}
