/*
 * Tests FallingSpooks, a block that hangs as a static body until the player's x reaches a release
 * line, then turns dynamic and falls. Spook writes the block at x 10 and, if a layer is given, a
 * floor under it. The tests place the player, run frames and read the body type, the height and
 * the signs of a landing.
 */
using System.Numerics;
using Engine.Physics;
using Game.Hazards;
using Game.Player;

namespace Game.Tests.Hazards;

public sealed class FallingSpooksTests
{
    // A 2-unit-wide block hanging at x 10, and optionally a floor of the given layer just below it.
    private static string Spook(int sign, int? floorLayer = null) => $$"""
          - name: Spook
            position: [10, 5]
            components:
              - SpriteRenderer: { Sprite: art/block }
              - RigidBody
              - BoxCollider: { Size: [2, 2] }
              - FallingSpooks: { Sign: {{sign}} }

        """ + (floorLayer is { } layer ? $$"""
          - name: Floor
            layer: {{layer}}
            position: [10, 2.5]
            components:
              - BoxCollider: { Size: [6, 1] }

        """ : "");

    private static RigidBody Body(KillScene scene) => scene.Find("Spook").GetComponent<RigidBody>()!;

    /// <summary>
    /// The block reaches from x 9 to 11. Sign 1 puts the line at 10 - 1 = 9 and sign -1 at 10 + 1 =
    /// 11; in both cases being at or beyond it releases the block.
    /// </summary>
    [Theory]
    [InlineData(1, 8.9f, false)]
    [InlineData(1, 9f, true)]
    [InlineData(1, 30f, true)]
    [InlineData(-1, 10.9f, false)]
    [InlineData(-1, 11f, true)]
    public void It_hangs_until_the_player_reaches_the_release_line(int sign, float playerX, bool released)
    {
        using var scene = new KillScene(Spook(sign), playerX);
        Assert.Equal(sign * 1f, scene.Find("Spook").GetComponent<FallingSpooks>()!.border);
        Assert.Equal(released ? BodyType.Dynamic : BodyType.Static, Body(scene).BodyType);
    }

    [Fact]
    public void A_player_walking_over_the_line_releases_it_and_it_falls()
    {
        using var scene = new KillScene(Spook(1), playerX: 0f);
        scene.Host.RunSeconds(0.5f);
        // An exact comparison holds because a static body does not move at all.
        Assert.Equal(5f, scene.Find("Spook").Transform.Position.Y);

        PlayerMovement.Instance!.Transform.Position = new Vector3(9f, 0f, 0f);
        scene.Host.RunSeconds(0.5f);

        Assert.Equal(BodyType.Dynamic, Body(scene).BodyType);
        Assert.True(scene.Find("Spook").Transform.Position.Y < 4f);
    }

    [Theory]
    [InlineData(8, true)]
    [InlineData(0, false)]
    public void It_lands_with_a_shake_and_a_thud_only_on_layer_eight(int floorLayer, bool lands)
    {
        using var scene = new KillScene(Spook(1, floorLayer), playerX: 12f);
        var spook = scene.Find("Spook");
        // Landing removes the component and ends the loop; on another layer it stays, so the 100
        // steps are the limit.
        for (var i = 0; i < 100 && spook.GetComponent<FallingSpooks>() is not null; i++)
            scene.Host.Step();

        Assert.Equal(lands, spook.GetComponent<FallingSpooks>() is null);
        Assert.Equal(lands ? 1 : 0, KillScene.Plays("ImpactBig"));
        // Read right after the landing step, while the shake is still running.
        Assert.Equal(lands, scene.Shake > 0f);
        // Either way it came to rest on the floor, its body left dynamic.
        Assert.InRange(spook.Transform.Position.Y, 3.5f, 4.5f);
        Assert.Equal(BodyType.Dynamic, Body(scene).BodyType);
    }
}
