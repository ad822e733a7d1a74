/*
 * Tests the level selection strip, which follows a held pointer and glides to a page when the
 * pointer is released. The strip moves in world units while its borders and page targets are
 * screen pixels, so PlaceAtScreenX and ScreenX convert through the camera. Pointer feeds one input
 * sample and runs one frame, and Tap joins two of them into a press and release that starts a
 * glide without dragging.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.Menus;

namespace Game.Tests.Menus;

public sealed class LevelSelecterTests : IDisposable
{
    private const string Select = """
        name: Select
        objects:
          - name: Camera
            tag: MainCamera
            components: [Camera]
          - name: Levels
          - name: Menu
            components:
              - LevelSelecter: { LevelPageCount: 3, Levels: "@/Levels" }
        """;

    private readonly TempContent _content = MenuFixture.With(Select);

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// The screen size is set through the before callback because the selecter derives its borders
    /// from the width, and the expected pixel positions depend on it.
    /// </summary>
    private Engine.Hosting.HeadlessHost Open(int width = 1920) =>
        MenuFixture.Open(_content, before: r => (r.Device.ScreenWidth, r.Device.ScreenHeight) = (width, 1080));

    private static Transform Strip(Engine.Hosting.HeadlessHost host) => MenuFixture.Object(host, "Levels").Transform;

    private static Camera Cam(Engine.Hosting.HeadlessHost host) => MenuFixture.Find<Camera>(host, "Camera");

    private static float ScreenX(Engine.Hosting.HeadlessHost host) => Cam(host).WorldToScreenPoint(Strip(host).Position).X;

    /// <summary>
    /// Sets the strip's y and z to 0 as well, so a test can later check that a glide leaves y
    /// alone.
    /// </summary>
    private static void PlaceAtScreenX(Engine.Hosting.HeadlessHost host, float x) =>
        Strip(host).Position = new Vector3(Cam(host).ScreenToWorldPoint(new Vector3(x, 0f, 0f)).X, 0f, 0f);

    private static void Pointer(Engine.Hosting.HeadlessHost host, bool held, float x)
    {
        host.Runtime.Input.Pointer.SetRaw(held, new Vector2(x, 300f));
        host.Step();
    }

    /// <summary>A press released the next frame: no held frame moves or clamps the strip before the release picks a target.</summary>
    private static void Tap(Engine.Hosting.HeadlessHost host)
    {
        Pointer(host, true, 500f);
        Pointer(host, false, 500f);
    }

    /// <summary>
    /// For 1920 the half width h is 960 and the left limit is -3 × 960 = -2880. For 1081 h is 540,
    /// not 540.5, and the limit is built from the rounded value: -3 × 540 = -1620.
    /// </summary>
    [Theory]
    [InlineData(1920, 960, -2880)]
    [InlineData(1081, 540, -1620)] // h drops the half pixel
    public void Borders_are_half_the_screen_width_and_the_page_count_times_minus_that(int width, float border, float negBorder)
    {
        using var host = Open(width);
        var selecter = MenuFixture.Find<LevelSelecter>(host, "Menu");
        Assert.Equal((border, negBorder), (selecter.Border, selecter.NegBorder));
    }

    /// <summary>
    /// With h = 960 the pages rest at h, -h and -3h, that is 960, -960 and -2880. From -100 the
    /// distances to the first two are 1060 and 860, so the strip goes to -960.
    /// </summary>
    [Theory]
    [InlineData(1200f, 960f)]
    [InlineData(-100f, -960f)]
    [InlineData(-2500f, -2880f)]
    [InlineData(2000f, 2000f)] // beyond the first page: no target, the strip stays
    [InlineData(-1920f, -1920f)] // exactly -2h has no target either
    public void A_release_glides_the_strip_to_exactly_the_nearest_of_the_first_three_pages(float start, float target)
    {
        using var host = Open();
        PlaceAtScreenX(host, start);
        Tap(host);
        host.RunFrames(30);
        var end = ScreenX(host);
        // Equal start and target mark the rows where the release picks no page, so the checks on a
        // finished glide do not apply.
        if (start == target)
        {
            Assert.Equal(start, end, 0.01f);
            return;
        }
        Assert.Equal(target, end, 0.01f);
        Assert.Equal(0f, Strip(host).Position.Y);
        Assert.Equal(0f, MenuFixture.Find<LevelSelecter>(host, "Menu").FirstPos);
    }

    [Fact]
    public void A_finger_held_480_pixels_right_of_its_press_moves_the_strip_one_unit_a_frame_until_clamped()
    {
        using var host = Open();
        PlaceAtScreenX(host, -1000f);
        var x0 = Strip(host).Position.X;
        Pointer(host, true, 500f);
        // The frame of the press just records where the pointer went down, so the strip has not
        // moved yet.
        Assert.Equal(x0, Strip(host).Position.X);
        for (var i = 1; i <= 3; i++)
        {
            // The pointer stays at the same place, yet the strip keeps moving: the offset from the
            // press, 980 - 500 = 480, sets a speed and not a position.
            Pointer(host, true, 980f);
            Assert.Equal(x0 + i, Strip(host).Position.X, 0.001f);
        }
        // The limits compare a screen x plus a step in world units as plain numbers.
        PlaceAtScreenX(host, 959.5f);
        // 959.5 plus a step of 1 is 960.5, past the right limit, so the strip is set to 960.
        Pointer(host, true, 980f);
        Assert.Equal(960f, ScreenX(host), 0.01f);
        // 20 - 500 = -480 gives a step of -1, and -2879.5 - 1 = -2880.5 is clamped to -2880.
        PlaceAtScreenX(host, -2879.5f);
        Pointer(host, true, 20f); // a step of -1: past the left limit
        Assert.Equal(-2880f, ScreenX(host), 0.01f);
    }

    [Fact]
    public void The_glide_steps_on_scaled_frame_time_so_a_frozen_game_holds_it()
    {
        using var host = Open();
        PlaceAtScreenX(host, -100f);
        var start = Strip(host).Position.X;
        host.Runtime.Time.TimeScale = 0f;
        Tap(host);
        host.RunFrames(30);
        Assert.Equal(start, Strip(host).Position.X);
        host.Runtime.Time.TimeScale = 1f;
        host.RunFrames(30);
        // The wide tolerance asks for a strip close to its page, between -1020 and -900; the start
        // at -100 is far outside that.
        Assert.Equal(-960f, ScreenX(host), 60f);
    }

    [Fact]
    public void A_press_during_a_glide_stops_it_where_it_is()
    {
        using var host = Open();
        PlaceAtScreenX(host, -100f);
        Tap(host);
        host.RunFrames(3);
        Pointer(host, true, 700f);
        var stopped = Strip(host).Position.X;
        // The pointer is still held at its press point, so its offset is 0 and it does not drag
        // the strip; any movement here would be the old glide going on.
        host.RunFrames(20);
        Assert.Equal(stopped, Strip(host).Position.X);
        Assert.InRange(ScreenX(host), -960f, -100f);
    }
}
