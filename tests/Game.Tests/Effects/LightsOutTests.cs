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
    /// camera at (cx, cy) its top-right corner is (cx + 6, cy + 8), exact in floats.
    /// </summary>
    private HeadlessHost Start(Vector2 camera, Vector2 light, float radious, float choke, float outer)
    {
        _content = GameContent.WithScenes($$"""
            objects:
              - name: MainCamera
                tag: MainCamera
                position: [{{F(camera.X)}}, {{F(camera.Y)}}, -10]
                components:
                  - Camera: { OrthographicSize: 8 }
              - name: Lamp
                position: [{{F(light.X)}}, {{F(light.Y)}}]
                components:
                  - Light2D: { OuterRadius: {{F(outer)}} }
                  - LightsOut: { selflight: "@:Light2D", Radious: {{F(radious)}}, choke: {{F(choke)}} }
            """);
        var host = _content.Start();
        host.Runtime.Device.ScreenWidth = 768;
        host.Runtime.Device.ScreenHeight = 1024;
        host.Step();
        return host;
    }

    private static Light2D Lamp(HeadlessHost host) => host.Runtime.FindObject("Lamp")!.GetComponent<Light2D>()!;

    // Camera at the origin: corner (6, 8), screen circle 5 + choke. At (6, 8): corner (12, 16), circle 10.
    [Theory]
    [InlineData(0f, 0f, 14f, 0f, 0f, 1f, 5f, true)] // reach 0 -> outer 5 + 3; exactly 6 + 8 away
    [InlineData(0f, 0f, 14.02f, 0f, 0f, 1f, 5f, false)]
    [InlineData(0f, 0f, 0f, -9f, 4f, 0f, 5f, true)] // a set reach ignores the light's radius
    [InlineData(0f, 0f, 0f, -9.02f, 4f, 0f, 5f, false)]
    [InlineData(6f, 8f, 18f, 8f, 2f, 0f, 3f, true)] // the circle grows with the camera's start position
    [InlineData(6f, 8f, 18.02f, 8f, 2f, 0f, 3f, false)]
    public void The_light_is_on_within_the_screen_circle_plus_its_reach_boundary_included(
        float cx, float cy, float lx, float ly, float radious, float choke, float outer, bool on)
    {
        using var host = Start(new Vector2(cx, cy), new Vector2(lx, ly), radious, choke, outer);
        Assert.Equal(on, Lamp(host).Enabled);
    }

    [Fact]
    public void The_light_follows_the_camera_in_and_out_of_reach_each_physics_step()
    {
        using var host = Start(Vector2.Zero, new Vector2(30f, 0f), 0f, 0f, 5f); // reach 5 + 8 = 13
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
