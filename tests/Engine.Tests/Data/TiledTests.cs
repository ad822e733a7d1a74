/*
 * Tests how Tiled maps are read, turned into world coordinates and merged into colliders. The
 * success cases mostly share one map, loaded once from the fixture folder, and check it through
 * small lookup helpers. The failure cases build a tiny map as text, with a fixed element on each
 * line, and read it through an in-memory file opener, so the expected error can name an exact file
 * and line. Conversion tests rest on the fixture being 6 by 4 tiles of 16 pixels, and collider
 * tests check both the rectangle count and the coverage of each cell.
 */
using System.Numerics;
using System.Text;
using Engine.Data.Tiled;

namespace Engine.Tests.Data;

public class TiledTests
{
    /// <summary>
    /// Fixtures are read from beside the test assembly, so the build has to copy them to the output
    /// folder.
    /// </summary>
    private static readonly string FixtureDir = Path.Combine(AppContext.BaseDirectory, "Data", "Fixtures", "Tiled");

    /// <summary>
    /// Loaded on first use and shared by the tests, which must therefore only read it. Lazy also
    /// keeps an exception thrown by its factory, so a fixture that fails to load fails each test
    /// that touches it with the same error.
    /// </summary>
    private static readonly Lazy<TiledMap> Fixture = new(() => TiledMapReader.Load(Path.Combine(FixtureDir, "level.tmx")));

    private static TiledMap Level => Fixture.Value;

    /// <summary>
    /// Builds a path in the form the reader reports: absolute, with ".." resolved and forward
    /// slashes. From the fixture folder Data/Fixtures/Tiled, "../music/level1.ogg" becomes
    /// .../Data/Fixtures/music/level1.ogg.
    /// </summary>
    private static string FixturePath(string relative) => TiledXmlPath(Path.GetFullPath(Path.Combine(FixtureDir, relative)));

    private static string TiledXmlPath(string path) => path.Replace('\\', '/');

    private static TiledObjectGroup Objects => (TiledObjectGroup)Level.FindLayer("Objects")!;

    /// <summary>
    /// Single throws when no object or more than one has the name, so fixture objects looked up
    /// here need unique names within the layer.
    /// </summary>
    private static TiledObject Obj(string name) => Objects.Objects.Single(o => o.Name == name);

    [Fact]
    public void Fixture_map_header_tilesets_and_tile_properties()
    {
        var map = Level;
        Assert.Equal((6, 4, 16, 16), (map.Width, map.Height, map.TileWidth, map.TileHeight));
        Assert.Equal(-9.5f, map.Properties.GetFloat("gravity"));
        // A file property comes back resolved against the folder of the map, not as the relative
        // text stored in it.
        Assert.Equal(FixturePath("../music/level1.ogg"), map.Properties.GetString("music"));

        // The second tileset starts at gid 3 and has 4 tiles, so it owns gids 3 to 6. A map-wide
        // gid minus FirstGid gives the tile's index within its tileset: gid 5 is terrain tile 2.
        Assert.Equal([1u, 3u], map.Tilesets.Select(t => t.FirstGid));
        var props = map.Tilesets[0].Tileset;
        // This tileset is embedded in the map, so it has no source file. It has no common image
        // either: its tiles carry their own.
        Assert.Null(props.SourcePath);
        Assert.Null(props.Image);
        Assert.Equal("Lamp", props.Tiles[0].Class);
        Assert.Equal(FixturePath("props/lamp.png"), props.Tiles[0].Image!.Source);

        var terrain = map.Tilesets[1].Tileset;
        Assert.Equal(FixturePath("tilesets/terrain.tsx"), terrain.SourcePath);
        Assert.Equal(("Terrain", 16, 16, 4, 2, 1, 2), (terrain.Name, terrain.TileWidth, terrain.TileHeight, terrain.TileCount, terrain.Columns, terrain.Spacing, terrain.Margin));
        // The image size agrees with the layout: margin 2 + tile 16 + spacing 1 + tile 16 + margin
        // 2 = 37 pixels each way.
        Assert.Equal(new TiledImage(FixturePath("tilesets/terrain.png"), "terrain.png", 37, 37), terrain.Image);
        // With 2 columns, tile 3 is at column 1, row 1. Its left edge is margin 2 + 1 * (16 + 1) =
        // 19, and the top edge is found the same way.
        Assert.Equal((19, 19, 16, 16), terrain.GetSourceRectangle(3));

        // Tiles use "type" (1.8) and "class" (1.9) for the same thing.
        Assert.Equal(["Ground", "Ground", "Decor"], new[] { 0, 1, 2 }.Select(i => terrain.Tiles[i].Class));
        Assert.True(map.GetTile(new TiledGid(3))!.Properties.GetBool("solid"));
        // The default passed is true, so false can only come from the value stored on the tile.
        Assert.False(map.GetTile(new TiledGid(5))!.Properties.GetBool("solid", true));
        Assert.Null(map.GetTile(new TiledGid(6))); // terrain tile 3 exists but has no data
        // Gid 7 is the first one past the terrain range (3 + 4), which pins the upper bound as
        // exclusive.
        Assert.Null(map.FindTileset(new TiledGid(7)));
    }

