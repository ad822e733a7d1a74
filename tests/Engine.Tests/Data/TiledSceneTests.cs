/*
 * Reads Tiled maps as scenes and checks the tile maps, colliders, objects and references they turn
 * into, and the errors for maps that can't be read. Tests of the good path load the repository's
 * test room through LoadTestRoom. The others build a small map from the Map and Probe helpers, add
 * it to the fixture's folder and either load it or read its definition. Reading throws a
 * SceneDataException, whose file, line, object and field are compared, while problems found during
 * a load are looked up in the log.
 */
using System.Numerics;
using Engine.Data;
using Engine.Physics;
using Engine.Rendering;

namespace Engine.Tests.Data;

public class TiledSceneTests
{
    /// <summary>
    /// Fails with the names of the roots that do exist, which tells more than a null reference
    /// further on.
    /// </summary>
    private static SceneObject Root(Runtime runtime, string name) =>
        runtime.FindObject(name) ?? throw new Xunit.Sdk.XunitException($"no object '{name}'; roots: {string.Join(", ", runtime.RootObjects.Select(r => r.Name))}");

    /// <summary>
    /// A load can succeed and still log errors, so both are checked before a test relies on the
    /// room. Returns the Ground layer's object.
    /// </summary>
    private static SceneObject LoadTestRoom(TiledSceneFixture fixture)
    {
        var ok = fixture.Runtime.SceneManager.LoadNow(TiledSceneFixture.TestRoom);
        var errors = fixture.Runtime.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);
        Assert.True(ok && !errors.Any(), string.Join("\n", errors));
        return Root(fixture.Runtime, "Ground");
    }

    [Fact]
    public void TheTestRoomBecomesTheLevelTemplateItsLayersAndItsObjectsInFileOrder()
    {
        using var fixture = new TiledSceneFixture();
        LoadTestRoom(fixture);
        Assert.Equal("Test Room", fixture.Runtime.SceneManager.ActiveScene!.Name);
        // The order is part of the contract: the level template comes first, then the tile layers,
        // then the objects as they stand in the file.
        Assert.Equal(new[] { "Level", "Ground", "Decor", "Probe", "Door", "Spawn" }, fixture.Runtime.RootObjects.Select(r => r.Name));
        Assert.NotNull(Root(fixture.Runtime, "Level").Transform.Find("Player"));
    }

    [Fact]
    public void ABodyFallsOntoTheGroundLayersTilesAndStaysThere()
    {
        using var fixture = new TiledSceneFixture();
        LoadTestRoom(fixture);
        var crate = fixture.Runtime.CreateObject("Crate");
        crate.Transform.Position = new Vector3(2.5f, 4.5f, 0);
        crate.AddComponent<RigidBody>();
        crate.AddComponent<BoxCollider>().Size = new Vector2(0.8f, 0.8f);
        // 180 frames of 1/60 second are three seconds, so the crate has to stay on the floor and
        // not merely reach it.
        for (var i = 0; i < 180; i++)
            fixture.Runtime.RunFrame(1f / 60f);
        // Row 4 from the top is the floor: its tiles span y 1 to 2, so the crate's centre rests at 2.4.
        Assert.Equal(2.4f, crate.Transform.Position.Y, 1);
        Assert.Equal(2.5f, crate.Transform.Position.X, 1);
    }

    [Fact]
    public void ATileLayerBecomesATileMapWithMergedCollidersOverItsSolidTiles()
    {
        using var fixture = new TiledSceneFixture();
        var ground = LoadTestRoom(fixture);

        var map = ground.GetComponent<TileMapRenderer>()!;
        Assert.Equal((10, 6), (map.Width, map.Height));
        // Tiles holds the rows one after another from the top, so the first ten entries are the
        // top row; 0 is an empty cell.
        Assert.Equal(new[] { 1, 0, 0, 0, 0, 0, 0, 0, 0, 1 }, map.Tiles.Take(10));
        Assert.Equal(2, map.GetTile(7, 2));
        // Column 4 of row 4, counted from 0 at the top, is the tile that is not solid. It lies at
        // y 1 to 2 in the world, inside the gap that the expected colliders leave there.
        Assert.Equal(4, map.GetTile(4, 4));
        Assert.Equal(("Ground", 0), (map.SortingLayer, map.SortingOrder));
        Assert.Equal(8, ground.Layer);
        Assert.Equal(Vector3.Zero, ground.Transform.Position);

        // Tiled row 0 is the top; in the world the map's bottom row sits on y = 0. Tile 4 is marked not solid.
        var boxes = new List<BoxCollider>();
        ground.GetComponents(boxes);
        // Pairs of centre and size. The first, centred on (0.5, 4) and 1 by 4 large, covers column
        // 0 from y 2 to 6, so four stacked tiles became one box. At y 1.5 two boxes cover x 0 to 4
        // and 6 to 10, with the gap between them, and the last box is the whole bottom row.
        var expected = new[]
        {
            (new Vector2(0.5f, 4f), new Vector2(1, 4)), (new Vector2(9.5f, 5f), new Vector2(1, 2)),
            (new Vector2(8.5f, 3.5f), new Vector2(3, 1)), (new Vector2(9.5f, 2.5f), new Vector2(1, 1)),
            (new Vector2(2f, 1.5f), new Vector2(4, 1)), (new Vector2(8f, 1.5f), new Vector2(4, 1)),
            (new Vector2(5f, 0.5f), new Vector2(10, 1)),
        };
        // Both sides are sorted by centre, so the test fixes which boxes are made but not the
        // order in which merging yields them.
        Assert.Equal(expected.OrderBy(e => (e.Item1.X, e.Item1.Y)), boxes.Select(b => (b.Offset, b.Size)).OrderBy(e => (e.Offset.X, e.Offset.Y)));
        Assert.All(boxes, b => Assert.False(b.IsTrigger));

        var decor = Root(fixture.Runtime, "Decor");
        Assert.Equal(("Background", 1), (decor.GetComponent<TileMapRenderer>()!.SortingLayer, decor.GetComponent<TileMapRenderer>()!.SortingOrder));
        // Decor has no solid tiles to cover, so it gets no collider and stays on layer 0, unlike
        // Ground on layer 8.
        Assert.Null(decor.GetComponent<BoxCollider>());
        Assert.Equal(0, decor.Layer);
    }

    [Fact]
    public void AnObjectIsACopyOfItsTemplatePlacedInWorldUnitsWithItsOverridesAndReferences()
    {
        using var fixture = new TiledSceneFixture();
        LoadTestRoom(fixture);
        var runtime = fixture.Runtime;
        var probe = Root(runtime, "Probe");
        var door = Root(runtime, "Door");

        Assert.Equal(new Vector3(2.5f, 2.5f, 0f), probe.Transform.Position);
        Assert.Equal(("Hazard", 9), (probe.Tag, probe.Layer));
        var p = probe.GetComponent<TiledProbe>()!;
        Assert.Equal(2.5f, p.Speed);
        Assert.Equal("first probe", p.Label);
        Assert.Equal(new Vector2(1, 2), p.Offset);
        // The reference leads to the Door in the scene itself, the same instance that FindObject
        // returns.
        Assert.Same(door, p.Target);

        // An override of a child of the template, with a reference written as text.
        var muzzle = probe.Transform.Find("Muzzle")!.SceneObject;
        // Half a unit left of the probe's own (2.5, 2.5): the child's place follows from its
        // parent's.
        Assert.Equal(new Vector3(2f, 2.5f, 0f), muzzle.Transform.Position);
        Assert.Same(Root(runtime, "Level").Transform.Find("Player")!.SceneObject, muzzle.GetComponent<TiledProbe>()!.Target);

        // The rectangle's size becomes the template's box size; the template's other values stay.
        Assert.Equal(new Vector3(8f, 3.5f, 0f), door.Transform.Position);
        var box = door.GetComponent<BoxCollider>()!;
        // Being 2 by 3 around (8, 3.5), the door reaches down to y 2, the top of the floor.
        Assert.Equal(new Vector2(2, 3), box.Size);
        Assert.True(box.IsTrigger);

        // No class: an empty object; Tiled's clockwise 90 degrees is -90 in the world.
        var spawn = Root(runtime, "Spawn");
        Assert.Equal(new Vector3(2.5f, 2.5f, 0f), spawn.Transform.Position);
        Assert.Equal(-90f, spawn.Transform.RotationZ, 3);
        Assert.Empty(spawn.Components);
    }

    private static string Map(string objects, string tilesets = "", string layers = "") => $"""
        <?xml version="1.0" encoding="UTF-8"?>
        <map version="1.10" orientation="orthogonal" renderorder="right-down" width="4" height="4" tilewidth="16" tileheight="16" infinite="0" nextlayerid="3" nextobjectid="9">
         {tilesets}
         {layers}
         <objectgroup id="1" name="Objects">
          {objects}
         </objectgroup>
        </map>
        """;

    /// <summary>
    /// The object's type names the template it copies, and the properties override fields of that
    /// copy.
    /// </summary>
    private static string Probe(int id, string name, string properties) =>
        $"""<object id="{id}" name="{name}" type="templates/probe" x="0" y="0"><properties>{properties}</properties></object>""";

    [Fact]
    public void TypedPropertiesAndComponentReferencesSetTheirFields()
    {
        using var fixture = new TiledSceneFixture();
        // A name with a dot sets a component's field, while plain names such as "active" and
        // "scale" belong to the object itself. A refers to object 2 before it appears in the file,
        // so references can't be resolved while objects are still being read.
        var path = fixture.AddMap("typed.tmx", Map(
            Probe(1, "A", """
                <property name="TiledProbe.Count" type="int" value="7"/>
                <property name="TiledProbe.Armed" type="bool" value="true"/>
                <property name="TiledProbe.Tint" type="color" value="#ff20a0c0"/>
                <property name="TiledProbe.Label" value=""/>
                <property name="TiledProbe.Partner" type="object" value="2"/>
                <property name="active" type="bool" value="false"/>
                <property name="scale" value="[-1, 2]"/>
                """) +
            Probe(2, "B", """<property name="TiledProbe.Target" type="object" value="0"/>""")));

        Assert.True(fixture.Runtime.SceneManager.LoadNow(path));
        var a = fixture.Runtime.RootObjects.Single(o => o.Name == "A");
        var probe = a.GetComponent<TiledProbe>()!;
        Assert.Equal((7, true, ""), (probe.Count, probe.Armed, probe.Label));
        // Tiled writes alpha first: "#ff20a0c0" is alpha ff, red 20, green a0 and blue c0. YAML
        // scenes put alpha last, so the importer has to reorder the parts.
        Assert.Equal(new Color(0x20 / 255f, 0xa0 / 255f, 0xc0 / 255f, 1f), probe.Tint);
        Assert.Same(fixture.Runtime.FindObject("B")!.GetComponent<TiledProbe>(), probe.Partner);
        Assert.False(a.ActiveSelf);
        // Two numbers set x and y, and z stays at 1.
        Assert.Equal(new Vector3(-1, 2, 1), a.Transform.LocalScale);
        // Tiled writes object 0 for a reference to nothing, which must give null and not an error.
        Assert.Null(fixture.Runtime.FindObject("B")!.GetComponent<TiledProbe>()!.Target);
    }

    /// <summary>
    /// Each row is a whole object or a single property, followed by the object, the field and part
    /// of the problem that the error must name. A property keeps its full written name, including
    /// the child path in "Barrel/TiledProbe.Speed", so that it can be found in the map.
    /// </summary>
    [Theory]
    [InlineData("""<object id="1" name="Ghost" type="templates/ghost" x="0" y="0"/>""", "Ghost (id 1)", "type", "templates/ghost")]
    [InlineData("""<property name="Nope.Speed" type="float" value="1"/>""", "Probe (id 1)", "Nope.Speed", "unknown component type 'Nope'")]
    [InlineData("""<property name="TiledProbe.Sped" type="float" value="1"/>""", "Probe (id 1)", "TiledProbe.Sped", "no scene-data field 'Sped'")]
    [InlineData("""<property name="TiledProbe.Speed" value="fast"/>""", "Probe (id 1)", "TiledProbe.Speed", "expected a number")]
    [InlineData("""<property name="TiledProbe.Offset" value="[1, 2"/>""", "Probe (id 1)", "TiledProbe.Offset", "not a valid value")]
    [InlineData("""<property name="TiledProbe.Speed" type="object" value="1"/>""", "Probe (id 1)", "TiledProbe.Speed", "cannot set a field of type Single")]
    [InlineData("""<property name="Barrel/TiledProbe.Speed" type="float" value="1"/>""", "Probe (id 1)", "Barrel/TiledProbe.Speed", "no child 'Barrel'")]
    [InlineData("""<property name="speed" type="float" value="1"/>""", "Probe (id 1)", "speed", "unknown property")]
    [InlineData("""<property name="layer" type="int" value="40"/>""", "Probe (id 1)", "layer", "from 0 to 31")]
    [InlineData("""<property name="scale" value="[-1]"/>""", "Probe (id 1)", "scale", "expected [x, y] or one number")]
    public void AnObjectTheImporterCannotReadFailsNamingMapObjectAndProperty(string xml, string obj, string property, string problem)
    {
        using var fixture = new TiledSceneFixture();
        // A row that is not an object by itself is wrapped in a probe with id 1, hence the "Probe
        // (id 1)" in most rows.
        var path = fixture.AddMap("bad.tmx", Map(xml.StartsWith("<object") ? xml : Probe(1, "Probe", xml)));

        var e = Assert.Throws<SceneDataException>(() => fixture.Read(path));

        Assert.Equal((path, 6), (e.File, e.Line));
        Assert.Equal(obj, e.ObjectPath);
        Assert.Equal(property, e.Field);
        Assert.Contains(problem, e.Problem);
    }

    [Fact]
    public void AReferenceToAnObjectWithoutTheComponentFailsTheLoadWithAnError()
    {
        using var fixture = new TiledSceneFixture();
        // Marker has no type, so it is an empty object without the TiledProbe that Partner needs.
        // Its id exists, which sets this case apart from a reference to an unknown object.
        var path = fixture.AddMap("partner.tmx", Map(
            Probe(1, "A", """<property name="TiledProbe.Partner" type="object" value="2"/>""") +
            """<object id="2" name="Marker" x="0" y="0"><point/></object>"""));

        fixture.Runtime.SceneManager.LoadNow(path);

        Assert.True(fixture.Runtime.Log.Contains(LogLevel.Error, "object 2 'Marker' has no TiledProbe"));
        Assert.True(fixture.Runtime.Log.Contains(LogLevel.Error, path));
    }

    [Theory]
    [InlineData("xml", "levels/test/broken.tmx", 1, "not well-formed")]
    [InlineData("tileset", "levels/test/broken.tmx", 3, "tilesets/missing.tsx")]
    [InlineData("reference", "levels/test/broken.tmx", 6, "object 1 'Probe': property 'TiledProbe.Target' refers to object 7")]
    [InlineData("tsx", "levels/test/broken.tsx", 3, "tileset 'Broken': attribute 'id' has value 'x'")]
    [InlineData("size", "levels/test/broken.tmx", 4, "layer 'Huge': attribute 'width' has value '46341', expected a whole number from 1 to 16384")]
    [InlineData("cells", "levels/test/broken.tmx", 4, "the layer is 10000 x 10000 tiles")]
    [InlineData("nesting", "levels/test/broken.tmx", 4, "nested more than 64 deep")]
    public void AMapThatCannotBeReadFailsNamingTheFileThatIsWrongAndItsLine(string fault, string file, int line, string problem)
    {
        using var fixture = new TiledSceneFixture();
        // Written in every case, though the "tsx" map is the one that refers to it.
        File.WriteAllText(Path.Combine(fixture.Root, "levels/test/broken.tsx"), """
            <?xml version="1.0" encoding="UTF-8"?>
            <tileset name="Broken" tilewidth="16" tileheight="16" tilecount="4" columns="2">
             <tile id="x"/>
            </tileset>
            """);
        var path = fixture.AddMap("broken.tmx", fault switch
        {
            "xml" => "<map version=\"1.10\"",
            "tileset" => Map("", tilesets: """<tileset firstgid="1" source="tilesets/missing.tsx"/>"""),
            "tsx" => Map("", tilesets: """<tileset firstgid="1" source="broken.tsx"/>"""),
            // 46341 squared is more cells than an int can count.
            "size" => Map("", layers: """<layer id="2" name="Huge" width="46341" height="46341"><data encoding="csv">0</data></layer>"""),
            "cells" => Map("", layers: """<layer id="2" name="Huge" width="10000" height="10000"><data encoding="csv">0</data></layer>"""),
            "nesting" => Map("", layers: string.Concat(Enumerable.Repeat("<group>", 100_000)) + string.Concat(Enumerable.Repeat("</group>", 100_000))),
            _ => Map(Probe(1, "Probe", """<property name="TiledProbe.Target" type="object" value="7"/>""")),
        });

        var e = Assert.Throws<SceneDataException>(() => fixture.Read(path));

        // One combined check with the whole message as its text, so a failure shows what was
        // reported instead.
        Assert.True((e.File, e.Line) == (file, line) && e.Message.Contains(problem), e.Message);
    }

    [Fact]
    public void ATileLayerDrawsFromOneTileset()
    {
        using var fixture = new TiledSceneFixture();
        // Both entries name the same file but start at different numbers, so cell 1 belongs to the
        // first and cell 5 to the second. The layer counts as mixed by tileset entry, even though
        // the image would be the same.
        var path = fixture.AddMap("mixed.tmx", Map("",
            tilesets: """<tileset firstgid="1" source="test_tiles.tsx"/><tileset firstgid="5" source="test_tiles.tsx"/>""",
            layers: """<layer id="2" name="Mixed" width="4" height="4"><data encoding="csv">1,5,0,0,0,0,0,0,0,0,0,0,0,0,0,0</data></layer>"""));

        var e = Assert.Throws<SceneDataException>(() => fixture.Read(path));

        Assert.Equal(("layer Mixed", 4), (e.ObjectPath, e.Line));
        Assert.Contains("mixes the tilesets", e.Problem);
    }
}
