/*
 * Checks the camera's conversion between screen and world, the choice of the main camera, and how
 * FollowCamera tracks, damps and shakes. A headless host runs over a temporary content folder with
 * an empty scene, and the tests add their own objects to its runtime. Camera conversions are asked
 * for directly, but a follow camera moves only as the host runs frames, so those tests set a
 * target, step, and then read the position.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    private readonly TempContent _content = EngineContent.WithScenes("name: T\n");
    private readonly Engine.Hosting.HeadlessHost _host;

    public CameraTests() => _host = _content.Start();

    public void Dispose()
    {
        // The host goes first, since it runs on the content folder that the next line removes.
        _host.Dispose();
        _content.Dispose();
    }

    private Runtime Runtime => _host.Runtime;

    private Camera MakeCamera(string name, Vector3 position, float size = 5f, string tag = "Untagged")
    {
        var o = Runtime.CreateObject(name);
        o.Tag = tag;
        o.Transform.Position = position;
        var camera = o.AddComponent<Camera>();
        camera.OrthographicSize = size;
        return camera;
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The orthographic size is half the view's height, and screen y grows downwards. At 1280 x 720
    /// and size 5 the half width is 5 * 1280 / 720 = 8.8889, so the top right pixel corner (1280,
    /// 0) is (8.8889, 5). In the 800 x 480 row, size 3 makes a pixel 6 / 480 = 0.0125 units; y =
    /// 120 is 120 pixels above the middle, which is 1.5 units, so 4 becomes 5.5.
    /// </summary>
    [Theory]
    // screen size, camera position, orthographic size, screen point, world point
    [InlineData(1280, 720, 0f, 0f, 5f, 640f, 360f, 0f, 0f)]
    [InlineData(1280, 720, 0f, 0f, 5f, 1280f, 0f, 8.8889f, 5f)]
    [InlineData(1280, 720, 3f, -2f, 5f, 0f, 720f, -5.8889f, -7f)]
    [InlineData(800, 480, 10f, 4f, 3f, 400f, 120f, 10f, 5.5f)]
    [InlineData(1920, 1080, -1f, 1f, 7.5f, 1920f, 1080f, 12.3333f, -6.5f)]
    public void Screen_and_world_points_convert_both_ways_at_each_screen_size(
        int width, int height, float camX, float camY, float size, float sx, float sy, float wx, float wy)
    {
        Runtime.Device.ScreenWidth = width;
        Runtime.Device.ScreenHeight = height;
        var camera = MakeCamera("Cam", new Vector3(camX, camY, -10f), size);

        // The z of a screen point is its distance in front of the camera: 10 from a camera at z =
        // -10 lands on the plane z = 0, and the way back returns the same 10.
        var world = camera.ScreenToWorldPoint(new Vector3(sx, sy, 10f));
        Near(new Vector3(wx, wy, 0f), world);
        Near(new Vector3(sx, sy, 10f), camera.WorldToScreenPoint(world));
    }

    [Fact]
    public void Main_is_the_first_enabled_camera_tagged_MainCamera_else_the_first_enabled()
    {
        var first = MakeCamera("A", Vector3.Zero);
        Assert.Same(first, Camera.MainOf(Runtime));
        // The tag wins over age: this camera was made second and still replaces the first.
        var tagged = MakeCamera("B", Vector3.Zero, tag: "MainCamera");
        Assert.Same(tagged, Camera.MainOf(Runtime));
        tagged.Enabled = false;
        Assert.Same(first, Camera.MainOf(Runtime));
        // An inactive object rules its camera out just as a disabled component does, which leaves
        // no candidate and gives null.
        first.SceneObject.SetActive(false);
        Assert.Null(Camera.MainOf(Runtime));
    }

    /// <summary>
    /// The target starts at the origin, so with this offset the camera belongs at (0, 1, -10) until
    /// a test moves the target.
    /// </summary>
    private (FollowCamera Follow, SceneObject Target) MakeFollow(float damping)
    {
        var target = Runtime.CreateObject("Target");
        var cam = Runtime.CreateObject("Cam");
        var follow = cam.AddComponent<FollowCamera>();
        follow.Follow = target.Transform;
        follow.Damping = new Vector2(damping, damping);
        follow.Offset = new Vector3(0f, 1f, -10f);
        return (follow, target);
    }

    [Fact]
    public void Follow_camera_starts_on_its_target_then_closes_the_gap_with_damping()
    {
        var (follow, target) = MakeFollow(0.5f);
        target.Transform.Position = new Vector3(4f, 0f, 0f);
        _host.Step();
        // The first frame goes straight to target plus offset, even with damping set; only later
        // moves are eased.
        Near(new Vector3(4f, 1f, -10f), follow.Transform.Position);

        target.Transform.Position = new Vector3(14f, 0f, 0f);
        _host.Step();
        var x1 = follow.Transform.Position.X;
        // The gap is now 10 units, from 4 to 14. One frame must cover some of it but not finish
        // it.
        Assert.InRange(x1, 4.01f, 13f);
        // 0.5 s closes about 99% of the gap, at any frame rate.
        _host.RunSeconds(0.5f);
        Assert.InRange(follow.Transform.Position.X, 13.8f, 14f);
    }

    [Fact]
    public void Changing_the_target_moves_smoothly_and_time_scale_zero_holds_the_camera()
    {
        var (follow, _) = MakeFollow(0.3f);
        // This frame uses up the initial jump to the target, so the change of target below is
        // eased instead.
        _host.Step();
        var second = Runtime.CreateObject("Second");
        second.Transform.Position = new Vector3(-10f, 5f, 0f);
        follow.Follow = second.Transform;
        _host.Step();
        var p = follow.Transform.Position;
        Assert.InRange(p.X, -9.9f, -0.01f);

        Runtime.Time.TimeScale = 0f;
        _host.RunFrames(10);
        Near(p, follow.Transform.Position);
        Runtime.Time.TimeScale = 1f;
        // One second is more than three times the damping of 0.3, enough to arrive at (-10, 5 + 1,
        // -10) within 0.01.
        _host.RunSeconds(1f);
        Near(new Vector3(-10f, 6f, -10f), follow.Transform.Position, 0.01f);
    }

    [Fact]
    public void Noise_at_zero_amplitude_is_still_and_otherwise_shakes_smoothly_around_the_target()
    {
        // Without damping the camera sits exactly on target plus offset, so any distance from that
        // point is the noise alone.
        var (follow, _) = MakeFollow(0f);
        follow.Noise.FrequencyGain = 2f;
        _host.RunFrames(30);
        Near(new Vector3(0f, 1f, -10f), follow.Transform.Position, 1e-6f);

        follow.Noise.AmplitudeGain = 10f;
        var previous = follow.Transform.Position;
        var moved = false;
        // The largest sideways shake allowed is the noise's own amplitude times the gain of 10,
        // with half as much again for margin.
        var bound = follow.Noise.Amplitude.X * 10f * 1.5f;
        for (var i = 0; i < 60; i++)
        {
            _host.Step();
            var p = follow.Transform.Position;
            // A camera that never shook would pass both range checks, so the loop also records
            // that it left its place at least once.
            moved |= Vector3.Distance(p, new Vector3(0f, 1f, -10f)) > 1e-3f;
            Assert.InRange(p.X, -bound, bound);
            // Smooth: a frame moves a small part of the range, never jumps across it.
            Assert.True(Vector3.Distance(p, previous) < bound, $"jump of {Vector3.Distance(p, previous)}");
            previous = p;
        }
        Assert.True(moved);

        // Back to 0: the very next frame is exactly on the target again (the shake does not build up).
        follow.Noise.AmplitudeGain = 0f;
        _host.Step();
        Near(new Vector3(0f, 1f, -10f), follow.Transform.Position, 1e-6f);
    }
}
