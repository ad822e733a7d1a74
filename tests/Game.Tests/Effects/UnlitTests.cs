/*
 * Opens a level through MenuFixture with the saved Lit setting on or off and checks which
 * renderers the Unlit component gives its material. With Lit off, active sprites and tile maps
 * change; with it on, nothing does. In both cases the object carrying Unlit goes away.
 */
using Engine.Hosting;
using Engine.Rendering;
using Game.State;
using Game.Tests.Menus;

namespace Game.Tests.Effects;

public sealed class UnlitTests : IDisposable
{
    /// <summary>
    /// Unlit stands last, and Stock is inactive, so that both file order and activity are put to
    /// the test.
    /// </summary>
    private readonly TempContent _content = MenuFixture.With("""
        name: Level
        objects:
          - name: Hero
            components:
              - SpriteRenderer: { Sprite: art/tile }
            children:
              - name: Visor
                components:
                  - SpriteRenderer: { Sprite: art/tile }
          - name: Terrain
            components:
              - TileMapRenderer: { Width: 1, Height: 1, Tiles: [1], Tileset: art/tile }
          - name: Lamp
            components:
              - Light2D
          - name: Spark
            components:
              - ParticleSystem
          - name: Stock
            active: false
            components:
              - SpriteRenderer: { Sprite: art/tile }
          - name: LowDetail
            components:
              - Unlit: { unlit: materials/unlit }
        """).Write("materials/unlit.yaml", "unlit: true\n");

    public void Dispose() => _content.Dispose();

    private static Renderer RendererOf(HeadlessHost host, string path) => MenuFixture.Find<Renderer>(host, path);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Low_detail_gives_the_active_sprites_and_tile_maps_the_unlit_material_and_the_object_removes_itself(bool lit)
    {
        // The setting has to be written before the scene opens, because Unlit reads it during
        // creation.
        using var host = MenuFixture.Open(_content, before: _ => SavedData.Instance!.Lit = lit);

        // Made after the Unlit object in the file, yet changed: the whole scene exists before creation runs.
        foreach (var path in new[] { "Hero", "Hero/Visor", "Terrain" })
            Assert.Equal(lit ? null : "materials/unlit", RendererOf(host, path).Material?.Name);
        // These three stay as they were whatever the setting: an inactive sprite, a particle
        // system and a light.
        Assert.Null(RendererOf(host, "Stock").Material);
        Assert.Null(RendererOf(host, "Spark").Material);
        Assert.True(MenuFixture.Find<Light2D>(host, "Lamp").Enabled);
        host.Step(); // the object goes at the end of a frame
        // A root that is still listed but already destroyed counts as gone.
        Assert.DoesNotContain(host.Runtime.RootObjects, o => o.Name == "LowDetail" && !o.IsDestroyed);
    }
}