    [Fact]
    public void Fixture_tile_layer()
    {
        var layer = Assert.IsType<TiledTileLayer>(Level.Layers[0]);
        Assert.Equal(("Ground", 6, 4, true), (layer.Name, layer.Width, layer.Height, layer.Visible));
        Assert.Equal((0.75f, 2f, -3f), (layer.Opacity, layer.OffsetX, layer.OffsetY));
        Assert.True(layer.Properties.GetBool("collides"));
        Assert.Equal(-2, layer.Properties.GetInt("depth"));
        Assert.Empty(layer.GroupPath);
        // One raw gid for each cell: 6 * 4 = 24, empty cells included.
        Assert.Equal(24, layer.RawGids.Length);
        Assert.Equal(1u, layer.GetGid(0, 0).Id);
        Assert.Equal(5u, layer.GetGid(4, 1).Id);
        Assert.True(layer.GetGid(1, 0).IsEmpty);
        // Column 6 is one past the last. Without its own range check, a row * width + column index
        // would give 6 and quietly return cell (0, 1).
        Assert.Throws<ArgumentOutOfRangeException>(() => layer.GetGid(6, 0));
    }

    [Theory]
    [InlineData(0, 4u, false, false, false, false)]
    [InlineData(1, 4u, true, true, true, false)]
    [InlineData(2, 4u, true, false, false, false)]
    [InlineData(3, 4u, false, true, false, false)]
    [InlineData(4, 4u, false, false, true, false)]
    [InlineData(5, 4u, false, false, false, true)]
    public void Flip_flags_are_split_from_the_id(int column, uint id, bool h, bool v, bool d, bool hex)
    {
        // Row 3 is the bottom row of the fixture. Its first six cells hold the same tile id with
        // different flip bits, so only the flags differ between the cases.
        var gid = ((TiledTileLayer)Level.Layers[0]).GetGid(column, 3);
        Assert.Equal((id, h, v, d, hex), (gid.Id, gid.FlippedHorizontally, gid.FlippedVertically, gid.FlippedDiagonally, gid.RotatedHexagonal120));
        // The gid is passed with its flags still set. The lookup has to go by the id alone, since
        // the flag bits would otherwise push the number far beyond each tileset's range.
        Assert.Same(Level.Tilesets[1], Level.FindTileset(gid));
    }

    [Fact]
    public void Group_layers_are_flattened_with_combined_state()
    {
        // The group does not appear as a layer itself; what remains of it is its name in GroupPath
        // and its share of the combined values.
        Assert.Equal(["Ground", "Objects"], Level.Layers.Select(l => l.Name));
        var objects = Objects;
        Assert.Equal(["Actors"], objects.GroupPath);
        // Offsets add up: 4 pixels across come from the group and 8 down from the layer.
        Assert.Equal((4f, 8f, 0.5f), (objects.OffsetX, objects.OffsetY, objects.Opacity));
        Assert.Equal("override", objects.Properties.GetString("zone"));
        Assert.Equal("calm", objects.Properties.GetString("music"));
    }

