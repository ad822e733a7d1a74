using System.Globalization;
using System.Numerics;
using System.Xml;
using System.Xml.Linq;

namespace Engine.Data.Tiled;

/// <summary>
/// Reads TMX maps (Tiled 1.8 and later) with their external tilesets and object templates into a <see cref="TiledMap"/>.
/// Tilesets and templates are cached per reader so levels sharing them read each file once; an instance is not thread-safe.
/// </summary>
internal sealed class TiledMapReader
{
    private static readonly string[] ShapeElements = ["ellipse", "point", "polygon", "polyline", "text"];

    private readonly Func<string, Stream> _openFile;
    private readonly Dictionary<string, TiledTileset> _tilesets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);

    /// <summary>Creates a reader that opens files from disk.</summary>
    public TiledMapReader()
        : this(File.OpenRead)
    {
    }

    /// <summary>Creates a reader that opens every file (map, tsx, tx) through the given function, e.g. from a content archive.</summary>
    public TiledMapReader(Func<string, Stream> openFile)
    {
        _openFile = openFile ?? throw new ArgumentNullException(nameof(openFile));
    }

    /// <summary>Reads a tileset file (".tsx") on its own; relative paths inside it resolve against its directory.</summary>
    public TiledTileset ReadTileset(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return LoadTileset(TiledXml.Normalize(path), null);
    }

    /// <summary>Reads a map file from disk with a fresh reader.</summary>
    public static TiledMap Load(string path) => new TiledMapReader().Read(path);

    /// <summary>Reads a map file; relative paths inside it resolve against its directory.</summary>
    public TiledMap Read(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var file = TiledXml.Normalize(path);
        var root = LoadXml(file, "map", null);
        return new MapBuilder(this, file, root).Build();
    }

    private XElement LoadXml(string file, string rootName, string? referencedFrom)
    {
        var where = referencedFrom is null ? $"{file}: file" : $"{referencedFrom}: file '{file}'";
        Stream stream;
        try
        {
            stream = _openFile(file);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new TiledFormatException($"{where} not found", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new TiledFormatException($"{where} could not be read: {e.Message}", e);
        }

        XDocument document;
        using (stream)
        {
            try
            {
                document = XDocument.Load(stream, LoadOptions.SetLineInfo);
            }
            catch (XmlException e)
            {
                throw new TiledFormatException($"{file}: not well-formed XML: {e.Message}", e);
            }
        }

        var root = document.Root!;
        if (root.Name.LocalName != rootName)
        {
            throw new TiledFormatException($"{file}: root element is <{root.Name.LocalName}>, expected <{rootName}>");
        }

        return root;
    }

    private TiledTileset LoadTileset(string path, string? referencedFrom)
    {
        if (!_tilesets.TryGetValue(path, out var tileset))
        {
            var root = LoadXml(path, "tileset", referencedFrom);
            tileset = ParseTileset(root, path, TiledXml.DirectoryOf(path), path);
            _tilesets.Add(path, tileset);
        }

        return tileset;
    }

    private Template LoadTemplate(string path, string referencedFrom)
    {
        if (_templates.TryGetValue(path, out var template))
        {
            return template;
        }

        var root = LoadXml(path, "template", referencedFrom);
        var directory = TiledXml.DirectoryOf(path);
        var obj = root.Element("object") ?? throw new TiledFormatException($"{path}: template has no <object> element");
        var context = $"{path}: template object '{TiledXml.Text(obj, "name") ?? ""}'";

        TiledMapTileset? tileset = null;
        if (root.Element("tileset") is { } tilesetElement)
        {
            tileset = ReadTilesetReference(tilesetElement, path, directory);
        }

        TiledGid gid = default;
        if (TiledXml.Text(obj, "gid") is not null)
        {
            gid = new TiledGid(TiledXml.UInt(obj, "gid", context));
            if (!gid.IsEmpty
                && (tileset is null || gid.Id < tileset.FirstGid || !tileset.Tileset.ContainsTile((int)(gid.Id - tileset.FirstGid))))
            {
                throw new TiledFormatException($"{context}: tile id {gid.Id} is not in the template's tileset");
            }
        }

        template = new Template(path, obj, ReadProperties(obj, context, directory), tileset, gid);
        _templates.Add(path, template);
        return template;
    }

    private TiledMapTileset ReadTilesetReference(XElement element, string file, string directory)
    {
        var firstGid = TiledXml.UInt(element, "firstgid", $"{file}: tileset");
        if (firstGid == 0 || (firstGid & TiledGid.FlagMask) != 0)
        {
            throw TiledXml.Bad("firstgid", firstGid.ToString(CultureInfo.InvariantCulture), "a global id from 1", $"{file}: tileset");
        }

        var source = TiledXml.Text(element, "source");
        var tileset = source is null
            ? ParseTileset(element, file, directory, null)
            : LoadTileset(TiledXml.Combine(directory, source), $"{file}: tileset '{source}' (firstgid {firstGid})");
        return new TiledMapTileset(firstGid, tileset);
    }

    private static TiledTileset ParseTileset(XElement element, string file, string directory, string? sourcePath)
    {
        var name = TiledXml.Text(element, "name") ?? "";
        var context = $"{file}: tileset '{name}'";
        var tileWidth = TiledXml.PositiveInt(element, "tilewidth", context);
        var tileHeight = TiledXml.PositiveInt(element, "tileheight", context);
        var spacing = TiledXml.NonNegativeInt(element, "spacing", context, 0);
        var margin = TiledXml.NonNegativeInt(element, "margin", context, 0);
        var image = element.Element("image") is { } imageElement ? ReadImage(imageElement, context, directory) : null;

        var tiles = new Dictionary<int, TiledTile>();
        foreach (var tileElement in element.Elements("tile"))
        {
            var id = TiledXml.NonNegativeInt(tileElement, "id", context, -1);
            if (id < 0)
            {
                throw TiledXml.Missing("id", $"{context}: tile");
            }

            var tileContext = $"{context}: tile {id}";
            var tile = new TiledTile
            {
                Id = id,
                Class = TiledXml.Class(tileElement),
                Properties = ReadProperties(tileElement, tileContext, directory),
                Image = tileElement.Element("image") is { } tileImage ? ReadImage(tileImage, tileContext, directory) : null,
            };
            if (!tiles.TryAdd(id, tile))
            {
                throw new TiledFormatException($"{tileContext}: tile id appears twice");
            }
        }

        // Older or hand-written files may leave out the counts; they follow from the image size.
        var columns = TiledXml.NonNegativeInt(element, "columns", context, -1);
        var tileCount = TiledXml.NonNegativeInt(element, "tilecount", context, -1);
        if (image is { Width: > 0, Height: > 0 })
        {
            var fitColumns = (image.Width - 2 * margin + spacing) / (tileWidth + spacing);
            var fitRows = (image.Height - 2 * margin + spacing) / (tileHeight + spacing);
            columns = columns < 0 ? fitColumns : columns;
            tileCount = tileCount < 0 ? fitColumns * fitRows : tileCount;
        }

        if (image is not null && (columns <= 0 || tileCount < 0))
        {
            throw new TiledFormatException($"{context}: attributes 'columns' and 'tilecount' are needed when the image size is not given");
        }

        return new TiledTileset
        {
            Name = name,
            SourcePath = sourcePath,
            Class = TiledXml.Class(element),
            TileWidth = tileWidth,
            TileHeight = tileHeight,
            TileCount = tileCount < 0 ? tiles.Count : tileCount,
            Columns = Math.Max(columns, 0),
            Spacing = spacing,
            Margin = margin,
            Image = image,
            Tiles = tiles,
            Properties = ReadProperties(element, context, directory),
        };
    }

    private static TiledImage ReadImage(XElement element, string context, string directory)
    {
        var source = TiledXml.Text(element, "source")
            ?? throw new TiledFormatException($"{context}: image has no 'source' (embedded image data is not supported)");
        return new TiledImage(
            TiledXml.Combine(directory, source),
            source,
            TiledXml.NonNegativeInt(element, "width", context, 0),
            TiledXml.NonNegativeInt(element, "height", context, 0));
    }

    private static TiledProperties ReadProperties(XElement owner, string context, string directory)
    {
        var list = owner.Element("properties");
        if (list is null)
        {
            return TiledProperties.Empty;
        }

        var items = new Dictionary<string, TiledProperty>(StringComparer.Ordinal);
        foreach (var element in list.Elements("property"))
        {
            var property = ReadProperty(element, context, directory);
            items[property.Name] = property;
        }

        return new TiledProperties(context, items);
    }

    private static TiledProperty ReadProperty(XElement element, string context, string directory)
    {
        var name = TiledXml.Text(element, "name") ?? throw new TiledFormatException($"{context}: a property has no name");
        var typeText = TiledXml.Text(element, "type") ?? "string";
        var type = typeText switch
        {
            "string" => TiledPropertyType.String,
            "int" => TiledPropertyType.Int,
            "float" => TiledPropertyType.Float,
            "bool" => TiledPropertyType.Bool,
            "color" => TiledPropertyType.Color,
            "file" => TiledPropertyType.File,
            "object" => TiledPropertyType.Object,
            "class" => TiledPropertyType.Class,
            _ => throw new TiledFormatException($"{context}: property '{name}' has unknown type '{typeText}'"),
        };
        var customType = TiledXml.Text(element, "propertytype");

        if (type == TiledPropertyType.Class)
        {
            var members = ReadProperties(element, $"{context}: property '{name}'", directory);
            return new TiledProperty(name, type, "", members, customType);
        }

        // Multi-line strings are written as element text instead of a value attribute.
        var raw = TiledXml.Text(element, "value") ?? element.Value;
        var invariant = CultureInfo.InvariantCulture;
        object? value = type switch
        {
            TiledPropertyType.String => raw,
            TiledPropertyType.Int => int.TryParse(raw, NumberStyles.AllowLeadingSign, invariant, out var i) ? i : null,
            TiledPropertyType.Float => DataValues.TryNumber(raw, out var f) ? f : null,
            TiledPropertyType.Bool => raw switch { "true" => true, "false" => false, _ => null },
            TiledPropertyType.Color => raw.Length == 0 ? "" : TiledColor.TryParse(raw, out var c) ? c : null,
            TiledPropertyType.File => raw.Length == 0 ? "" : TiledXml.Combine(directory, raw),
            _ => int.TryParse(raw, NumberStyles.None, invariant, out var id) ? id : null,
        };

        if (value is null)
        {
            throw new TiledFormatException($"{context}: property '{name}' of type {typeText} has value '{raw}'");
        }

        // An unset colour is written as an empty value; null tells it apart from any real colour.
        return new TiledProperty(name, type, raw, type == TiledPropertyType.Color && raw.Length == 0 ? null : value, customType);
    }

    private static string ObjectContext(string file, int id, string name) =>
        name.Length == 0 ? $"{file}: object {id}" : $"{file}: object {id} '{name}'";

    private sealed record Template(string Path, XElement Object, TiledProperties Properties, TiledMapTileset? Tileset, TiledGid Gid);

    private sealed record GroupState(
        IReadOnlyList<string> Path,
        bool Visible,
        float Opacity,
        float OffsetX,
        float OffsetY,
        float ParallaxX,
        float ParallaxY,
        TiledProperties Properties);

    /// <summary>Holds the state of one map while it is read: its tilesets may grow when templates bring their own.</summary>
    private sealed class MapBuilder
    {
        private readonly TiledMapReader _reader;
        private readonly string _file;
        private readonly string _directory;
        private readonly XElement _root;
        private readonly List<TiledMapTileset> _tilesets = [];
        private readonly List<TiledLayer> _layers = [];

        public MapBuilder(TiledMapReader reader, string file, XElement root)
        {
            _reader = reader;
            _file = file;
            _directory = TiledXml.DirectoryOf(file);
            _root = root;
        }

        public TiledMap Build()
        {
            var orientation = TiledXml.Text(_root, "orientation") ?? throw TiledXml.Missing("orientation", _file);
            if (orientation != "orthogonal")
            {
                throw new TiledFormatException($"{_file}: orientation '{orientation}' is not supported, only orthogonal maps are");
            }

            if (TiledXml.Flag(_root, "infinite", _file, false))
            {
                throw new TiledFormatException($"{_file}: infinite maps are not supported; untick 'Infinite' in the map properties");
            }

            var width = TiledXml.PositiveInt(_root, "width", _file);
            var height = TiledXml.PositiveInt(_root, "height", _file);
            var tileWidth = TiledXml.PositiveInt(_root, "tilewidth", _file);
            var tileHeight = TiledXml.PositiveInt(_root, "tileheight", _file);

            foreach (var element in _root.Elements("tileset"))
            {
                _tilesets.Add(_reader.ReadTilesetReference(element, _file, _directory));
            }

            var top = new GroupState([], true, 1f, 0f, 0f, 1f, 1f, TiledProperties.Empty);
            ReadLayers(_root, top);

            _tilesets.Sort(static (a, b) => a.FirstGid.CompareTo(b.FirstGid));
            var map = new TiledMap
            {
                SourcePath = _file,
                Width = width,
                Height = height,
                TileWidth = tileWidth,
                TileHeight = tileHeight,
                Orientation = orientation,
                Class = TiledXml.Class(_root),
                Properties = ReadProperties(_root, _file, _directory),
                Tilesets = _tilesets,
                Layers = _layers,
            };
            Validate(map);
            return map;
        }

        private void ReadLayers(XElement parent, GroupState group)
        {
            foreach (var element in parent.Elements())
            {
                switch (element.Name.LocalName)
                {
                    case "layer":
                        _layers.Add(ReadTileLayer(element, group));
                        break;
                    case "objectgroup":
                        _layers.Add(ReadObjectGroup(element, group));
                        break;
                    case "imagelayer":
                        _layers.Add(ReadImageLayer(element, group));
                        break;
                    case "group":
                        ReadLayers(element, Nest(element, group));
                        break;
                }
            }
        }

        private GroupState Nest(XElement element, GroupState outer)
        {
            var name = TiledXml.Text(element, "name") ?? "";
            var context = LayerContext(element);
            return new GroupState(
                [.. outer.Path, name],
                outer.Visible && TiledXml.Flag(element, "visible", context, true),
                outer.Opacity * TiledXml.Float(element, "opacity", context, 1f),
                outer.OffsetX + TiledXml.Float(element, "offsetx", context, 0f),
                outer.OffsetY + TiledXml.Float(element, "offsety", context, 0f),
                outer.ParallaxX * TiledXml.Float(element, "parallaxx", context, 1f),
                outer.ParallaxY * TiledXml.Float(element, "parallaxy", context, 1f),
                outer.Properties.OverlaidBy(ReadProperties(element, context, _directory), context));
        }

        private string LayerContext(XElement element) => $"{_file}: layer '{TiledXml.Text(element, "name") ?? ""}'";

        private TiledTileLayer ReadTileLayer(XElement element, GroupState group)
        {
            var context = LayerContext(element);
            var width = TiledXml.PositiveInt(element, "width", context);
            var height = TiledXml.PositiveInt(element, "height", context);
            var data = element.Element("data") ?? throw new TiledFormatException($"{context}: layer has no <data> element");
            var encoding = TiledXml.Text(data, "encoding");
            if (encoding != "csv")
            {
                var found = encoding is null ? "XML tile elements" : $"'{encoding}' encoding";
                throw new TiledFormatException(
                    $"{context}: layer data uses {found}; only CSV is supported (set the map's tile layer format to CSV)");
            }

            if (data.Element("chunk") is not null)
            {
                throw new TiledFormatException($"{context}: layer data is split in chunks, as in infinite maps, which are not supported");
            }

            var gids = ParseCsv(data.Value, width, height, context);
            return Fill(new TiledTileLayer(width, height, gids), element, group);
        }

        private TiledObjectGroup ReadObjectGroup(XElement element, GroupState group)
        {
            var objects = new List<TiledObject>();
            foreach (var objectElement in element.Elements("object"))
            {
                objects.Add(ReadObject(objectElement));
            }

            return Fill(new TiledObjectGroup { Objects = objects }, element, group);
        }

        private TiledImageLayer ReadImageLayer(XElement element, GroupState group)
        {
            var context = LayerContext(element);
            return Fill(
                new TiledImageLayer
                {
                    Image = element.Element("image") is { } image ? ReadImage(image, context, _directory) : null,
                    RepeatX = TiledXml.Flag(element, "repeatx", context, false),
                    RepeatY = TiledXml.Flag(element, "repeaty", context, false),
                },
                element,
                group);
        }

        // Sets the members every layer kind shares, combined with those of the enclosing groups.
        private T Fill<T>(T layer, XElement element, GroupState group)
            where T : TiledLayer
        {
            var context = LayerContext(element);
            layer.Id = TiledXml.Int(element, "id", context, 0);
            layer.Name = TiledXml.Text(element, "name") ?? "";
            layer.Class = TiledXml.Class(element);
            layer.GroupPath = group.Path;
            layer.Visible = group.Visible && TiledXml.Flag(element, "visible", context, true);
            layer.Opacity = group.Opacity * TiledXml.Float(element, "opacity", context, 1f);
            layer.OffsetX = group.OffsetX + TiledXml.Float(element, "offsetx", context, 0f);
            layer.OffsetY = group.OffsetY + TiledXml.Float(element, "offsety", context, 0f);
            layer.ParallaxX = group.ParallaxX * TiledXml.Float(element, "parallaxx", context, 1f);
            layer.ParallaxY = group.ParallaxY * TiledXml.Float(element, "parallaxy", context, 1f);
            layer.Properties = group.Properties.OverlaidBy(ReadProperties(element, context, _directory), context);
            return layer;
        }

        private TiledObject ReadObject(XElement element)
        {
            var id = TiledXml.Int(element, "id", $"{_file}: object", 0);
            Template? template = null;
            var merged = element;
            if (TiledXml.Text(element, "template") is { } templateSource)
            {
                template = _reader.LoadTemplate(TiledXml.Combine(_directory, templateSource), ObjectContext(_file, id, TiledXml.Text(element, "name") ?? ""));
                merged = MergeWithTemplate(element, template.Object);
            }

            var name = TiledXml.Text(merged, "name") ?? "";
            var context = ObjectContext(_file, id, name);

            TiledGid gid = default;
            if (TiledXml.Text(element, "gid") is not null)
            {
                gid = new TiledGid(TiledXml.UInt(element, "gid", context));
            }
            else if (template is { Gid.IsEmpty: false, Tileset: { } templateTileset })
            {
                var inMap = MapTilesetFor(templateTileset.Tileset);
                gid = template.Gid.WithId(template.Gid.Id - templateTileset.FirstGid + inMap.FirstGid);
            }

            var shape = gid.IsEmpty ? TiledObjectShape.Rectangle : TiledObjectShape.Tile;
            IReadOnlyList<Vector2> points = [];
            var text = "";
            foreach (var child in merged.Elements())
            {
                switch (child.Name.LocalName)
                {
                    case "ellipse":
                        shape = TiledObjectShape.Ellipse;
                        break;
                    case "point":
                        shape = TiledObjectShape.Point;
                        break;
                    case "polygon":
                        shape = TiledObjectShape.Polygon;
                        points = ParsePoints(child, context);
                        break;
                    case "polyline":
                        shape = TiledObjectShape.Polyline;
                        points = ParsePoints(child, context);
                        break;
                    case "text":
                        shape = TiledObjectShape.Text;
                        text = child.Value;
                        break;
                }
            }

            var own = ReadProperties(element, context, _directory);
            return new TiledObject
            {
                Id = id,
                Name = name,
                Class = TiledXml.Class(merged),
                Shape = shape,
                X = TiledXml.Float(merged, "x", context, 0f),
                Y = TiledXml.Float(merged, "y", context, 0f),
                Width = TiledXml.Float(merged, "width", context, 0f),
                Height = TiledXml.Float(merged, "height", context, 0f),
                Rotation = TiledXml.Float(merged, "rotation", context, 0f),
                Visible = TiledXml.Flag(merged, "visible", context, true),
                Gid = gid,
                Points = points,
                Text = text,
                TemplatePath = template?.Path,
                Properties = template is null ? own : template.Properties.OverlaidBy(own, context),
            };
        }

        // The object's attributes win over the template's; its shape replaces the template's only when it has one.
        private static XElement MergeWithTemplate(XElement element, XElement templateObject)
        {
            var merged = new XElement(templateObject);
            merged.Element("properties")?.Remove();
            foreach (var attribute in element.Attributes())
            {
                if (attribute.Name.LocalName != "template")
                {
                    merged.SetAttributeValue(attribute.Name, attribute.Value);
                }
            }

            // A template's "type" must not shadow the object's own "class" (or the other way round).
            if (element.Attribute("class") is not null || element.Attribute("type") is not null)
            {
                merged.SetAttributeValue("class", element.Attribute("class")?.Value);
                merged.SetAttributeValue("type", element.Attribute("type")?.Value);
            }

            var ownShape = element.Elements().Where(e => ShapeElements.Contains(e.Name.LocalName)).ToList();
            if (ownShape.Count > 0)
            {
                merged.Elements().Where(e => ShapeElements.Contains(e.Name.LocalName)).Remove();
                merged.Add(ownShape.Select(e => new XElement(e)));
            }

            return merged;
        }

        // A template's tile refers to its own tileset; give that tileset a gid range in this map when the map lacks it.
        private TiledMapTileset MapTilesetFor(TiledTileset tileset)
        {
            uint next = 1;
            foreach (var entry in _tilesets)
            {
                if (ReferenceEquals(entry.Tileset, tileset))
                {
                    return entry;
                }

                var span = (uint)entry.Tileset.TileCount;
                foreach (var id in entry.Tileset.Tiles.Keys)
                {
                    span = Math.Max(span, (uint)id + 1);
                }

                next = Math.Max(next, entry.FirstGid + span);
            }

            var added = new TiledMapTileset(next, tileset);
            _tilesets.Add(added);
            return added;
        }

        private static uint[] ParseCsv(string text, int width, int height, string context)
        {
            var expected = width * height;
            var gids = new uint[expected];
            var count = 0;
            var rest = text.AsSpan();
            while (true)
            {
                var comma = rest.IndexOf(',');
                var last = comma < 0;
                var token = (last ? rest : rest[..comma]).Trim();
                if (token.Length == 0)
                {
                    // Tiled ends every row but the last with a comma; only a trailing one may be empty.
                    if (last)
                    {
                        break;
                    }

                    throw new TiledFormatException($"{context}: tile data entry {count + 1} is empty");
                }

                if (count == expected)
                {
                    throw new TiledFormatException($"{context}: tile data has more than {expected} entries, expected {width}x{height}");
                }

                if (!uint.TryParse(token, NumberStyles.None, CultureInfo.InvariantCulture, out var gid))
                {
                    throw new TiledFormatException(
                        $"{context}: tile data entry {count + 1} (column {count % width}, row {count / width}) is '{token}', not a tile id");
                }

                gids[count++] = gid;
                if (last)
                {
                    break;
                }

                rest = rest[(comma + 1)..];
            }

            if (count != expected)
            {
                throw new TiledFormatException($"{context}: tile data has {count} entries, expected {expected} ({width}x{height})");
            }

            return gids;
        }

        private static List<Vector2> ParsePoints(XElement element, string context)
        {
            var text = TiledXml.Text(element, "points") ?? throw TiledXml.Missing("points", context);
            var points = new List<Vector2>();
            foreach (var pair in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var comma = pair.IndexOf(',');
                if (comma < 0
                    || !DataValues.TryNumber(pair.AsSpan(0, comma), out var x)
                    || !DataValues.TryNumber(pair.AsSpan(comma + 1), out var y))
                {
                    throw TiledXml.Bad("points", text, "pairs like '0,0 16,8'", context);
                }

                points.Add(new Vector2(x, y));
            }

            return points;
        }

        private void Validate(TiledMap map)
        {
            var ids = new Dictionary<int, TiledObject>();
            foreach (var layer in map.Layers)
            {
                if (layer is TiledTileLayer tiles)
                {
                    var raw = tiles.RawGids;
                    for (var i = 0; i < raw.Length; i++)
                    {
                        var gid = new TiledGid(raw[i]);
                        if (!gid.IsEmpty && map.FindTileset(gid) is null)
                        {
                            throw new TiledFormatException(
                                $"{_file}: layer '{tiles.Name}': cell (column {i % tiles.Width}, row {i / tiles.Width}) has tile id {gid.Id}, which no tileset of the map contains");
                        }
                    }
                }
                else if (layer is TiledObjectGroup group)
                {
                    foreach (var obj in group.Objects)
                    {
                        if (!obj.Gid.IsEmpty && map.FindTileset(obj.Gid) is null)
                        {
                            throw new TiledFormatException(
                                $"{ObjectContext(_file, obj.Id, obj.Name)}: tile id {obj.Gid.Id} is not in any tileset of the map");
                        }

                        if (obj.Id != 0 && !ids.TryAdd(obj.Id, obj))
                        {
                            throw new TiledFormatException(
                                $"{_file}: object id {obj.Id} is used by both '{ids[obj.Id].Name}' and '{obj.Name}'");
                        }
                    }
                }
            }

            // A reference to a deleted object would otherwise surface only when the game follows it.
            CheckReferences(map.Properties, ids);
            foreach (var layer in map.Layers)
            {
                CheckReferences(layer.Properties, ids);
                if (layer is TiledObjectGroup group)
                {
                    foreach (var obj in group.Objects)
                    {
                        CheckReferences(obj.Properties, ids);
                    }
                }
            }
        }

        private static void CheckReferences(TiledProperties properties, Dictionary<int, TiledObject> ids)
        {
            foreach (var property in properties.Values)
            {
                if (property.Type == TiledPropertyType.Class)
                {
                    CheckReferences(property.Members, ids);
                }
                else if (property.Type == TiledPropertyType.Object && property.Value is int id && id != 0 && !ids.ContainsKey(id))
                {
                    throw new TiledFormatException(
                        $"{properties.Context}: property '{property.Name}' refers to object {id}, which is not in the map");
                }
            }
        }
    }
}
