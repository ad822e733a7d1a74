/*
 * Covers the loading of sprites, materials and render settings from YAML, and the errors that bad
 * input gives. The asset tests write files into a temporary content folder, start a headless host
 * on it and load through host.Runtime.Assets; the settings test parses its text directly. Bad data
 * is expected to raise a SceneDataException that names the file and, for materials and settings,
 * the key. xUnit builds a new instance for every test, so tests do not share the folder, and the
 * host a test starts is disposed before it.
 */
using Engine.Data;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class RenderingAssetTests : IDisposable
{
    /// <summary>
    /// Both sprites have 2 x 2 pixel frames, 0.25 units wide at 8 pixels per unit. The two frames
    /// of run fill opposite rows, so a test can tell from one pixel which frame it is looking at.
    /// </summary>
    private const string TwoSprites = """
        pixelsPerUnit: 8
        palette:
          A: "#ff0000"
        sprites:
          - sprite: idle
            frames:
              - |
                A.
                .A
          - sprite: run
            pivot: [0.5, 0]
            frames:
              - |
                AA
                ..
              - |
                ..
                AA
        """;

    private readonly TempContent _content = EngineContent.WithScenes("name: T\n");

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Writes the files first, so that the host finds them when it starts. The caller owns the
    /// returned host and must dispose it.
    /// </summary>
    private Engine.Hosting.HeadlessHost Start(params (string Path, string Text)[] files)
    {
        foreach (var (path, text) in files)
            _content.Write(path, text);
        return _content.Start();
    }

    [Fact]
    public void Sprites_load_by_path_and_by_name_inside_a_file_and_are_shared()
    {
        using var host = Start(("art/hero.yaml", TwoSprites), ("art/dot.yaml", "sprite: dot\npixelsPerUnit: 2\npalette: { A: \"#ffffff\" }\nframes:\n  - |\n    A\n"));
        var assets = host.Runtime.Assets;
        var run = assets.Load<Sprite>("art/hero#run");
        Assert.Equal(2, run.FrameCount);
        Assert.Equal(0f, run.Pivot.Y);
        Assert.Equal(0.25f, run.Size.X);
        // Frames side by side: frame 1's bottom row is red, frame 0's is clear.
        Assert.Equal(255, run.Texture.Pixels[(1 * run.Texture.Width + 2) * 4]);
        // Row 1, column 0 belongs to frame 0, whose bottom row is dots; the + 3 picks the alpha
        // byte of the four.
        Assert.Equal(0, run.Texture.Pixels[(1 * run.Texture.Width + 0) * 4 + 3]);
        Assert.Same(run, assets.Load<Sprite>("art/hero#run"));
        Assert.Equal(1, assets.Load<Sprite>("art/dot").FrameCount);
    }

    /// <summary>
    /// A path without '#' is enough for a file with one sprite, such as art/dot, but hero.yaml
    /// holds two and the bare path is ambiguous. The expected file has its extension and no '#'
    /// part.
    /// </summary>
    [Theory]
    [InlineData("art/missing", "art/missing.yaml", "not found")]
    [InlineData("art/hero", "art/hero.yaml", "several sprites")]
    [InlineData("art/hero#jump", "art/hero.yaml", "no sprite 'jump'")]
    [InlineData("art/broken", "art/broken.yaml", "'Z' is not in the palette")]
    public void Sprite_load_errors_name_the_file_and_the_problem(string path, string file, string problem)
    {
        using var host = Start(("art/hero.yaml", TwoSprites), ("art/broken.yaml", "sprite: b\npixelsPerUnit: 8\nframes:\n  - |\n    Z\n"));
        var e = Assert.Throws<SceneDataException>(() => host.Runtime.Assets.Load<Sprite>(path));
        Assert.Equal(file, e.File);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void A_material_is_one_shared_asset_with_named_float_properties()
    {
        using var host = Start(("materials/glitch.yaml", "shader: glitch\nfloats:\n  Vector1_F0A8B561: 0\n  Speed: 2.5\n"));
        var a = host.Runtime.Assets.Load<Material>("materials/glitch");
        var b = host.Runtime.Assets.Load<Material>("materials/glitch");
        Assert.Same(a, b);
        Assert.Equal("glitch", a.Shader);
        Assert.False(a.Unlit);
        Assert.Equal(2.5f, a.GetFloat("Speed"));
        Assert.False(a.AnyPropertyNonZero() && a.GetFloat("Speed") == 0f);

        // Written through b and read through a: a change to a loaded material reaches everyone who
        // loaded the same path.
        b.SetFloat("Vector1_F0A8B561", 0.7f);
        Assert.Equal(0.7f, a.GetFloat("Vector1_F0A8B561"));
        Assert.False(a.HasProperty("Nope"));
        // Reading an absent property gives 0 rather than an error, and setting one that the file
        // never declared adds it.
        Assert.Equal(0f, a.GetFloat("Nope"));
        a.SetFloat("Nope", 1f);
        Assert.True(a.HasProperty("Nope"));

        var zero = new Material();
        zero.SetFloat("x", 0f);
        // A property that exists but holds 0 does not count, while -0.1 does: the test is for
        // non-zero, not for positive.
        Assert.False(zero.AnyPropertyNonZero());
        zero.SetFloat("y", -0.1f);
        Assert.True(zero.AnyPropertyNonZero());
    }

    /// <summary>
    /// A nested key is reported with its parent, as in floats.Offset, and an unknown key is an
    /// error instead of being ignored.
    /// </summary>
    [Theory]
    [InlineData("shader: [a, b]\n", "shader")]
    [InlineData("unlit: maybe\n", "unlit")]
    [InlineData("floats: { Offset: lots }\n", "floats.Offset")]
    [InlineData("colour: red\n", "colour")]
    public void Material_errors_name_the_file_and_the_key(string text, string field)
    {
        using var host = Start(("materials/bad.yaml", text));
        var e = Assert.Throws<SceneDataException>(() => host.Runtime.Assets.Load<Material>("materials/bad"));
        Assert.Equal("materials/bad.yaml", e.File);
        Assert.Equal(field, e.Field);
    }

    [Fact]
    public void Scene_data_names_sprites_and_materials_by_path()
    {
        _content.Write("art/hero.yaml", TwoSprites);
        _content.Write("materials/unlit.yaml", "unlit: true\n");
        // Replaces the empty scene written by the field initialiser, which is why the host is
        // started only after this.
        _content.Write("scenes/s0.yaml", """
            name: T
            objects:
              - name: Hero
                components:
                  - SpriteRenderer: { Sprite: "art/hero#idle", Material: materials/unlit, FlipX: true, Color: "#ff000080", SortingLayer: Player, SortingOrder: 2 }
            """);
        using var host = _content.Start();
        var r = host.Runtime.FindObject("Hero")!.GetComponent<SpriteRenderer>()!;
        Assert.Equal("art/hero#idle", r.Sprite!.Name);
        Assert.True(r.IsUnlit);
        Assert.True(r.FlipX);
        Assert.Equal(2, r.SortingOrder);
        // The alpha byte 0x80 is 128 / 255 = 0.502, so the comparison is made to two decimals.
        Assert.Equal(0.5f, r.Color.A, 2);
    }

    [Fact]
    public void Settings_give_sorting_layers_and_quality_levels_and_errors_name_the_key()
    {
        var s = RenderSettings.Parse("""
            sortingLayers: [Back, Player]
            quality: 0
            qualityLevels:
              - { name: Low, lights: false, particles: 0.2 }
              - { name: High }
            """, "settings/rendering.yaml");
        // Default is missing from the list in the text and is put in front of it.
        Assert.Equal(new[] { "Default", "Back", "Player" }, s.SortingLayers.Names);
        // An unknown layer name sorts as Default instead of failing.
        Assert.Equal(s.SortingLayers.IndexOf("Default"), s.SortingLayers.IndexOf("Unknown"));
        Assert.Equal("Low", s.Quality.Name);
        Assert.False(s.Quality.Current.Lights);
        // Only levels 0 and 1 exist, so 7 is clamped to 1.
        s.Quality.SetLevel(7);
        Assert.Equal("High", s.Quality.Name);
        Assert.Equal(1, s.Quality.Level);

        var e = Assert.Throws<SceneDataException>(() => RenderSettings.Parse("qualityLevels:\n  - { name: Low, lights: sometimes }\n", "settings/rendering.yaml"));
        Assert.Equal("settings/rendering.yaml", e.File);
        Assert.Equal("qualityLevels[0].lights", e.Field);
    }
}
