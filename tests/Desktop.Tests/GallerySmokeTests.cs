/*
 * Starts the built game on the rendering gallery scene, once headless and once on a virtual
 * screen, where a screenshot is read back and judged by its pixels. The runs keep their data in a
 * temporary folder made for each test and deleted after it. The letterbox test starts no process:
 * it calls Viewport directly and checks scale, offsets and the mapping back from window to
 * picture.
 */
namespace Desktop.Tests;

public sealed class GallerySmokeTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "glitchline-desktop-" + Guid.NewGuid().ToString("N"));

    public GallerySmokeTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // An IOException during cleanup is swallowed so that it cannot fail a test that passed.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void The_rendering_gallery_loads_and_runs_headless()
    {
        var (code, output) = Glitchline.Run("dotnet", Glitchline.Executable, "--headless", "--frames", "20",
            "--scene", "scenes/gallery/rendering", "--data-dir", _dir);
        Assert.True(code == 0, output);
    }

    [XvfbFact]
    public void The_rendering_gallery_draws_a_dark_screen_world_with_neon_light()
    {
        var shot = Path.Combine(_dir, "gallery.png");
        var (code, output) = Glitchline.Run("xvfb-run", "-a", "-s", "-screen 0 1280x720x24", "dotnet", Glitchline.Executable,
            "--frames", "30", "--screenshot", shot, "--scene", "scenes/gallery/rendering", "--data-dir", _dir);
        Assert.True(code == 0, output);
        Assert.True(File.Exists(shot), output);

        var png = Png.Read(shot);
        Assert.True(png.Width >= 640 && png.Height >= 360, $"{png.Width} x {png.Height}");
        var colours = new HashSet<int>();
        // A pixel adds up to 765, so an int could overflow from about 2.8 million pixels on.
        long brightness = 0;
        var neon = 0;
        for (var i = 0; i < png.Width * png.Height; i++)
        {
            int r = png.Rgba[i * 4], g = png.Rgba[i * 4 + 1], b = png.Rgba[i * 4 + 2];
            // Packs the three channels into one int, so the set counts distinct colours; alpha is
            // left out.
            colours.Add((r << 16) | (g << 8) | b);
            brightness += r + g + b;
            // Saturated and bright: cyan, magenta, green light.
            if (Math.Max(r, Math.Max(g, b)) > 200 && Math.Min(r, Math.Min(g, b)) < 120)
                neon++;
        }
        var mean = brightness / (3.0 * png.Width * png.Height);
        Assert.True(colours.Count > 200, $"only {colours.Count} colours: a blank or flat picture");
        Assert.True(mean < 110, $"mean brightness {mean:0} is not a dark world");
        // At 1280 x 720 the limit is 921600 / 500 = 1843, so at least 1844 neon pixels are needed.
        Assert.True(neon > png.Width * png.Height / 500, $"only {neon} neon pixels");
    }

    /// <summary>
    /// The smaller of the two ratios wins, and half the spare space becomes the offset. With whole
    /// set, 800 x 480 in 1920 x 1080 gives min(2.4, 2.25), cut to 2: a 1600 x 960 picture with 160
    /// and 60 to spare on each side. Below 1 the scale stays fractional: 1000 / 1280 = 0.78125
    /// leaves 157.5 rows, and half of that is cut to 78.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1280, 720, false, 1f, 0f, 0f)]
    [InlineData(1280, 720, 1920, 1080, false, 1.5f, 0f, 0f)]
    [InlineData(1280, 720, 1920, 1200, false, 1.5f, 0f, 60f)]
    [InlineData(800, 480, 1920, 1080, true, 2f, 160f, 60f)]
    [InlineData(1280, 720, 1000, 720, true, 0.78125f, 0f, 78f)]
    public void The_picture_is_letterboxed_into_the_window(int w, int h, int windowW, int windowH, bool whole, float scale, float offsetX, float offsetY)
    {
        // Fit stores its result in Viewport's static members, so it has to run before the reads
        // below.
        Viewport.Fit(w, h, windowW, windowH, whole);
        Assert.Equal(scale, Viewport.Scale, 4);
        Assert.Equal(offsetX, Viewport.Offset.X);
        Assert.Equal(offsetY, Viewport.Offset.Y);
        var centre = Viewport.WindowToLogical(new System.Numerics.Vector2(windowW / 2f, windowH / 2f));
        // Offsets are whole window pixels, so the centre may be off by one logical pixel.
        Assert.InRange(centre.X, w / 2f - 1.5f, w / 2f + 1.5f);
        Assert.InRange(centre.Y, h / 2f - 1.5f, h / 2f + 1.5f);
    }
}
