using Desktop.Rendering;
using Desktop.Ui;

namespace Desktop.Tests;

public sealed class WindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "glitchline-window-" + Guid.NewGuid().ToString("N"));

    public WindowTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(1280, 720, 1920, 1080, 1280, 720)]
    [InlineData(1920, 1080, 1280, 720, 1280, 720)]
    [InlineData(1920, 1080, 1024, 768, 1024, 576)]
    [InlineData(800, 480, 800, 600, 800, 480)]
    [InlineData(1280, 720, 800, 600, 800, 450)]
    [InlineData(1280, 720, 0, 0, 1280, 720)] // an unknown screen limits nothing
    public void A_window_keeps_the_picture_s_shape_and_never_grows_beyond_the_screen(int w, int h, int screenW, int screenH, int expectedW, int expectedH) =>
        Assert.Equal((expectedW, expectedH), WindowSize.Fit(w, h, screenW, screenH));

    [Fact]
    public void Resolution_requests_made_while_the_pointer_is_held_are_applied_once_on_release_with_the_last_one()
    {
        var pending = new PendingResolution();
        Assert.False(pending.TryTake(pointerHeld: false, out _, out _, out _));

        // Dragging the slider across its choices asks every frame.
        pending.Request(1920, 1080, true);
        Assert.False(pending.TryTake(pointerHeld: true, out _, out _, out _));
        pending.Request(800, 480, true);
        pending.Request(1280, 720, true);
        Assert.False(pending.TryTake(pointerHeld: true, out _, out _, out _));

        Assert.True(pending.TryTake(pointerHeld: false, out var width, out var height, out var full));
        Assert.Equal((1280, 720, true), (width, height, full));
        Assert.False(pending.TryTake(pointerHeld: false, out _, out _, out _));
    }

    [Theory]
    [InlineData(16f, 10, 20)]
    [InlineData(10f, 10, 10)]
    [InlineData(6.4f, 10, 10)] // never below the font's own size
    [InlineData(14.9f, 10, 10)]
    [InlineData(27.5f, 10, 30)]
    [InlineData(68.75f, 10, 70)]
    [InlineData(float.NaN, 10, 10)]
    public void Text_is_drawn_at_whole_multiples_of_the_pixel_font_s_size(float wanted, int baseSize, int expected)
    {
        var size = PixelFont.Size(wanted, baseSize);
        Assert.Equal(expected, size);
        Assert.Equal(size / baseSize, PixelFont.Spacing(size, baseSize));
    }

    [Theory]
    [InlineData(15f, 84f, 150f, 10)] // rounded up to 20 the label would need 168 of its 150 pixels
    [InlineData(15f, 84f, 170f, 20)]
    [InlineData(24f, 84f, 100f, 20)] // rounding down already: the size stays, the text may wrap
    [InlineData(8f, 84f, 50f, 10)] // never below the font's own size
    public void A_label_rounded_up_past_its_room_takes_the_size_below(float wanted, float widthAtBase, float room, int expected) =>
        Assert.Equal(expected, PixelFont.SizeToFit(wanted, 10, widthAtBase, room));

    [XvfbFact]
    public void A_window_opens_at_the_stored_resolution_fitted_to_a_smaller_screen()
    {
        var shot = Path.Combine(_dir, "menu.png");
        var (code, output) = Glitchline.Run("xvfb-run", "-a", "-s", "-screen 0 1024x600x24", "dotnet", Glitchline.Executable,
            "--windowed", "--frames", "10", "--screenshot", shot, "--data-dir", _dir);
        Assert.True(code == 0, output);

        // A fresh save stores 1280 x 720 here; a window of that size would not fit on this screen.
        var png = Png.Read(shot);
        Assert.Equal((1024, 576), (png.Width, png.Height));
    }

    // 1920 x 1080 on a 2000 x 1200 desktop: scaled by 1.04 to fill the width, or by 1 with a border of
    // 40 pixels each side when the settings ask for whole numbers.
    [XvfbTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void Full_screen_covers_the_desktop_and_the_integer_scaling_setting_frames_the_picture_by_whole_numbers(bool integer)
    {
        var data = Path.Combine(_dir, integer ? "whole" : "any");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.yaml"), $"flashingNoticeSeen: true\nintegerScale: {(integer ? "true" : "false")}\n");
        var shot = Path.Combine(data, "menu.png");
        var (code, output) = Glitchline.Run("xvfb-run", "-a", "-s", "-screen 0 2000x1200x24", "dotnet", Glitchline.Executable,
            "--frames", "20", "--screenshot", shot, "--data-dir", data);
        Assert.True(code == 0, output);

        var png = Png.Read(shot);
        Assert.Equal((2000, 1200), (png.Width, png.Height));
        bool Black(int x, int y) => png.Rgba[(y * png.Width + x) * 4] == 0 && png.Rgba[(y * png.Width + x) * 4 + 2] == 0;
        Assert.Equal(integer, Black(20, 600));
        Assert.False(Black(60, 600));
    }

    [XvfbFact]
    public void A_window_that_records_its_input_runs_at_the_replay_s_frame_step_so_the_recording_plays_back_the_same()
    {
        var trace = Path.Combine(_dir, "run.trace");
        var (code, output) = Glitchline.Run("xvfb-run", "-a", "-s", "-screen 0 1280x720x24", "dotnet", Glitchline.Executable,
            "--windowed", "--scene", "2", "--frames", "40", "--record", Path.Combine(_dir, "run.input"), "--trace", trace,
            "--watch", "Player", "--data-dir", _dir);
        Assert.True(code == 0, output);

        // Game time at each frame is the frame's number of sixtieths of a second, as in the replay of the file,
        // however long the window took to draw the frames.
        var frames = 0;
        foreach (var line in File.ReadLines(trace))
        {
            using var json = System.Text.Json.JsonDocument.Parse(line);
            var root = json.RootElement;
            if (root.GetProperty("event").GetString() != "watch")
                continue;
            var frame = root.GetProperty("frame").GetInt32();
            Assert.Equal(frame / 60.0, root.GetProperty("time").GetDouble(), 4);
            frames++;
        }
        Assert.Equal(40, frames);
    }
}
