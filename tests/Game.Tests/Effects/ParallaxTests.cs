/*
 * Runs ParallaxImproved on a generated scene and checks where its layers stand as the camera
 * moves. Start writes the scene and its artwork, steps the host once and hands out the component
 * and the camera; MoveCamera then sets the camera's x and steps one frame, so one call is one
 * update of the layers. The expected numbers rest on an artwork 20 units wide and on a follow
 * fraction of depth / -250.
 */
using System.Globalization;
using Engine;
using Engine.Hosting;
using Game.Effects;

namespace Game.Tests.Effects;

public sealed class ParallaxTests : IDisposable
{
    private TempContent? _content;

    public void Dispose() => _content?.Dispose();

    // Layers of a 20-unit-wide artwork, each at x 0 and the depth given; the camera starts at x 0.
    private (HeadlessHost Host, ParallaxImproved Parallax, Transform Camera) Start(float choke, params float[] depths)
    {
        // A culture with a decimal comma would write -0.2 as -0,2 and split one list entry into
        // two.
        var culture = CultureInfo.InvariantCulture;
        var layers = string.Join(", ", depths.Select((_, i) => $"\"@Layer{i}\""));
        // The text carries its own indentation and final newline, because it is pasted in at
        // column 0 below "children:".
        var children = string.Concat(depths.Select((z, i) => $$"""
                  - name: Layer{{i}}
                    position: [0, {{i}}, {{z.ToString(culture)}}]
                    components:
                      - SpriteRenderer: { Sprite: "art/strip#strip" }

            """));
        _content = GameContent.WithScenes($$"""
            objects:
              - name: Camera
                tag: MainCamera
                position: [0, 0, -10]
                components: [Camera]
              - name: Background
                components:
                  - ParallaxImproved: { layers: [{{layers}}], choke: {{choke.ToString(culture)}} }
                children:
            {{children}}
            """)
            .Write("art/strip.yaml", "sprite: strip\npixelsPerUnit: 1\npalette:\n  C: \"#33ffee\"\nframes:\n  - CCCCCCCCCCCCCCCCCCCC\n");
        var host = _content.Start();
        host.Step();
        var parallax = host.Runtime.FindObject("Background")!.GetComponent<ParallaxImproved>()!;
        return (host, parallax, host.Runtime.FindObject("Camera")!.Transform);
    }

    private static float X(ParallaxImproved p, int layer) => p.layers[layer].Position.X;

    private static void MoveCamera(HeadlessHost host, Transform camera, float x)
    {
        camera.Position = camera.Position with { X = x };
        host.Step();
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(-125f, 0.5f)]
    [InlineData(-250f, 1f)]
    [InlineData(-500f, 2f)]
    [InlineData(50f, -0.2f)]
    public void A_layer_follows_the_camera_by_its_depth_over_minus_250_and_stands_at_depth_0(float depth, float fraction)
    {
        // The first 0 is the choke, the second the depth of layer 0; the layer under test is
        // therefore index 1, which also gives it y 1.
        var (host, parallax, camera) = Start(0f, 0f, depth);
        using var _ = host;
        Assert.Equal(fraction, parallax.parallaxSpeed[1], 5);
        Assert.Equal(20f, parallax.lenght, 4);

        MoveCamera(host, camera, 10f);
        Assert.Equal(10f * fraction, X(parallax, 1), 4);
        Assert.Equal(0f, parallax.layers[1].Position.Z);
        Assert.Equal(1f, parallax.layers[1].Position.Y);
    }

    [Fact]
    public void A_half_speed_layer_takes_one_artwork_width_forward_the_frame_after_the_camera_passes_twice_that()
    {
        var (host, parallax, camera) = Start(0f, 0f, -125f);
        using var _ = host;
        // At half speed r = 40 * (1 - 0.5) = 20, which is not above 0 + 20, so the anchor stays.
        MoveCamera(host, camera, 40f);
        Assert.Equal(0f, parallax.startPos[1]);
        // Now r = 20.25 passes 20 and the anchor jumps; the layer shows 0 + 20.25 in this frame
        // and 20 + 20.25 in the next.
        MoveCamera(host, camera, 40.5f);
        // The anchor moves in this frame, the layer with the next one.
        Assert.Equal(20f, parallax.startPos[1]);
        Assert.Equal(20.25f, X(parallax, 1), 4);
        MoveCamera(host, camera, 40.5f);
        Assert.Equal(40.25f, X(parallax, 1), 4);

        // Going back, r = -0.5 is below 20 - 20, so the anchor returns to 0; the repeated step
        // shows that it goes no further, as -0.5 is not below -20.
        MoveCamera(host, camera, -1f);
        MoveCamera(host, camera, -1f);
        Assert.Equal(0f, parallax.startPos[1]);
    }

    [Fact]
    public void Crossing_x_0_moves_every_layer_by_twice_the_offset()
    {
        var (host, parallax, camera) = Start(3f, 0f, -125f, -200f);
        using var _ = host;
        // The camera stops just short of 0, so its own travel adds at most 0.001 and vanishes in
        // the two-decimal comparison, leaving 2 * 3 = 6.
        MoveCamera(host, camera, -0.001f);
        var before = new[] { X(parallax, 0), X(parallax, 1), X(parallax, 2) };
        MoveCamera(host, camera, 0f);
        for (var i = 0; i < 3; i++)
            Assert.Equal(6f, X(parallax, i) - before[i], 2);
    }

    [Fact]
    public void A_camera_faster_than_one_width_a_frame_moves_an_anchor_one_width_per_frame()
    {
        var (host, parallax, camera) = Start(0f, 0f, 0f);
        using var _ = host;
        MoveCamera(host, camera, 100f);
        Assert.Equal(20f, parallax.startPos[1]);
        MoveCamera(host, camera, 100f);
        Assert.Equal(40f, parallax.startPos[1]);
        // Two of these five frames take the anchor from 40 to 80; the other three must leave it
        // there.
        host.RunFrames(5);
        // r = 100 is not above 80 + 20: the anchor has caught up, a width behind the camera at most.
        Assert.Equal(80f, parallax.startPos[1]);
        Assert.Equal(80f, X(parallax, 1), 4);
    }
}