    [Fact]
    public void Fixture_player_object_and_typed_properties()
    {
        var hero = Obj("Hero");
        Assert.Equal((1, "Player", TiledObjectShape.Rectangle), (hero.Id, hero.Class, hero.Shape));
        Assert.Equal((16f, 32f, 16f, 16f, 0f), (hero.X, hero.Y, hero.Width, hero.Height, hero.Rotation));

        var p = hero.Properties;
        Assert.Equal(4.5f, p.GetFloat("speed"));
        Assert.Equal(3, p.GetInt("lives"));
        Assert.Equal(3f, p.GetFloat("lives")); // ints widen
        Assert.True(p.GetBool("canDoubleJump"));
        // The components follow the order of the text "#ff20a0c0", which in Tiled puts alpha
        // first.
        Assert.Equal(new TiledColor(0xff, 0x20, 0xa0, 0xc0), p.GetColor("tint"));
        Assert.Equal("#ff20a0c0", p["tint"].RawValue);
        // A colour left unset reads as null and is no error, unlike a text such as "red", which
        // the reader rejects.
        Assert.Null(p["unsetColor"].Value);
        Assert.Equal(FixturePath("art/hero.png"), p.GetString("portrait"));
        // RawValue keeps the text as written in the map, while GetString returns the resolved
        // path.
        Assert.Equal("art/hero.png", p["portrait"].RawValue);
        Assert.Equal("Hello\nthere", p.GetString("greeting"));
        Assert.Equal("fallback", p.GetString("absent", "fallback"));

        // An object property holds only an id. FindObject turns it into the object, and the result
        // is nullable because a reference may point to nothing.
        Assert.Equal(2, p.GetObjectId("spawn"));
        Assert.Equal("Spawn", Level.FindObject(p.GetObjectId("spawn")!.Value)!.Name);
        Assert.Null(p.GetObjectId("nothing"));

        var stats = p["stats"];
        // A class property keeps its values in Members, a property set of its own, so classes
        // nest: "weapon" is read from inside "stats".
        Assert.Equal((TiledPropertyType.Class, "Stats"), (stats.Type, stats.CustomType));
        Assert.Equal(10, stats.Members.GetInt("hp"));
        Assert.Equal(1.5f, p.GetClass("stats").GetClass("weapon").GetFloat("damage"));
    }

    [Fact]
    public void Typed_getter_on_wrong_type_names_the_object()
    {
        // An int may be read as a float, but a float is not turned into a bool: asking for the
        // wrong type throws even though the property exists.
        var e = Assert.Throws<TiledFormatException>(() => Obj("Hero").Properties.GetBool("speed"));
        // EndsWith leaves out the folder, which differs between machines. The 47 is a line of
        // level.tmx, so adding or removing lines above it in the fixture breaks this test.
        Assert.EndsWith("level.tmx:47: object 1 'Hero': property 'speed' is of type float, expected bool", e.Message);
    }

    [Fact]
    public void Fixture_shapes_and_tile_object()
    {
        Assert.Equal(("SpawnPoint", TiledObjectShape.Point), (Obj("Spawn").Class, Obj("Spawn").Shape));
        Assert.Equal(TiledObjectShape.Ellipse, Obj("Zone").Shape);
        // Points are relative to the object's position, with y pointing down. With the object at
        // pixel (8, 8) they span 8..24 by 0..8, the box used for its centre further down.
        Assert.Equal([new Vector2(0, 0), new Vector2(16, 0), new Vector2(16, -8)], Obj("Ramp").Points);

        var coin = Obj("Coin");
        // The object's own class and that of its tile are separate: the object is a "Pickup",
        // while gid 5, terrain tile 2, is "Decor".
        Assert.Equal((TiledObjectShape.Tile, "Pickup", 5u, true), (coin.Shape, coin.Class, coin.Gid.Id, coin.Gid.FlippedHorizontally));
        Assert.Equal("Decor", Level.GetTile(coin.Gid)!.Class);
    }

