using System.Globalization;
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;

namespace Game.Tests.Effects;

public sealed class LightsOutTests : IDisposable
{
    private TempContent? _content;

    public void Dispose() => _content?.Dispose();

    private static string F(float v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// A 768 x 1024 screen under an orthographic size of 8 is 12 x 16 units, 1/64 unit a pixel: with the
    /// camera at (cx, cy) the view is cx ± 6 by cy ± 8, exact in floats.
    /// </summary>
    private HeadlessHost Start(Vector2 camera, Vector2 light, float radious, float choke, float outer, int width = 768, int height = 1024, float size = 8f)
    {
        _content = GameContent.WithScenes($$"""
            objects:
              - name: MainCamera
                tag: MainCamera
                position: [{{F(camera.X)}}, {{F(camera.Y)}}, -10]
                components:
                  - Camera: { OrthographicSize: {{F(size)}} }
              - name: Lamp
                position: [{{F(light.X)}}, {{F(light.Y)}}]
                components:
                  - Light2D: { OuterRadius: {{F(outer)}} }
                  - LightsOut: { selflight: "@:Light2D", Radious: {{F(radious)}}, choke: {{F(choke)}} }
            """);
        var host = _content.Start();
        host.Runtime.Device.ScreenWidth = width;
        host.Runtime.Device.ScreenHeight = height;
        host.Step();
        return host;
    }

    private static Light2D Lamp(HeadlessHost host) => host.Runtime.FindObject("Lamp")!.GetComponent<Light2D>()!;

    [Theory]
    [InlineData(0f, 0f, 14f, 0f, 0f, 0f, 5f, true)] // reach 0 -> outer 5 + 3; 8 beyond the right edge at 6
    [InlineData(0f, 0f, 14.02f, 0f, 0f, 0f, 5f, false)]
    [InlineData(0f, 0f, 0f, -16f, 7f, 1f, 5f, true)] // a set reach ignores the light's radius; choke widens it
    [InlineData(0f, 0f, 0f, -16.02f, 7f, 1f, 5f, false)]
    [InlineData(0f, 0f, 9f, 12f, 5f, 0f, 1f, true)] // past a corner: 3 and 4 beyond it
    [InlineData(0f, 0f, 9.02f, 12f, 5f, 0f, 1f, false)]
    [InlineData(6f, 8f, 11.5f, 15.5f, 0.5f, 0f, 1f, true)] // inside the view, wherever the camera stands
    [InlineData(6f, 8f, 12.5f, 16.5f, 0.5f, 0f, 1f, false)]
    public void The_light_is_on_within_its_reach_of_the_camera_s_view_rectangle_boundary_included(
        float cx, float cy, float lx, float ly, float radious, float choke, float outer, bool on)
    {
        using var host = Start(new Vector2(cx, cy), new Vector2(lx, ly), radious, choke, outer);
        Assert.Equal(on, Lamp(host).Enabled);
    }

    [Fact]
    public void A_light_at_the_edge_of_a_wide_screen_stays_lit_and_the_view_follows_a_change_of_resolution()
    {
        // 1280 x 720 under a size of 6 is 21.3 x 12 units: a light near the right edge is on screen.
        using var host = Start(Vector2.Zero, new Vector2(10.5f, 5.5f), 0.5f, 0f, 1f, 1280, 720, 6f);
        Assert.True(Lamp(host).Enabled);

        // The same height in a square picture is 12 units wide: the light is 4.5 beyond its edge.
        (host.Runtime.Device.ScreenWidth, host.Runtime.Device.ScreenHeight) = (720, 720);
        host.Step();
        Assert.False(Lamp(host).Enabled);
    }

    [Fact]
    public void The_light_follows_the_camera_in_and_out_of_reach_each_physics_step()
    {
        using var host = Start(Vector2.Zero, new Vector2(30f, 0f), 0f, 0f, 5f); // 6 + 8: on from 14 away
        var lamp = Lamp(host);
        var camera = host.Runtime.FindObject("MainCamera")!.Transform;
        Assert.False(lamp.Enabled);

        camera.Position = new Vector3(17f, 40f, -10f); // y is far, x is near: the distance is 2D
        host.Step();
        Assert.False(lamp.Enabled);

        camera.Position = new Vector3(17f, 0f, -10f);
        host.Step();
        Assert.True(lamp.Enabled);

        host.Runtime.Time.TimeScale = 0f; // no physics steps while frozen
        camera.Position = new Vector3(0f, 0f, -10f);
        host.RunFrames(10);
        Assert.True(lamp.Enabled);
        host.Runtime.Time.TimeScale = 1f;
        host.Step();
        Assert.False(lamp.Enabled);
    }
}
