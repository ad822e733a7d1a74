/*
 * Turns one Tiled map into a SceneDefinition in two passes over data held by the reader. The first
 * pass walks the map's layers in order, appending an ObjectDef per tile layer and per placed
 * object and recording where each object lands in the scene's list. The second pass applies the
 * custom properties of the placed objects, so a property can refer to an object that comes later
 * in the map. Objects with a class start as deep copies of templates, and field values become
 * ValuePlans that are run when the scene is built. Bad input surfaces as SceneDataException,
 * carrying the file, object, property and line where these are known.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Rendering;

namespace Engine.Data.Tiled;

/// <summary>Turns one Tiled map into a checked scene description; see <see cref="TiledSceneFormat"/> for the rules.</summary>
internal sealed class TiledSceneReader(Runtime runtime, string file)
{
    /// <summary>
    /// The keys TileLayer reads. Any other key on a tile layer is logged as a warning and does not
    /// stop the load, so a newly supported key must be added here as well as read there.
    /// </summary>
    private static readonly HashSet<string> TileLayerKeys = new(StringComparer.Ordinal)
    {
        "collision", "physicsLayer", "sortingLayer", "order", "tag",
    };

    /// <summary>
    /// Maps a Tiled object id to its index in scene.Objects. The index also counts the level
    /// template and the tile layers: with a template and two tile layers ahead of it, the first
    /// object gets 3.
    /// </summary>
    private readonly Dictionary<int, int> _rootIndexOfObject = new();
    /// <summary>
    /// Set at the start of Read, before the helpers that use it for tile sizes, tilesets and
    /// coordinates are called.
    /// </summary>
    private TiledMap _map = null!;

    public SceneDefinition Read()
    {
        _map = LoadMap();
        var name = Path.GetFileNameWithoutExtension(file);
        if (_map.Properties.TryGetValue("name", out var nameProperty) && nameProperty.RawValue.Length > 0)
            name = nameProperty.RawValue;
        var scene = new SceneDefinition(name, file);

        // The level template goes in first, so when present it takes index 0 and shifts the index
        // of everything after it.
        if (_map.Properties.TryGetValue("template", out var levelTemplate))
            scene.Objects.Add(CopyTemplate(TemplatePath(levelTemplate), null, "template", levelTemplate.Line));

        // Objects are placed first and given their properties after, so a property may refer to any object of the map.
        var placed = new List<(ObjectDef Def, TiledObject Source, string Where)>();
        // Counts tile layers only, as the default sorting order. For the layers tiles, objects,
        // tiles, the two tile layers get 0 and 1.
        var tileLayerIndex = 0;
        foreach (var layer in _map.Layers)
        {
            // A layer that is neither of these two kinds adds nothing to the scene.
            switch (layer)
            {
                case TiledTileLayer tiles:
                    scene.Objects.Add(TileLayer(tiles, tileLayerIndex++));
                    break;
                case TiledObjectGroup group:
                    foreach (var o in group.Objects)
                    {
                        var where = Describe(o);
                        // Taken before the Add below, when Count is still the index the object
                        // will get. Object references are later looked up by this index among the
                        // built roots, so nothing may be inserted before or reordered after this
                        // point. If an id occurs twice, the later object wins.
                        _rootIndexOfObject[o.Id] = scene.Objects.Count;
                        var def = PlaceObject(o, group, where);
                        scene.Objects.Add(def);
                        placed.Add((def, o, where));
                    }
                    break;
            }
        }
        // Runs only once the id table is complete; applying properties inside the loop above would
        // reject references to objects further on.
        foreach (var (def, source, where) in placed)
            ApplyProperties(def, source, where);
        return scene;
    }

    private TiledMap LoadMap()
    {
        try
        {
            return new TiledMapReader(p => File.OpenRead(runtime.Content.FullPath(p))).Read(file);
        }
        catch (TiledFormatException e)
        {
            // The error names the file that is wrong: the map, or a tileset or template it uses.
            throw new SceneDataException(e.File, null, null, e.Problem, e.Line, e);
        }
    }

    private ObjectDef TileLayer(TiledTileLayer layer, int index)
    {
        var where = "layer " + layer.Name;
        var props = layer.Properties;
        foreach (var key in props.Keys)
            if (!TileLayerKeys.Contains(key))
                runtime.Log.Warning($"{file}:{props[key].Line}: layer '{layer.Name}': property '{key}' means nothing to the game (known: {string.Join(", ", TileLayerKeys)}).");

        var def = new ObjectDef { Name = layer.Name, SourceFile = file, Line = layer.Line };
        var tw = (float)_map.TileWidth;
        var th = (float)_map.TileHeight;
        // Offsets are in pixels with y down, so they are divided by the tile size and y is
        // negated. With 16-pixel tiles, an offset of (8, 16) gives the position (0.5, -1).
        def.Position = new Vector3(layer.OffsetX / tw, -layer.OffsetY / th, 0f);
        def.Layer = Layer(props, "physicsLayer", where) ?? 0;
        if (props.TryGetValue("tag", out var tag))
            def.Tag = tag.RawValue;

        TiledMapTileset? tileset = null;
        // Holds one entry per cell, row by row. Empty cells keep the array's initial 0, which is
        // why tile numbers below start at 1.
        var ids = new int[layer.Width * layer.Height];
        for (var row = 0; row < layer.Height; row++)
            for (var column = 0; column < layer.Width; column++)
            {
                var gid = layer.GetGid(column, row);
                if (gid.IsEmpty)
                    continue;
                var owner = _map.FindTileset(gid)
                    ?? throw new SceneDataException(file, where, null, $"tile {gid.Id} at column {column}, row {row} belongs to no tileset", layer.Line);
                // The first tile found fixes the layer's tileset. Records compare by value,
                // FirstGid included, so one tileset listed twice under different first ids counts
                // as two.
                if (tileset is null)
                    tileset = owner;
                else if (owner != tileset)
                    throw new SceneDataException(file, where, null, $"the layer mixes the tilesets '{tileset.Tileset.Name}' and '{owner.Tileset.Name}'; a tile layer draws from one tileset", layer.Line);
                // Changes the map-wide id to a number within the tileset, plus one. With FirstGid
                // 101, id 105 is the tileset's tile 4 and is stored as 5.
                ids[row * layer.Width + column] = (int)(gid.Id - owner.FirstGid) + 1;
            }

        var renderer = new ComponentDef(typeof(TileMapRenderer));
        Set(renderer, nameof(TileMapRenderer.Width), layer.Width);
        Set(renderer, nameof(TileMapRenderer.Height), layer.Height);
        Set(renderer, nameof(TileMapRenderer.Tiles), ids);
        Set(renderer, nameof(TileMapRenderer.TileSize), 1f);
        Set(renderer, nameof(Renderer.SortingLayer), props.TryGetValue("sortingLayer", out var sorting) ? sorting.RawValue : "Default");
        Set(renderer, nameof(Renderer.SortingOrder), Int(props, "order", where) ?? index);
        // A layer with no tiles has no tileset to load. Where sprites cannot be loaded the Tileset
        // field is left unset, and a tileset without a sprite path raises no error.
        if (tileset is not null && runtime.Assets.CanLoad(typeof(Sprite)))
        {
            var sprite = SpritePath(tileset.Tileset, where, layer.Line);
            try
            {
                Set(renderer, nameof(TileMapRenderer.Tileset), runtime.Assets.Load<Sprite>(sprite));
            }
            catch (SceneDataException e)
            {
                // Blames the tileset's own file when it has one. The layer's line belongs to the
                // map, so it is passed only when the map is the file named.
                throw new SceneDataException(tileset.Tileset.SourcePath ?? file, where, "sprite", $"tileset sprite '{sprite}' could not be loaded: {e.Message}", tileset.Tileset.SourcePath is null ? layer.Line : 0, e);
            }
        }
        def.Components.Add(renderer);

        if (Bool(props, "collision", where) == true)
        {
            // Neighbouring solid cells come back merged into rectangles, and each rectangle
            // becomes one collider on the layer's object. The rectangles ignore the layer's
            // offset, which the object's position already carries.
            foreach (var cells in TileColliderMerger.Merge(layer.Width, layer.Height, (c, r) => IsSolid(layer.GetGid(c, r))))
            {
                var box = _map.Coordinates.CellsToWorld(cells);
                var component = new ComponentDef(typeof(BoxCollider));
                Set(component, nameof(BoxCollider.Size), new Vector2(box.Width, box.Height));
                Set(component, nameof(Collider.Offset), box.Center);
                def.Components.Add(component);
            }
        }
        return def;
    }

    private bool IsSolid(TiledGid gid)
    {
        if (gid.IsEmpty)
            return false;
        var tile = _map.GetTile(gid);
        // Only a bool property holding false makes a tile non-solid. A tile with no entry in its
        // tileset, or without the property, is solid.
        return tile is null || !tile.Properties.TryGetValue("solid", out var solid) || solid.Value is not false;
    }

    private string SpritePath(TiledTileset tileset, string where, int line) =>
        TiledSceneFormat.TilesetSprite(tileset)
        ?? throw new SceneDataException(tileset.SourcePath ?? file, where, "sprite", $"tileset '{tileset.Name}' has no single image; give it a 'sprite' property naming the sprite asset", tileset.SourcePath is null ? line : 0);

    private ObjectDef PlaceObject(TiledObject o, TiledObjectGroup group, string where)
    {
        // The class is used as a template path, so a class naming no loadable template fails the
        // load with the object's line.
        var def = o.Class.Length > 0 ? CopyTemplate(o.Class, where, "type", o.Line) : new ObjectDef { Name = "Object " + o.Id };
        def.SourceFile = file;
        def.Line = o.Line;
        if (o.Name.Length > 0)
            def.Name = o.Name;
        var c = _map.Coordinates.ObjectCenter(o, group);
        // X and Y replace the template's own position, while its Z is kept.
        def.Position = new Vector3(c.X, c.Y, def.Position.Z);
        // Tiled turns clockwise with y down; the world turns counter-clockwise with y up.
        if (o.Rotation != 0f)
            def.Rotation = Transform.FromZDegrees(-o.Rotation) * def.Rotation;
        // Needs both sides above zero, so points and other unsized objects keep the template's
        // collider size. Only the root's existing BoxColliders change; none is added. With
        // 16-pixel tiles, 32 by 48 pixels becomes (2, 3).
        if (o.Width > 0f && o.Height > 0f)
            foreach (var component in def.Components)
                if (component.Type == typeof(BoxCollider))
                    Set(component, nameof(BoxCollider.Size), new Vector2(o.Width / _map.TileWidth, o.Height / _map.TileHeight));
        return def;
    }

    private void ApplyProperties(ObjectDef def, TiledObject o, string where)
    {
        var values = new ValueReader(runtime.Assets, file, inTemplate: false);
        foreach (var (key, property) in o.Properties)
        {
            switch (key)
            {
                case "tag":
                    def.Tag = property.RawValue;
                    continue;
                case "layer":
                    // The key comes from this same set, so Layer either returns a value or throws;
                    // null would mean the key was absent.
                    def.Layer = Layer(o.Properties, key, where)!.Value;
                    continue;
                case "active":
                    def.Active = Bool(o.Properties, key, where)!.Value;
                    continue;
                case "scale":
                    def.Scale = Scale(property, def.Scale, where);
                    continue;
            }
            // The dot is sought after the last slash, so child names may contain dots. In
            // "Turret/Barrel/Gun.Speed" slash is 13 and dot is 17, giving the path
            // "Turret/Barrel", the component "Gun" and the field "Speed". Without a slash, the
            // search starts at 0.
            var slash = key.LastIndexOf('/');
            var dot = key.IndexOf('.', slash + 1);
            // Rejects a key with no dot (-1), with nothing before the dot, or with nothing after
            // it.
            if (dot <= slash + 1 || dot == key.Length - 1)
                throw Wrong(property, where, key, "unknown property (expected tag, layer, active, scale or Component.Field)");
            var target = def;
            var depth = 0;
            if (slash >= 0)
                foreach (var childName in key[..slash].Split('/'))
                {
                    target = target.FindChild(childName)
                        ?? throw Wrong(property, where, key, $"'{target.Name}' has no child '{childName}'");
                    depth++;
                }
            var typeName = key[(slash + 1)..dot];
            var fieldName = key[(dot + 1)..];
            var type = runtime.ComponentTypes.Find(typeName)
                ?? throw Wrong(property, where, key, $"unknown component type '{DataValues.Shown(typeName)}'");
            // The first component of exactly this type is used. If there is none, one is added, so
            // naming a field is enough to give an object a new component.
            ComponentDef? component = null;
            foreach (var existing in target.Components)
                if (existing.Type == type)
                {
                    component = existing;
                    break;
                }
            if (component is null)
            {
                component = new ComponentDef(type);
                target.Components.Add(component);
            }
            if (!SceneDataMembers.Of(type).TryGetValue(fieldName, out var member))
                throw Wrong(property, where, key, $"{typeName} has no scene-data field '{DataValues.Shown(fieldName)}'");
            component.Assign(new FieldAssignment(member, Plan(property, member, values, where, key, depth)));
        }
    }

    private ValuePlan Plan(TiledProperty property, SceneDataMember member, ValueReader values, string where, string key, int depth)
    {
        var type = member.Type;
        if (property.Type == TiledPropertyType.Object)
        {
            // These are the kinds of target TiledObjectReferencePlan can resolve: the object
            // itself, its Transform, or a component found on it.
            if (!(type == typeof(SceneObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type)))
                throw Wrong(property, where, key, $"an object reference cannot set a field of type {type.Name}");
            var id = (int)property.Value!;
            if (id == 0)
                return new ConstantPlan(null);
            // Only objects placed from object groups are in the table, so a missing id is reported
            // here, while the property's line is known.
            if (!_rootIndexOfObject.TryGetValue(id, out var index))
                throw Wrong(property, where, key, $"refers to object {id}, which is not on an object layer of the map");
            // The target does not exist yet, so the plan keeps its index and defers the assignment
            // until the scene's roots are built.
            return new TiledObjectReferencePlan(index, type, file, key, id);
        }
        try
        {
            return values.Read(Node(property, type, where, key), member, where, key, depth);
        }
        catch (SceneDataException e) when (e.File == file)
        {
            // A value made from a property is on the property's line, in the file that holds the property.
            throw Wrong(property, e.ObjectPath, e.Field, e.Problem);
        }
    }

    /// <summary>
    /// Rewrites a typed Tiled value as the node ValueReader expects, so map properties go through
    /// the same reading as scene data.
    /// </summary>
    private DataNode Node(TiledProperty property, Type type, string where, string key)
    {
        switch (property.Type)
        {
            case TiledPropertyType.Bool:
                return DataNode.Scalar((bool)property.Value! ? "true" : "false");
            case TiledPropertyType.Color:
                // Tiled writes alpha first, whereas the node text has it last: "#80ff0000" becomes
                // "#ff000080". An unset colour becomes an empty scalar.
                return property.Value is TiledColor c
                    ? DataNode.Scalar($"#{c.R:x2}{c.G:x2}{c.B:x2}{c.A:x2}")
                    : DataNode.Scalar("");
            case TiledPropertyType.File:
                var path = (string)property.Value!;
                // A string field keeps the full path. For other types the extension is dropped to
                // give an asset path, so "sprites/ship.png" becomes "sprites/ship".
                return Quoted(type == typeof(string) ? path : WithoutExtension(path));
            case TiledPropertyType.Class:
                var map = DataNode.Mapping();
                // The members' field types are not known here, so object is passed: text is then
                // parsed as a value, and file paths lose their extension.
                foreach (var (memberName, member) in property.Members)
                    map.Add(memberName, Node(member, typeof(object), where, key + "." + memberName));
                return map;
            case TiledPropertyType.String:
                // Text for a string field is kept as written, spaces and brackets included, and
                // marked as not plain so that it stays text.
                if (type == typeof(string))
                    return Quoted(property.RawValue);
                var text = property.RawValue.Trim();
                if (text.StartsWith('[') || text.StartsWith('{'))
                {
                    try
                    {
                        return YamlFile.Load(text, file) ?? DataNode.Scalar("");
                    }
                    catch (SceneDataException e)
                    {
                        throw Wrong(property, where, key, $"'{text}' is not a valid value: {e.Problem}");
                    }
                }
                return DataNode.Scalar(text);
            // Reached only for members of a class value, since Plan handles a top-level reference
            // before calling Node.
            case TiledPropertyType.Object:
                throw Wrong(property, where, key, "object references inside class properties are not supported");
            default:
                return DataNode.Scalar(property.RawValue);
        }
    }

    private ObjectDef CopyTemplate(string path, string? where, string field, int line)
    {
        try
        {
            // The copy is what keeps the caller's changes to name, position and components out of
            // the loaded template.
            var def = runtime.Assets.Load<Template>(path).Root.DeepCopy();
            def.SourceFile = file;
            return def;
        }
        catch (SceneDataException e)
        {
            throw new SceneDataException(file, where, field, $"template '{path}': {e.Message}", line, e);
        }
    }

    private string TemplatePath(TiledProperty property) => property.Type switch
    {
        TiledPropertyType.String => property.RawValue,
        TiledPropertyType.File => WithoutExtension((string)property.Value!),
        _ => throw Wrong(property, null, "template", "the map property 'template' must be a template path (string or file)"),
    };

    private string Describe(TiledObject o) => o.Name.Length > 0 ? $"{o.Name} (id {o.Id})" : $"object id {o.Id}";

    // "[x, y]" multiplies the template's own scale (so [-1, 1] mirrors it); a single number scales it evenly.
    private Vector3 Scale(TiledProperty property, Vector3 template, string where)
    {
        var text = property.RawValue.Trim();
        // A single number is used for both axes, so "2" acts like "[2, 2]". With a template scale
        // of (2, 3, 1), "[-1, 1]" gives (-2, 3, 1); Z is untouched.
        var parts = text.StartsWith('[') && text.EndsWith(']') ? text[1..^1].Split(',') : [text, text];
        if (parts.Length == 2 && DataValues.TryNumber(parts[0], out var x) && DataValues.TryNumber(parts[1], out var y))
            return new Vector3(template.X * x, template.Y * y, template.Z);
        throw Wrong(property, where, "scale", $"expected [x, y] or one number, got '{DataValues.Shown(property.RawValue)}'");
    }

    private int? Layer(TiledProperties props, string key, string where)
    {
        var layer = Int(props, key, where);
        // A null layer matches neither bound, so an absent property passes through as null and the
        // caller picks the default.
        if (layer is < 0 or > 31)
            throw Wrong(props[key], where, key, $"a layer is a whole number from 0 to 31, got {layer}");
        return layer;
    }

    private int? Int(TiledProperties props, string key, string where)
    {
        if (!props.TryGetValue(key, out var p))
            return null;
        // Accepts whole numbers however they were typed: the float 3.0 and the text "3" both give
        // 3, while 3.5 throws. Text is range-checked before the cast to int.
        return p.Value switch
        {
            int i => i,
            float f when f == MathF.Floor(f) => (int)f,
            string s when DataValues.TryInteger(s, out var i) && i is >= int.MinValue and <= int.MaxValue => (int)i,
            _ => throw Wrong(p, where, key, $"expected a whole number, got '{DataValues.Shown(p.RawValue)}'"),
        };
    }

    private bool? Bool(TiledProperties props, string key, string where)
    {
        if (!props.TryGetValue(key, out var p))
            return null;
        // Text counts only as exactly "true" or "false" in lower case; anything else throws.
        return p.Value switch
        {
            bool b => b,
            "true" => true,
            "false" => false,
            _ => throw Wrong(p, where, key, $"expected true or false, got '{DataValues.Shown(p.RawValue)}'"),
        };
    }

    // A property is wrong in the file that holds it (the map, or the object's template), on its own line.
    private SceneDataException Wrong(TiledProperty property, string? where, string? key, string problem) =>
        new(property.File.Length > 0 ? property.File : file, where, key, problem, property.Line);

    private static void Set(ComponentDef component, string field, object? value)
    {
        // A field that is not a scene-data member is skipped silently here, unlike in
        // ApplyProperties, where the name comes from the map and an unknown one throws.
        if (SceneDataMembers.Of(component.Type).TryGetValue(field, out var member))
            component.Assign(new FieldAssignment(member, new ConstantPlan(value)));
    }

    private static DataNode Quoted(string text) => DataNode.Scalar(text, plain: false);

    private static string WithoutExtension(string path) => TiledSceneFormat.WithoutExtension(path);
}