    [Fact]
    public void Template_is_merged_and_its_gid_moved_into_the_map()
    {
        var crate = Objects.Objects.Single(o => o.Id == 6);
        Assert.Equal(FixturePath("templates/crate.tx"), crate.TemplatePath);
        Assert.Equal(("Crate", "Crate", TiledObjectShape.Tile), (crate.Name, crate.Class, crate.Shape));
        Assert.Equal((80f, 64f, 16f, 16f), (crate.X, crate.Y, crate.Width, crate.Height));

        // Template tile 2 is terrain tile 1, which starts at gid 3 in the map.
        Assert.Equal(4u, crate.Gid.Id);
        Assert.Equal(7, crate.Properties.GetInt("weight"));
        Assert.True(crate.Properties.GetBool("breakable"));
        // Paths in a template are resolved against the template's folder, not that of the map
        // using it.
        Assert.Equal(FixturePath("templates/crate.wav"), crate.Properties.GetString("sound"));
        // The context names the object in the map, so an error in a merged property points to the
        // instance and not only to the template.
        Assert.Contains("object 6 'Crate'", crate.Properties.Context);
    }

    [Fact]
    public void Template_tileset_missing_from_the_map_gets_a_fresh_gid_range()
    {
        // The map declares no tileset at all, so the one the template brings has to be added to
        // the map for its gid to mean anything.
        var files = new Dictionary<string, string>
        {
            ["m/t.tsx"] = """<tileset name="T" tilewidth="8" tileheight="8" tilecount="4" columns="2"><image source="t.png"/></tileset>""",
            ["m/a.tx"] = """<template><tileset firstgid="1" source="t.tsx"/><object name="A" gid="3" width="8" height="8"/></template>""",
        };
        var map = ReadInMemory(MapXml("""<objectgroup name="O"><object id="1" template="a.tx" x="0" y="8"/></objectgroup>""", tileset: ""), files, "m/map.tmx");

        Assert.Equal(1u, Assert.Single(map.Tilesets).FirstGid);
        var obj = ((TiledObjectGroup)map.Layers[0]).Objects[0];
        // Template gid 3 less firstgid 1 is tile 2; the added range starts at 1, so the map gid is
        // 1 + 2 = 3.
        Assert.Equal(3u, obj.Gid.Id);
        Assert.Equal("T", map.FindTileset(obj.Gid)!.Tileset.Name);
    }

    [Fact]
    public void Pixel_and_cell_conversion_flips_y()
    {
        // One tile is one world unit and the origin is the bottom-left corner of the map, with y
        // up. Pixel (24, 12) gives x = 24 / 16 = 1.5 and y = 4 - 12 / 16 = 3.25.
        var c = Level.Coordinates;
        Assert.Equal(new Vector2(0, 4), c.PixelToWorld(0, 0));
        Assert.Equal(new Vector2(6, 0), c.PixelToWorld(96, 64));
        Assert.Equal(new Vector2(1.5f, 3.25f), c.PixelToWorld(24, 12));
        Assert.Equal(new Vector2(24, 12), c.WorldToPixel(new Vector2(1.5f, 3.25f)));

        // A WorldRect is placed by its lower edge, so the height is subtracted as well: row 0
        // gives y = 4 - 0 - 1 = 3, and the three rows from 0 give y = 4 - 0 - 3 = 1.
        Assert.Equal(new WorldRect(0, 3, 1, 1), c.CellToWorld(0, 0));
        Assert.Equal(new WorldRect(4, 2, 1, 1), c.CellToWorld(4, 1));
        Assert.Equal(new WorldRect(0, 0, 6, 1), c.CellsToWorld(new CellRect(0, 3, 6, 1)));
        Assert.Equal(new WorldRect(1, 1, 2, 3), c.CellsToWorld(new CellRect(1, 0, 2, 3)));
    }

