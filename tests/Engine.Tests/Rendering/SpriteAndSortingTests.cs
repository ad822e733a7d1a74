/*
 * Checks where renderers lie in the world and what RenderList gathers from a runtime for drawing.
 * Every test gets its own headless host, started after the sorting layers have been written to the
 * settings file, and builds its objects in that host's runtime. Collect then picks the renderers,
 * lights and screen effects that count at that moment, so a test changes the state first and
 * collects afterwards.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class SpriteAndSortingTests : IDisposable
{
    private readonly TempContent _content = EngineContent.WithScenes("name: T\n");
    private readonly Engine.Hosting.HeadlessHost _host;

    public SpriteAndSortingTests()
    {
        // Default stands second here, so that a layer below it can be tested as well as those
        // above.
        _content.Write("settings/rendering.yaml", "sortingLayers: [Background, Default, Player, UI]\n");
        _host = _content.Start();
    }

    public void Dispose()
    {
        // The host goes first, since it was started on the content that is removed next.
        _host.Dispose();
        _content.Dispose();
    }

    // A 3 frame, 8 x 4 pixel sprite at 4 pixels per unit: 2 x 1 units.
    private static Sprite MakeSprite(Vector2 pivot) =>
        new("s", new Texture("s", 24, 4, new byte[24 * 4 * 4]), 8, 4, 3, 4f, pivot);

    /// <summary>
    /// The 2 x 1 unit sprite stands at (10, 5). With pivot (0.25, 1) it spans x 9.5 to 11.5; the
    /// flip mirrors it about the pivot to 8.5 to 10.5, and the pivot at the top edge puts y at 4 to
    /// 5. Scale -2 makes it 4 wide and turns it to the left, 6 to 10. A turn of 90 degrees swaps
    /// the sides: x 9 to 10, y 5 to 7.
    /// </summary>
    [Theory]
    // pivot, flipX, scale x, rotation, expected min and max (x, y)
    [InlineData(0.5f, 0.5f, false, 1f, 0f, 9f, 4.5f, 11f, 5.5f)]
    [InlineData(0f, 0f, false, 1f, 0f, 10f, 5f, 12f, 6f)]
    [InlineData(0f, 0f, true, 1f, 0f, 8f, 5f, 10f, 6f)]
    [InlineData(0.25f, 1f, true, 1f, 0f, 8.5f, 4f, 10.5f, 5f)]
    [InlineData(0f, 0f, false, -2f, 0f, 6f, 5f, 10f, 6f)]
    [InlineData(0f, 0f, false, 1f, 90f, 9f, 5f, 10f, 7f)]
    public void Sprite_bounds_follow_pivot_flip_scale_and_rotation(
        float px, float py, bool flipX, float scaleX, float rotation, float minX, float minY, float maxX, float maxY)
    {
        var o = _host.Runtime.CreateObject("S");
        o.Transform.Position = new Vector3(10f, 5f, 0f);
        o.Transform.LocalScale = new Vector3(scaleX, 1f, 1f);
        o.Transform.LocalRotationZ = rotation;
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = MakeSprite(new Vector2(px, py));
        r.FlipX = flipX;

        var b = r.Bounds;
        Assert.Equal(minX, b.Min.X, 3);
        Assert.Equal(minY, b.Min.Y, 3);
        Assert.Equal(maxX, b.Max.X, 3);
        Assert.Equal(maxY, b.Max.Y, 3);
    }

    [Fact]
    public void Frames_run_through_the_texture_and_wrap()
    {
        // The 16 x 8 texture holds 4 x 2 cells of 4 x 4 pixels, of which 6 are frames. Frame 5 is
        // column 1 of row 1, so (4, 4); 6 wraps to frame 0 and -1 to frame 5. Nine frames cannot
        // fit into 8 cells, so the constructor refuses them.
        var sheet = new Sprite("t", new Texture("t", 16, 8, new byte[16 * 8 * 4]), 4, 4, 6, 4f, Vector2.Zero);
        Assert.Equal(new SpriteRect(12, 0, 4, 4), sheet.GetFrameRect(3));
        Assert.Equal(new SpriteRect(4, 4, 4, 4), sheet.GetFrameRect(5));
        Assert.Equal(new SpriteRect(0, 0, 4, 4), sheet.GetFrameRect(6));
        Assert.Equal(new SpriteRect(4, 4, 4, 4), sheet.GetFrameRect(-1));
        Assert.Throws<ArgumentException>(() => new Sprite("t", sheet.Texture, 4, 4, 9, 4f, Vector2.Zero));
    }

    [Fact]
    public void Tile_map_cells_count_rows_from_the_top_and_bounds_cover_the_grid()
    {
        var o = _host.Runtime.CreateObject("Map");
        o.Transform.Position = new Vector3(-2f, -1f, 0f);
        var map = o.AddComponent<TileMapRenderer>();
        map.Width = 3;
        map.Height = 2;
        // Row by row from the top: [1, 0, 2] above [0, 3, 0]. A column outside the grid reads as
        // 0.
        map.Tiles = [1, 0, 2, 0, 3, 0];
        Assert.Equal(2, map.GetTile(2, 0));
        Assert.Equal(3, map.GetTile(1, 1));
        Assert.Equal(0, map.GetTile(3, 0));
        // Cell origins are relative to the object and y points up, so the top row of two starts at
        // y = 1. Bounds include the position: -2 + 3 = 1 and -1 + 2 = 1.
        Assert.Equal(new Vector2(2f, 1f), map.CellOrigin(2, 0));
        Assert.Equal(new Vector2(1f, 0f), map.CellOrigin(1, 1));
        Assert.Equal(new Vector3(-2f, -1f, 0f), map.Bounds.Min);
        Assert.Equal(new Vector3(1f, 1f, 0f), map.Bounds.Max);
    }

    [Fact]
    public void Renderers_draw_by_sorting_layer_then_order_then_creation_and_skip_inactive_ones()
    {
        var runtime = _host.Runtime;
        SpriteRenderer Add(string name, string layer, int order)
        {
            var r = runtime.CreateObject(name).AddComponent<SpriteRenderer>();
            r.SortingLayer = layer;
            r.SortingOrder = order;
            return r;
        }
        // Created out of drawing order on purpose. The orders -5 for ui and 100 for background
        // show that the layer outranks the order. unknown falls back to Default and ties with
        // defaultFirst at 0, so the earlier creation decides.
        var ui = Add("ui", "UI", -5);
        var playerHigh = Add("playerHigh", "Player", 3);
        var unknown = Add("unknown", "NoSuchLayer", 0);
        var playerLow = Add("playerLow", "Player", -1);
        var background = Add("background", "Background", 100);
        var defaultFirst = Add("default", "Default", 0);
        // Order 0 would place this one and the disabled one between playerLow and playerHigh if
        // they were collected.
        var hidden = Add("hidden", "Player", 0);
        hidden.SceneObject.SetActive(false);
        var disabled = Add("disabled", "Player", 0);
        disabled.Enabled = false;

        var list = new RenderList();
        list.Collect(runtime);
        Assert.Equal(new Renderer[] { background, unknown, defaultFirst, playerLow, playerHigh, ui }, list.Items);
    }

    [Fact]
    public void Lights_ambient_and_showing_screen_effects_are_collected()
    {
        var runtime = _host.Runtime;
        var list = new RenderList();
        list.Collect(runtime);
        Assert.False(list.UsesLighting);

        var lamp = runtime.CreateObject("Lamp").AddComponent<Light2D>();
        var off = runtime.CreateObject("Off").AddComponent<Light2D>();
        off.Enabled = false;
        var material = new Material("glitch");
        // With its only property at 0 the effect changes nothing and is left out; the test later
        // raises the value and collects again to see it appear.
        material.SetFloat("Vector1_F0A8B561", 0f);
        var effect = runtime.CreateObject("Fx").AddComponent<ScreenEffect>();
        effect.Material = material;
        list.Collect(runtime);
        Assert.True(list.UsesLighting);
        Assert.Equal(new[] { lamp }, list.Lights);
        Assert.Empty(list.Effects);

        material.SetFloat("Vector1_F0A8B561", 0.5f);
        list.Collect(runtime);
        Assert.Equal(new[] { effect }, list.Effects);
    }

    /// <summary>
    /// Distance 3 is midway between the radii 1 and 5, (5 - 3) / (5 - 1) = 0.5. A smooth curve that
    /// is symmetric about the middle would give the same value, so these cases do not pin down the
    /// ramp's shape.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 1f)]
    [InlineData(3f, 0.5f)]
    [InlineData(5f, 0f)]
    [InlineData(9f, 0f)]
    public void Point_light_falloff_is_full_inside_the_inner_radius_and_gone_at_the_outer(float distance, float expected)
    {
        var light = _host.Runtime.CreateObject("L").AddComponent<Light2D>();
        light.InnerRadius = 1f;
        light.OuterRadius = 5f;
        Assert.Equal(expected, light.FalloffAt(distance), 3);
    }
}