    /// <summary>
    /// Expected centres are in world units. Hero's pixel centre (24, 40) gives (24 / 16, 4 - 40 /
    /// 16) = (1.5, 1.5); Zone's, after turning, is (40, 16) and gives (2.5, 3).
    /// </summary>
    public static TheoryData<string, float, float> ObjectCenters => new()
    {
        { "Hero", 1.5f, 1.5f },  // rectangle: anchored top-left, pixels 16..32 x 32..48
        { "Coin", 4.5f, 1.5f },  // tile: anchored bottom-left, pixels 64..80 x 32..48
        { "Spawn", 1.5f, 1.5f }, // point
        { "Zone", 2.5f, 3f },    // 32x16 turned 90 degrees clockwise about its top-left: pixels 32..48 x 0..32
        { "Ramp", 1f, 3.75f },   // polygon: bounding box of its points, pixels 8..24 x 0..8
    };

    [Theory]
    [MemberData(nameof(ObjectCenters))]
    public void Object_center_honours_anchor_and_rotation(string name, float x, float y)
    {
        var center = Level.Coordinates.ObjectCenter(Obj(name));
        // Compared to four decimals, as rotating in floats need not land on the exact value.
        Assert.Equal(x, center.X, 4);
        Assert.Equal(y, center.Y, 4);
    }

    [Fact]
    public void Object_bounds_and_layer_offset()
    {
        // Bounds and centres leave layer offsets out unless the layer is passed along, as in the
        // last check.
        var c = Level.Coordinates;
        Assert.Equal(new WorldRect(4, 1, 1, 1), c.ObjectBounds(Obj("Coin")));
        Assert.Equal(new WorldRect(1, 1, 1, 1), c.ObjectBounds(Obj("Hero")));
        // The bounds enclose the turned shape, so the 32x16 zone comes out 1 wide and 2 high.
        // Rounding removes the float error of the rotation.
        var zone = c.ObjectBounds(Obj("Zone"));
        Assert.Equal((2f, 2f, 1f, 2f), (MathF.Round(zone.X, 4), MathF.Round(zone.Y, 4), MathF.Round(zone.Width, 4), MathF.Round(zone.Height, 4)));

        // The group adds 4px across and the layer 8px down: a quarter and a half tile.
        Assert.Equal(new Vector2(1.75f, 1f), c.ObjectCenter(Obj("Hero"), Objects));
    }

    /// <summary>
    /// Each case has a name for the failure message, rows of equal length where '#' is solid, and
    /// the exact number of rectangles expected. Changing how the merger picks its rectangles may
    /// change these counts even if the coverage stays right.
    /// </summary>
    public static TheoryData<string, string[], int> Grids => new()
    {
        { "empty", ["...", "..."], 0 },
        { "full block", ["###", "###", "###"], 1 },
        { "L-shape", ["#..", "#..", "###"], 2 },
        { "checkerboard", ["#.#", ".#.", "#.#"], 5 },
        { "two columns joined at the bottom", ["#.#", "#.#", "###"], 3 },
        { "step", ["##..", "####", "####"], 2 },
        { "ring", ["###", "#.#", "###"], 4 },
    };

    [Theory]
    [MemberData(nameof(Grids))]
    public void Merger_covers_solid_cells_exactly_without_overlap(string name, string[] rows, int expectedCount)
    {
        // The array is indexed [row, column], while CellRect and Contains take the column first.
        var solid = new bool[rows.Length, rows[0].Length];
        for (var r = 0; r < rows.Length; r++)
        {
            for (var col = 0; col < rows[r].Length; col++)
            {
                solid[r, col] = rows[r][col] == '#';
            }
        }

        var rects = TileColliderMerger.Merge(solid);

        Assert.True(expectedCount == rects.Count, $"{name}: {rects.Count} rectangles: {string.Join(", ", rects)}");
        for (var r = 0; r < rows.Length; r++)
        {
            for (var col = 0; col < rows[r].Length; col++)
            {
                // A count of 0 on a solid cell is a hole, and 2 or more an overlap; an open cell
                // must have 0.
                var covering = rects.Count(rect => rect.Contains(col, r));
                Assert.True(covering == (solid[r, col] ? 1 : 0), $"{name}: cell ({col}, {r}) is covered {covering} times");
            }
        }
    }

    [Fact]
    public void Merger_over_a_tile_property_gives_world_colliders()
    {
        var map = Level;
        var layer = (TiledTileLayer)map.Layers[0];
        // GetTile returns null where a cell has no tile data, and such cells count as open.
        var rects = TileColliderMerger.Merge(layer.Width, layer.Height,
            (col, row) => map.GetTile(layer.GetGid(col, row))?.Properties.GetBool("solid") ?? false);

        // Cell (0, 2) sits on the left end of the full bottom row but is not joined to it: the
        // wide row stays whole instead of being cut so that the narrow piece can grow downwards.
        Assert.Equal([new CellRect(0, 2, 1, 1), new CellRect(0, 3, 6, 1)], rects);
        Assert.Equal(new WorldRect(0, 0, 6, 1), map.Coordinates.CellsToWorld(rects[1]));
    }

    /// <summary>
    /// Each case holds a name, the map text and the start of the expected message: file, line, then
    /// the elements from the outside in. Entries count from 1 but columns and rows from 0, so in
    /// "1,x,1,1" on a 2x2 layer the bad value is entry 2 at column 1, row 0.
    /// </summary>
    public static TheoryData<string, string, string> BrokenMaps => new()
    {
        { "orientation", MapXml("", attributes: """orientation="isometric" """), "levels/bad.tmx:2: orientation 'isometric' is not supported" },
        { "infinite", MapXml("", attributes: """infinite="1" """), "levels/bad.tmx:2: infinite maps are not supported" },
        { "bad map attribute", MapXml("", attributes: """tilewidth="abc" """), "levels/bad.tmx:2: attribute 'tilewidth' has value 'abc', expected an integer" },
        { "not xml", "<map", "levels/bad.tmx:1: not well-formed XML" },
        { "wrong root", "<tileset/>", "levels/bad.tmx:1: root element is <tileset>, expected <map>" },
        { "base64", MapXml(Layer("""<data encoding="base64">AAAA</data>""")), "levels/bad.tmx:4: layer 'Ground': layer data uses 'base64' encoding; only CSV" },
        { "xml tiles", MapXml(Layer("""<data><tile gid="1"/></data>""")), "levels/bad.tmx:4: layer 'Ground': layer data uses XML tile elements" },
        { "short csv", MapXml(Layer(Csv("1,1,1"))), "levels/bad.tmx:4: layer 'Ground': tile data has 3 entries, expected 4 (2x2)" },
        { "long csv", MapXml(Layer(Csv("1,1,1,1,1"))), "levels/bad.tmx:4: layer 'Ground': tile data has more than 4 entries" },
        { "csv word", MapXml(Layer(Csv("1,x,1,1"))), "levels/bad.tmx:4: layer 'Ground': tile data entry 2 (column 1, row 0) is 'x', not a tile id" },
        { "csv hole", MapXml(Layer(Csv("1,,1,1"))), "levels/bad.tmx:4: layer 'Ground': tile data entry 2 is empty" },
        { "gid without tileset", MapXml(Layer(Csv("1,9,0,0"))), "levels/bad.tmx:4: layer 'Ground': cell (column 1, row 0) has tile id 9, which no tileset of the map contains" },
        { "float property", MapXml(Group("""<object id="12" name="Cannon"><properties><property name="FireRate" type="float" value="abc"/></properties></object>""")),
            "levels/bad.tmx:4: object 12 'Cannon': property 'FireRate' of type float has value 'abc'" },
        { "unknown property type", MapXml(Group("""<object id="3" name="Fan"><properties><property name="dir" type="vector" value="1"/></properties></object>""")),
            "levels/bad.tmx:4: object 3 'Fan': property 'dir' has unknown type 'vector'" },
        { "nested class member", MapXml(Group("""<object id="4" name="Boss"><properties><property name="stats" type="class"><properties><property name="hp" type="int" value="lots"/></properties></property></properties></object>""")),
            "levels/bad.tmx:4: object 4 'Boss': property 'stats': property 'hp' of type int has value 'lots'" },
        { "bad bool on layer", MapXml(Layer(Csv("0,0,0,0"), """<properties><property name="hidden" type="bool" value="yes"/></properties>""")),
            "levels/bad.tmx:4: layer 'Ground': property 'hidden' of type bool has value 'yes'" },
        { "bad color", MapXml(Group("""<object id="5" name="Lamp"><properties><property name="glow" type="color" value="red"/></properties></object>""")),
            "levels/bad.tmx:4: object 5 'Lamp': property 'glow' of type color has value 'red'" },
        { "dangling object reference", MapXml(Group("""<object id="1" name="Door"><properties><property name="trigger" type="object" value="99"/></properties></object>""")),
            "levels/bad.tmx:4: object 1 'Door': property 'trigger' refers to object 99, which is not in the map" },
        { "tile object gid without tileset", MapXml(Group("""<object id="3" name="Coin" gid="40" width="16" height="16"/>""")),
            "levels/bad.tmx:4: object 3 'Coin': tile id 40 is not in any tileset of the map" },
        { "duplicate object id", MapXml(Group("""<object id="2" name="A"/><object id="2" name="B"/>""")), "levels/bad.tmx:4: object id 2 is used by both 'A' and 'B'" },
        { "bad object attribute", MapXml(Group("""<object id="7" name="Box" x="1,5"/>""")), "levels/bad.tmx:4: object 7 'Box': attribute 'x' has value '1,5', expected a number" },
        { "bad polygon", MapXml(Group("""<object id="8" name="Slope"><polygon points="0,0 1"/></object>""")), "levels/bad.tmx:4: object 8 'Slope': attribute 'points' has value '0,0 1'" },
        { "missing tsx", MapXml("", tileset: """<tileset firstgid="1" source="missing.tsx"/>"""),
            "levels/bad.tmx:3: tileset 'missing.tsx' (firstgid 1): file 'levels/missing.tsx' not found" },
        { "broken tsx property", MapXml("", tileset: """<tileset firstgid="1" source="broken.tsx"/>"""),
            "levels/broken.tsx:2: tileset 'Broken': tile 0: property 'solid' of type bool has value 'yes'" },
        { "missing template", MapXml(Group("""<object id="5" template="../templates/nope.tx"/>""")), "levels/bad.tmx:4: object 5: file 'templates/nope.tx' not found" },
    };

    [Theory]
    [MemberData(nameof(BrokenMaps))]
    public void Broken_input_names_file_and_element(string name, string mapXml, string expected)
    {
        // The default tileset tiles.tsx covers gids 1 to 4, which puts 9 and 40 out of range. The
        // files missing.tsx and nope.tx are left out on purpose, and the bad property in
        // broken.tsx has to stay on its second line.
        var files = new Dictionary<string, string>
        {
            ["levels/tiles.tsx"] = """<tileset name="Tiles" tilewidth="16" tileheight="16" tilecount="4" columns="2"><image source="tiles.png" width="32" height="32"/></tileset>""",
            ["levels/broken.tsx"] = """
                <tileset name="Broken" tilewidth="16" tileheight="16" tilecount="1" columns="1"><image source="b.png"/>
                 <tile id="0"><properties><property name="solid" type="bool" value="yes"/></properties></tile>
                </tileset>
                """,
        };

        var e = Assert.Throws<TiledFormatException>(() => ReadInMemory(mapXml, files, "levels/bad.tmx"));
        // Only the start is compared, so a case may leave off the tail of a message.
        Assert.True(e.Message.StartsWith(expected, StringComparison.Ordinal), $"{name}: got \"{e.Message}\"");
    }

    [Fact]
    public void Missing_map_file_is_a_format_error_naming_it()
    {
        var e = Assert.Throws<TiledFormatException>(() => TiledMapReader.Load(Path.Combine(FixtureDir, "nope.tmx")));
        Assert.EndsWith("nope.tmx: file not found", e.Message);
        // The file error is wrapped but kept as the inner exception, so callers can still tell a
        // missing file from bad content.
        Assert.IsType<FileNotFoundException>(e.InnerException);
    }

    [Fact]
    public void Reader_reads_a_shared_tileset_once()
    {
        var opened = new List<string>();
        // The opener notes each path it is asked for. Both reads use the same reader, so the list
        // covers the two together.
        var reader = new TiledMapReader(path => { opened.Add(path); return File.OpenRead(path); });
        var first = reader.Read(Path.Combine(FixtureDir, "level.tmx"));
        var second = reader.Read(Path.Combine(FixtureDir, "level.tmx"));

        Assert.Same(first.Tilesets[1].Tileset, second.Tilesets[1].Tileset);
        // Exactly one match is required, so a tileset that is never opened fails here too.
        Assert.Single(opened, p => p.EndsWith("terrain.tsx", StringComparison.Ordinal));
    }

    private static TiledMap ReadInMemory(string mapXml, Dictionary<string, string> files, string mapPath)
    {
        // Works on a copy, so the caller's dictionary stays as it was.
        var all = new Dictionary<string, string>(files) { [mapPath] = mapXml };
        // Keys must match exactly, so the reader has to ask for paths already normalised:
        // "../templates/nope.tx" seen from levels/ is looked up as "templates/nope.tx". A missing
        // entry throws what File.OpenRead would throw for a missing file.
        var reader = new TiledMapReader(path => all.TryGetValue(path, out var text)
            ? new MemoryStream(Encoding.UTF8.GetBytes(text))
            : throw new FileNotFoundException(path));
        return reader.Read(mapPath);
    }

    private static string MapXml(string body, string attributes = "", string tileset = """<tileset firstgid="1" source="tiles.tsx"/>""")
    {
        // Attributes given by a case replace the defaults of the same name.
        var defaults = new Dictionary<string, string>
        {
            ["orientation"] = "orthogonal", ["width"] = "2", ["height"] = "2", ["tilewidth"] = "16", ["tileheight"] = "16", ["infinite"] = "0",
        };
        // Attributes are split at spaces, so a value must not contain one. The space that cases
        // leave after the last quote is dropped as an empty entry.
        foreach (var pair in attributes.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // For tilewidth="abc" the key is tilewidth and the value abc, without quotes.
            // Replacing the default matters because XML does not allow an attribute twice in one
            // element.
            var eq = pair.IndexOf('=');
            defaults[pair[..eq]] = pair[(eq + 1)..].Trim('"');
        }

        var attrs = string.Join(' ', defaults.Select(kv => $"{kv.Key}=\"{kv.Value}\""));
        // One line each, so errors can be told by their line: the map on 2, its tileset on 3, the body on 4.
        return $"""<?xml version="1.0" encoding="UTF-8"?>{"\n"}<map version="1.8" {attrs}>{"\n"}{tileset}{"\n"}{body}{"\n"}</map>""";
    }

    private static string Layer(string data, string properties = "") =>
        $"""<layer id="1" name="Ground" width="2" height="2">{properties}{data}</layer>""";

    private static string Csv(string values) => $"""<data encoding="csv">{values}</data>""";

    /// <summary>
    /// Makes an object layer, not a Tiled group layer.
    /// </summary>
    private static string Group(string objects) => $"""<objectgroup id="2" name="Things">{objects}</objectgroup>""";
}
