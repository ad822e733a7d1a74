/*
 * Turns a TMX map and the tileset and template files it refers to into a checked TiledMap,
 * throwing as soon as something is malformed, unsupported or over a limit. LoadXml opens each
 * file, limits its size and shape and hands back the root element, which the Load and Parse
 * methods turn into tilesets and templates kept for later maps. A MapBuilder then holds the state
 * of a single map: it reads the tilesets first, then walks the layers and their objects, which may
 * append template tilesets, then sorts the tilesets and validates the whole. TiledSpot values
 * travel along with the elements so that an error can say where it arose.
 */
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
    /// <summary>The longest side of a map or tile layer, in tiles.</summary>
    public const int MaxSide = 16384;

    /// <summary>The most cells a map or tile layer may have (as many as a 2048 x 2048 map).</summary>
    public const int MaxCells = 2048 * 2048;

    /// <summary>How deep elements may nest in a Tiled file; maps need a handful of levels, a few more with groups.</summary>
    public const int MaxDepth = 64;

    /// <summary>The most elements one Tiled file may hold.</summary>
    public const int MaxElements = 500_000;

    // Tile sizes, spacing and margins in pixels; image sides.
    private const int MaxPixels = 4096;
    /// <summary>
    /// Also keeps the sums in ParseTileset small enough for int, since the size of a sheet enters
    /// the column and row arithmetic there.
    /// </summary>
    private const int MaxImageSide = 65536;

    /// <summary>
    /// The child elements that decide an object's shape. MergeWithTemplate uses the list to swap a
    /// template's shape for the object's own, and ReadObject switches on the same names, so a new
    /// shape has to be added in both places.
    /// </summary>
    private static readonly string[] ShapeElements = ["ellipse", "point", "polygon", "polyline", "text"];

    /// <summary>
    /// Shared by CheckShape and LoadXml, so that the pass that counts elements and the pass that
    /// builds the tree read the bytes under the same rules.
    /// </summary>
    private static readonly XmlReaderSettings XmlSettings = new()
    {
        // Tiled writes no document type; one is skipped, and nothing outside the file is ever fetched.
        DtdProcessing = DtdProcessing.Ignore,
        XmlResolver = null,
        IgnoreComments = true,
    };

    /// <summary>
    /// Called once for each file that is not in a cache yet; LoadXml disposes the stream it
    /// returns.
    /// </summary>
    private readonly Func<string, Stream> _openFile;
    /// <summary>
    /// External tilesets by normalised path. Besides saving reads, this gives a path one
    /// TiledTileset instance per reader, which MapTilesetFor relies on when it compares by
    /// reference. Embedded tilesets are not entered, and neither is a file that failed to parse.
    /// </summary>
    private readonly Dictionary<string, TiledTileset> _tilesets = new(StringComparer.Ordinal);
    /// <summary>
    /// Templates by normalised path. They stay in their own tile numbering, so that one entry can
    /// serve maps that give the same tileset different first ids.
    /// </summary>
    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);

    /// <summary>Creates a reader that opens files from disk.</summary>
    public TiledMapReader()
        : this(File.OpenRead)
    {
    }

    /// <summary>Creates a reader that opens every file (map, tsx, tx) through the given function, e.g. from a content archive.</summary>
    public TiledMapReader(Func<string, Stream> openFile)
    {
        // Fails here rather than at the first read, where the cause would be harder to see.
        _openFile = openFile ?? throw new ArgumentNullException(nameof(openFile));
    }

    /// <summary>Reads a tileset file (".tsx") on its own; relative paths inside it resolve against its directory.</summary>
    public TiledTileset ReadTileset(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        // The null spot means that no other file refers to this one, so a missing file is reported
        // against the path itself.
        return LoadTileset(TiledXml.Normalize(path), null);
    }

    /// <summary>Reads a map file from disk with a fresh reader.</summary>
    public static TiledMap Load(string path) => new TiledMapReader().Read(path);

    /// <summary>Reads a map file; relative paths inside it resolve against its directory.</summary>
    public TiledMap Read(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var file = TiledXml.Normalize(path);
        // Goes around the caches: a map is read from its file on each call, while the tilesets and
        // templates it names may come from an earlier one.
        var root = LoadXml(file, "map", null);
        return new MapBuilder(this, file, root).Build();
    }

    /// <summary>
    /// Returns the root element of a file after checking its size, shape and root name. Failure to
    /// open or read it is blamed on the element that refers to it, if there is one; bad XML or a
    /// wrong root is blamed on the file itself, with the line inside it.
    /// </summary>
    private XElement LoadXml(string file, string rootName, TiledSpot? referencedFrom, XObject? reference = null)
    {
        var where = referencedFrom ?? new TiledSpot(file, "");
        // A file opened directly is already named by the spot, so the message is just "file not
        // found"; a referenced one needs its own name, as in "file 'a/b.tsx' not found".
        var what = referencedFrom is null ? "file" : $"file '{file}'";
        byte[] bytes;
        // The not-found filter has to come before the general one, because FileNotFoundException
        // and DirectoryNotFoundException are both IOExceptions and would otherwise get the vaguer
        // message.
        try
        {
            using var stream = _openFile(file);
            // The whole content is buffered because it is parsed twice, and the source stream may
            // not be able to rewind. Reading inside the try also covers an I/O error halfway
            // through.
            bytes = ReadLimited(stream, file);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw where.Fail(reference, $"{what} not found", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw where.Fail(reference, $"{what} could not be read: {e.Message}", e);
        }
        catch (SceneDataException e)
        {
            // A path that climbs out of the content folder.
            throw where.Fail(reference, $"{what}: {e.Problem}", e);
        }

        XDocument document;
        try
        {
            // Stays inside the try, since this pass is the first to meet malformed XML and its
            // XmlException needs the same translation as one from the load below.
            CheckShape(bytes, file);
            using var reader = XmlReader.Create(new MemoryStream(bytes), XmlSettings);
            // Without SetLineInfo the elements would carry no line numbers, and the later errors
            // and the Line members could not point into the file.
            document = XDocument.Load(reader, LoadOptions.SetLineInfo);
        }
        catch (XmlException e)
        {
            throw new TiledFormatException(file, e.LineNumber, "not well-formed XML: " + e.Message, e);
        }

        // Never null here: XmlReader throws on input without a root element, so such a file has
        // already failed above.
        var root = document.Root!;
        if (root.Name.LocalName != rootName)
        {
            throw new TiledFormatException(file, TiledXml.LineOf(root), $"root element is <{root.Name.LocalName}>, expected <{rootName}>");
        }

        return root;
    }

    /// <summary>
    /// Copies the stream into memory and counts as it goes instead of asking for Length, which a
    /// stream that cannot seek does not support.
    /// </summary>
    private static byte[] ReadLimited(Stream stream, string file)
    {
        var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int read;
        // Read may return fewer bytes than asked for, so only 0 marks the end of the stream.
        while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            // Tested before the write, so the buffer never grows past the limit; a file of exactly
            // MaxFileBytes is accepted.
            if (buffer.Length + read > ContentFolder.MaxFileBytes)
            {
                throw new TiledFormatException(file, 0, $"the file is larger than {ContentFolder.MaxFileBytes} bytes; Tiled files of the game are far smaller");
            }

            buffer.Write(chunk, 0, read);
        }

        return buffer.ToArray();
    }

    // A first pass over the elements alone refuses deep nesting and floods of elements before a tree is built for them.
    private static void CheckShape(byte[] bytes, string file)
    {
        // XmlReader streams node by node, so this pass needs little memory however many elements
        // there are.
        using var reader = XmlReader.Create(new MemoryStream(bytes), XmlSettings);
        var elements = 0;
        while (reader.Read())
        {
            if (reader.NodeType != XmlNodeType.Element)
            {
                continue;
            }

            var line = ((IXmlLineInfo)reader).LineNumber;
            // Depth is 0 for the root, so 64 levels (depths 0 to 63) are accepted and an element
            // on the 65th is refused. The limit also bounds the recursion of ReadLayers and
            // ReadProperties.
            if (reader.Depth >= MaxDepth)
            {
                throw new TiledFormatException(file, line, $"elements are nested more than {MaxDepth} deep");
            }

            // Counts the current element before comparing: number 500,000 passes and number
            // 500,001 throws.
            if (++elements > MaxElements)
            {
                throw new TiledFormatException(file, line, $"the file has more than {MaxElements} elements");
            }
        }
    }

    /// <summary>
    /// Returns the tileset of an external file, from the cache or by reading it. The reference only
    /// serves error messages, so it plays no part when the path is already cached.
    /// </summary>
    private TiledTileset LoadTileset(string path, TiledSpot? referencedFrom, XObject? reference = null)
    {
        if (!_tilesets.TryGetValue(path, out var tileset))
        {
            var root = LoadXml(path, "tileset", referencedFrom, reference);
            // Relative paths in a tileset file start from that file's directory, not from the
            // map's. The first global id belongs to the reference and not to the tileset, which is
            // why the result can be shared.
            tileset = ParseTileset(root, new TiledSpot(path, ""), TiledXml.DirectoryOf(path), path);
            // Added only after parsing succeeded, so a tileset that failed is read again, and
            // reported again, at the next reference.
            _tilesets.Add(path, tileset);
        }

        return tileset;
    }

    /// <summary>
    /// Reads an object template once and keeps its object as XML, because merging works attribute
    /// by attribute and needs to know which ones were written. A template may load a tileset, but a
    /// tileset loads no further files, so references cannot form a cycle.
    /// </summary>
    private Template LoadTemplate(string path, TiledSpot referencedFrom, XObject reference)
    {
        if (_templates.TryGetValue(path, out var template))
        {
            return template;
        }

        var root = LoadXml(path, "template", referencedFrom, reference);
        var directory = TiledXml.DirectoryOf(path);
        var obj = root.Element("object") ?? throw new TiledFormatException(path, TiledXml.LineOf(root), "template has no <object> element");
        var at = new TiledSpot(path, $"template object '{TiledXml.Text(obj, "name") ?? ""}'");

        // Stays null for a template without a tile, such as a plain rectangle; a tile id without a
        // tileset is refused below.
        TiledMapTileset? tileset = null;
        if (root.Element("tileset") is { } tilesetElement)
        {
            tileset = ReadTilesetReference(tilesetElement, new TiledSpot(path, ""), directory);
        }

        TiledGid gid = default;
        if (TiledXml.Text(obj, "gid") is not null)
        {
            gid = new TiledGid(TiledXml.UInt(obj, "gid", at));
            // The id is compared with FirstGid before the subtraction, because the values are
            // unsigned and a smaller id would wrap round to a huge number. With FirstGid 1, id 5
            // is looked up as local tile 4.
            if (!gid.IsEmpty
                && (tileset is null || gid.Id < tileset.FirstGid || !tileset.Tileset.ContainsTile((int)(gid.Id - tileset.FirstGid))))
            {
                throw at.Fail(obj, $"tile id {gid.Id} is not in the template's tileset");
            }
        }

        // The properties are read here, against the template's own directory, so that its file
        // paths resolve correctly whichever map uses it.
        template = new Template(path, obj, ReadProperties(obj, at, directory), tileset, gid);
        _templates.Add(path, template);
        return template;
    }

    /// <summary>
    /// Handles a tileset element in a map or in a template; "file" and "directory" belong to the
    /// file that contains the element.
    /// </summary>
    private TiledMapTileset ReadTilesetReference(XElement element, TiledSpot file, string directory)
    {
        var at = file.In("tileset");
        var firstGid = TiledXml.UInt(element, "firstgid", at);
        // MaxGid leaves room for a tileset of full size: local ids go up to MaxCells - 1, so even
        // with the highest first id the last tile gets 0x0FFFFFFE. Zero is refused because tile
        // ids start at 1.
        if (firstGid == 0 || (firstGid & TiledGid.FlagMask) != 0 || firstGid > MaxGid)
        {
            throw TiledXml.Bad(element.Attribute("firstgid")!, $"a global id from 1 to {MaxGid}", at);
        }

        // Without a source the tileset is embedded: it is parsed in place, with the enclosing
        // file's directory, as a new instance with a null SourcePath. With one it comes through
        // the cache, and the spot names the source and first id in case the file cannot be opened.
        var source = TiledXml.Text(element, "source");
        var tileset = source is null
            ? ParseTileset(element, file, directory, null)
            : LoadTileset(TiledXml.Combine(directory, source), file.In($"tileset '{source}' (firstgid {firstGid})"), element);
        return new TiledMapTileset(firstGid, tileset);
    }

    // Global ids keep their top bits for flips; a tileset's ids must stay below them.
    private const uint MaxGid = 0x0FFFFFFF - MaxCells;

    /// <summary>
    /// Parses a tileset element, embedded or the root of its own file. It is either a sheet, with
    /// one image cut into a grid, or a collection whose tiles bring their own images; "image" is
    /// null for a collection.
    /// </summary>
    private static TiledTileset ParseTileset(XElement element, TiledSpot file, string directory, string? sourcePath)
    {
        var name = TiledXml.Text(element, "name") ?? "";
        var at = file.In($"tileset '{name}'");
        var tileWidth = TiledXml.PositiveInt(element, "tilewidth", at, MaxPixels);
        var tileHeight = TiledXml.PositiveInt(element, "tileheight", at, MaxPixels);
        var spacing = TiledXml.NonNegativeInt(element, "spacing", at, 0, MaxPixels);
        var margin = TiledXml.NonNegativeInt(element, "margin", at, 0, MaxPixels);
        var image = element.Element("image") is { } imageElement ? ReadImage(imageElement, at, directory) : null;

        // Holds only the tiles that have an element of their own; in a sheet that can be a few out
        // of many, so this count is not the number of tiles.
        var tiles = new Dictionary<int, TiledTile>();
        foreach (var tileElement in element.Elements("tile"))
        {
            // The fallback -1 stands for a missing attribute, which the next test turns into an
            // error. The upper limit keeps each local id within the range that MaxGid reserves.
            var id = TiledXml.NonNegativeInt(tileElement, "id", at, -1, MaxCells - 1);
            if (id < 0)
            {
                throw TiledXml.Missing(tileElement, "id", at.In("tile"));
            }

            var tileAt = at.In($"tile {id}");
            var tile = new TiledTile
            {
                Id = id,
                Class = TiledXml.Class(tileElement),
                Properties = ReadProperties(tileElement, tileAt, directory),
                Image = tileElement.Element("image") is { } tileImage ? ReadImage(tileImage, tileAt, directory) : null,
            };
            // Two elements for one id would leave it open which class and properties count, so the
            // second is an error.
            if (!tiles.TryAdd(id, tile))
            {
                throw tileAt.Fail(tileElement, "tile id appears twice");
            }
        }

        // Older or hand-written files may leave out the counts; they follow from the image size.
        var columns = TiledXml.NonNegativeInt(element, "columns", at, -1, MaxSide);
        // As with the columns, -1 means "not given"; 0 is a real value and is not replaced by the
        // derived one.
        var tileCount = TiledXml.NonNegativeInt(element, "tilecount", at, -1, MaxCells);
        if (image is { Width: > 0, Height: > 0 })
        {
            // A row of n tiles takes 2 * margin + n * tileWidth + (n - 1) * spacing pixels; adding
            // one spacing makes the tiles equal steps. A 272 pixel wide image with tile width 16,
            // margin 1 and spacing 2 gives 272 / 18 = 15 columns. Max covers margins wider than
            // the image.
            var fitColumns = Math.Max(0, (image.Width - 2 * margin + spacing) / (tileWidth + spacing));
            var fitRows = Math.Max(0, (image.Height - 2 * margin + spacing) / (tileHeight + spacing));
            // Only a missing count is filled in; a count written in the file stands even when the
            // image suggests another.
            columns = columns < 0 ? fitColumns : columns;
            // Multiplied as long because a large image with tiny tiles overflows int: 65536 x
            // 65536 one-pixel tiles are 2^32. The cap then brings the result back into int range.
            tileCount = tileCount < 0 ? (int)Math.Min((long)fitColumns * fitRows, MaxCells) : tileCount;
        }

        // A sheet with no columns cannot place a tile. Besides missing sizes, this catches an
        // image smaller than one tile, for which the derived column count is 0.
        if (image is not null && (columns <= 0 || tileCount < 0))
        {
            throw at.Fail(element, "attributes 'columns' and 'tilecount' are needed when the image size is not given");
        }

        // A collection that leaves out its counts ends up here with -1 for both: its tile count
        // becomes the number of tile elements and its columns 0.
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
            Properties = ReadProperties(element, at, directory),
        };
    }

    /// <summary>
    /// Keeps both the path resolved against the directory and the source as written. A size that is
    /// left out becomes 0, which ParseTileset reads as unknown.
    /// </summary>
    private static TiledImage ReadImage(XElement element, TiledSpot at, string directory)
    {
        var source = TiledXml.Text(element, "source")
            ?? throw at.Fail(element, "image has no 'source' (embedded image data is not supported)");
        return new TiledImage(
            TiledXml.Combine(directory, source),
            source,
            TiledXml.NonNegativeInt(element, "width", at, 0, MaxImageSide),
            TiledXml.NonNegativeInt(element, "height", at, 0, MaxImageSide));
    }

    /// <summary>
    /// Reads the properties child of any element; an element without one gets the shared Empty set.
    /// The file and context are stored with the set, so that CheckReferences can still name the
    /// place once the XML is out of reach.
    /// </summary>
    private static TiledProperties ReadProperties(XElement owner, TiledSpot at, string directory)
    {
        var list = owner.Element("properties");
        if (list is null)
        {
            return TiledProperties.Empty;
        }

        var items = new Dictionary<string, TiledProperty>(StringComparer.Ordinal);
        foreach (var element in list.Elements("property"))
        {
            var property = ReadProperty(element, at, directory);
            // The indexer lets a later property with the same name replace an earlier one, where
            // TryAdd or Add would keep the first or throw.
            items[property.Name] = property;
        }

        return new TiledProperties(at.File, at.Context, items);
    }

    /// <summary>
    /// Parses one property into a typed value and refuses text that does not fit its type, so code
    /// using the map does not meet a half-parsed value.
    /// </summary>
    private static TiledProperty ReadProperty(XElement element, TiledSpot at, string directory)
    {
        var name = TiledXml.Text(element, "name") ?? throw at.Fail(element, "a property has no name");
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
            _ => throw at.Fail(element, $"property '{name}' has unknown type '{typeText}'"),
        };
        // Kept alongside the basic type; it has no influence on how the value is parsed.
        var customType = TiledXml.Text(element, "propertytype");

        var line = TiledXml.LineOf(element);
        // A class value is a nested properties list, so it is read by recursion and has no raw
        // text. The property's name is added to the context, so an error in a member shows which
        // class value it sits in.
        if (type == TiledPropertyType.Class)
        {
            var members = ReadProperties(element, at.In($"property '{name}'"), directory);
            return new TiledProperty(name, type, "", members, customType, line, at.File);
        }

        // Multi-line strings are written as element text instead of a value attribute.
        var raw = TiledXml.Text(element, "value") ?? element.Value;
        var invariant = CultureInfo.InvariantCulture;
        // Null means the text did not parse. Numbers are read with the invariant culture, so the
        // machine's language settings do not matter. Bools must be exactly "true" or "false".
        // Object ids allow digits only, so "-3" is refused there but accepted as an int. Empty
        // colours and files become "" to get past the null test below.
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
            throw at.Fail(element, $"property '{name}' of type {typeText} has value '{raw}'");
        }

        // An unset colour is written as an empty value; null tells it apart from any real colour.
        return new TiledProperty(name, type, raw, type == TiledPropertyType.Color && raw.Length == 0 ? null : value, customType, line, at.File);
    }

    /// <summary>
    /// Gives "object 7", or "object 7 'door'" when it has a name, so errors stay readable for
    /// unnamed objects.
    /// </summary>
    private static string ObjectContext(int id, string name) =>
        name.Length == 0 ? $"object {id}" : $"object {id} '{name}'";

    /// <summary>
    /// A parsed template. Gid counts in the numbering of Tileset, not in that of any map, and
    /// ReadObject translates it. Object still contains its properties element, while Properties
    /// holds the same data parsed.
    /// </summary>
    private sealed record Template(string Path, XElement Object, TiledProperties Properties, TiledMapTileset? Tileset, TiledGid Gid);

    /// <summary>
    /// What the enclosing groups add up to at one point of the layer tree, with Path running from
    /// the outermost group inwards. It is not changed after creation, so sibling layers can share
    /// one instance.
    /// </summary>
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
        /// <summary>
        /// Gives access to the tileset and template caches, which outlive this builder.
        /// </summary>
        private readonly TiledMapReader _reader;
        private readonly string _file;
        private readonly string _directory;
        private readonly XElement _root;
        /// <summary>
        /// In file order while reading, with template tilesets appended by MapTilesetFor; Build
        /// sorts it at the end. The finished map receives this very list, not a copy, so a builder
        /// is good for one Build.
        /// </summary>
        private readonly List<TiledMapTileset> _tilesets = [];
        /// <summary>
        /// Filled depth first by ReadLayers and handed to the map as it is.
        /// </summary>
        private readonly List<TiledLayer> _layers = [];

        public MapBuilder(TiledMapReader reader, string file, XElement root)
        {
            _reader = reader;
            _file = file;
            _directory = TiledXml.DirectoryOf(file);
            _root = root;
        }

        private TiledSpot Map => new(_file, "");

        /// <summary>
        /// The order of the steps matters: the tilesets must be known before the objects are read,
        /// sorting has to wait until templates have added theirs, and validation needs the finished
        /// map.
        /// </summary>
        public TiledMap Build()
        {
            var orientation = TiledXml.Text(_root, "orientation") ?? throw TiledXml.Missing(_root, "orientation", Map);
            if (orientation != "orthogonal")
            {
                throw Map.Fail(_root.Attribute("orientation"), $"orientation '{orientation}' is not supported, only orthogonal maps are");
            }

            if (TiledXml.Flag(_root, "infinite", Map, false))
            {
                throw Map.Fail(_root.Attribute("infinite"), "infinite maps are not supported; untick 'Infinite' in the map properties");
            }

            var (width, height) = Size(_root, Map, "map");
            var tileWidth = TiledXml.PositiveInt(_root, "tilewidth", Map, MaxPixels);
            var tileHeight = TiledXml.PositiveInt(_root, "tileheight", Map, MaxPixels);

            // All tilesets are collected before any layer. A template object met earlier would not
            // find its tileset in the list and would add it a second time under other ids.
            foreach (var element in _root.Elements("tileset"))
            {
                _tilesets.Add(_reader.ReadTilesetReference(element, Map, _directory));
            }

            // The neutral start: visible, factors of 1 and offsets of 0, so a layer outside any
            // group keeps exactly its own values.
            var top = new GroupState([], true, 1f, 0f, 0f, 1f, 1f, TiledProperties.Empty);
            ReadLayers(_root, top);

            // Sorted only now, because the file may list tilesets in any order and templates may
            // have appended more. The map promises ascending first ids.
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
                Properties = ReadProperties(_root, Map, _directory),
                Tilesets = _tilesets,
                Layers = _layers,
            };
            Validate(map);
            return map;
        }

        // A map or tile layer's width and height, within the limits (a side of at most MaxSide, at most MaxCells cells).
        private static (int Width, int Height) Size(XElement element, TiledSpot at, string what)
        {
            var width = TiledXml.PositiveInt(element, "width", at, MaxSide);
            var height = TiledXml.PositiveInt(element, "height", at, MaxSide);
            // The side limit alone would let 16384 x 16384, over 268 million cells, through; 16384
            // x 256 is exactly the maximum. ParseCsv relies on this check when it multiplies the
            // sides as int and allocates the array.
            if ((long)width * height > MaxCells)
            {
                throw at.Fail(element, $"the {what} is {width} x {height} tiles; a {what} has at most {MaxCells} tiles (2048 x 2048)");
            }

            return (width, height);
        }

        /// <summary>
        /// Walks the children in document order and descends into a group where it stands, which
        /// keeps the flattened list in file order. A group adds no entry of its own; its settings
        /// reach its layers through GroupState. Other elements, such as tilesets and properties,
        /// are passed over.
        /// </summary>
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

        /// <summary>
        /// Combines a group with the ones around it: opacity and parallax multiply, offsets add,
        /// and a hidden outer group hides everything inside. Opacity 0.5 within 0.5 gives 0.25;
        /// offset 5 within 10 gives 15. Fill applies the same rules to layers, so a change here
        /// belongs there too.
        /// </summary>
        private GroupState Nest(XElement element, GroupState outer)
        {
            var name = TiledXml.Text(element, "name") ?? "";
            var context = LayerSpot(element);
            return new GroupState(
                [.. outer.Path, name],
                outer.Visible && TiledXml.Flag(element, "visible", context, true),
                outer.Opacity * TiledXml.Float(element, "opacity", context, 1f),
                outer.OffsetX + TiledXml.Float(element, "offsetx", context, 0f),
                outer.OffsetY + TiledXml.Float(element, "offsety", context, 0f),
                outer.ParallaxX * TiledXml.Float(element, "parallaxx", context, 1f),
                outer.ParallaxY * TiledXml.Float(element, "parallaxy", context, 1f),
                outer.Properties.OverlaidBy(ReadProperties(element, context, _directory), context.Context));
        }

        /// <summary>
        /// Used for groups as well as layers, so an error in a group also reads "layer 'name'".
        /// </summary>
        private TiledSpot LayerSpot(XElement element) => Map.In($"layer '{TiledXml.Text(element, "name") ?? ""}'");

        /// <summary>
        /// Reads a layer as one CSV grid of its own width and height, which are not compared with
        /// the map's. Other encodings are refused with a hint about the setting to change.
        /// </summary>
        private TiledTileLayer ReadTileLayer(XElement element, GroupState group)
        {
            var context = LayerSpot(element);
            var (width, height) = Size(element, context, "layer");
            var data = element.Element("data") ?? throw context.Fail(element, "layer has no <data> element");
            var encoding = TiledXml.Text(data, "encoding");
            // A missing encoding means the tiles are written as XML elements, which the message
            // has to describe in words as there is no value to quote.
            if (encoding != "csv")
            {
                var found = encoding is null ? "XML tile elements" : $"'{encoding}' encoding";
                throw context.Fail(data, $"layer data uses {found}; only CSV is supported (set the map's tile layer format to CSV)");
            }

            // Tested before parsing because Value joins the text of all descendants: the entries
            // of separate chunks would run together and fail with a misleading count or token.
            if (data.Element("chunk") is not null)
            {
                throw context.Fail(data, "layer data is split in chunks, as in infinite maps, which are not supported");
            }

            var gids = ParseCsv(data, width, height, context);
            return Fill(new TiledTileLayer(width, height, gids), element, group);
        }

        /// <summary>
        /// Objects keep their own position and visibility; the offsets, opacity and visibility of
        /// the groups go on the layer alone.
        /// </summary>
        private TiledObjectGroup ReadObjectGroup(XElement element, GroupState group)
        {
            var objects = new List<TiledObject>();
            foreach (var objectElement in element.Elements("object"))
            {
                objects.Add(ReadObject(objectElement));
            }

            return Fill(new TiledObjectGroup { Objects = objects }, element, group);
        }

        /// <summary>
        /// A layer without an image element is accepted and gets a null Image.
        /// </summary>
        private TiledImageLayer ReadImageLayer(XElement element, GroupState group)
        {
            var context = LayerSpot(element);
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
            var context = LayerSpot(element);
            // Set first for every kind of layer, as Validate uses it to point at the layer in its
            // errors.
            layer.Line = TiledXml.LineOf(element);
            layer.Id = TiledXml.Int(element, "id", context, 0);
            layer.Name = TiledXml.Text(element, "name") ?? "";
            layer.Class = TiledXml.Class(element);
            // From here on the layer's own values are combined with the group state just as Nest
            // combines two groups, so the layer ends up with effective values and a user of the
            // map need not walk up the groups.
            layer.GroupPath = group.Path;
            layer.Visible = group.Visible && TiledXml.Flag(element, "visible", context, true);
            layer.Opacity = group.Opacity * TiledXml.Float(element, "opacity", context, 1f);
            layer.OffsetX = group.OffsetX + TiledXml.Float(element, "offsetx", context, 0f);
            layer.OffsetY = group.OffsetY + TiledXml.Float(element, "offsety", context, 0f);
            layer.ParallaxX = group.ParallaxX * TiledXml.Float(element, "parallaxx", context, 1f);
            layer.ParallaxY = group.ParallaxY * TiledXml.Float(element, "parallaxy", context, 1f);
            layer.Properties = group.Properties.OverlaidBy(ReadProperties(element, context, _directory), context.Context);
            return layer;
        }

        /// <summary>
        /// Builds one object in up to two steps: with a template, its XML is merged under the
        /// object's own first; then the result is read as if it had been written in the map. Id,
        /// own tile id, own properties and line still come from the object's element.
        /// </summary>
        private TiledObject ReadObject(XElement element)
        {
            // The id is read from the object itself, never from the template, which many objects
            // share. A missing id becomes 0, which Validate leaves out of its duplicate check.
            var id = TiledXml.Int(element, "id", Map.In("object"), 0);
            Template? template = null;
            var merged = element;
            if (TiledXml.Text(element, "template") is { } templateSource)
            {
                // The name in this context is the object's own or blank, since a name from the
                // template is not known until the template has loaded.
                template = _reader.LoadTemplate(TiledXml.Combine(_directory, templateSource), Map.In(ObjectContext(id, TiledXml.Text(element, "name") ?? "")), element);
                merged = MergeWithTemplate(element, template.Object);
            }

            var name = TiledXml.Text(merged, "name") ?? "";
            var context = Map.In(ObjectContext(id, name));

            TiledGid gid = default;
            // Asks the object's element and not the merged one: the merged copy may carry the
            // template's gid, a number that means something else in this map. An own gid is
            // already in the map's numbering and wins.
            if (TiledXml.Text(element, "gid") is not null)
            {
                gid = new TiledGid(TiledXml.UInt(element, "gid", context));
            }
            else if (template is { Gid.IsEmpty: false, Tileset: { } templateTileset })
            {
                var inMap = MapTilesetFor(templateTileset.Tileset);
                // Moves the id from the template's numbering to the map's. With template id 5,
                // template first id 1 and map first id 101, it becomes 5 - 1 + 101 = 105.
                gid = template.Gid.WithId(template.Gid.Id - templateTileset.FirstGid + inMap.FirstGid);
            }

            // The default when no shape element follows; one found in the loop below overrides it,
            // even for an object with a tile.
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

            // Read from the object's element against the map's directory and then laid over the
            // template's, which were resolved against its own. That is why the merged element
            // carries no properties.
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
                Properties = template is null ? own : template.Properties.OverlaidBy(own, context.Context),
                Line = TiledXml.LineOf(element),
            };
        }

        // The object's attributes win over the template's; its shape replaces the template's only when it has one.
        private static XElement MergeWithTemplate(XElement element, XElement templateObject)
        {
            // Works on a copy, because the template's element is cached and serves each object
            // that uses the template.
            var merged = new XElement(templateObject);
            // The template's properties are already parsed in Template.Properties and ReadObject
            // overlays them; leaving them in would keep a second, unused set.
            merged.Element("properties")?.Remove();
            // Only attributes the object wrote are copied, so those it leaves out keep the
            // template's value. The template reference itself is dropped, as it has been followed
            // already.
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
                // Setting an attribute to null removes it. A template with type "door" and an
                // object with class "gate" thus give class "gate" and no type at all.
                merged.SetAttributeValue("class", element.Attribute("class")?.Value);
                merged.SetAttributeValue("type", element.Attribute("type")?.Value);
            }

            var ownShape = element.Elements().Where(e => ShapeElements.Contains(e.Name.LocalName)).ToList();
            if (ownShape.Count > 0)
            {
                // All shape elements of the template go first; otherwise an ellipse from the
                // template would stay beside the object's polygon, and the order of the children
                // would decide in ReadObject.
                merged.Elements().Where(e => ShapeElements.Contains(e.Name.LocalName)).Remove();
                merged.Add(ownShape.Select(e => new XElement(e)));
            }

            return merged;
        }

        // A template's tile refers to its own tileset; give that tileset a gid range in this map when the map lacks it.
        private TiledMapTileset MapTilesetFor(TiledTileset tileset)
        {
            // Finds the first id above every range in use, starting at 1, the lowest id a tileset
            // may have, while looking for the tileset itself. Once added, it is found by
            // reference, so further objects of the same template share the range.
            uint next = 1;
            foreach (var entry in _tilesets)
            {
                if (ReferenceEquals(entry.Tileset, tileset))
                {
                    return entry;
                }

                var span = (uint)entry.Tileset.TileCount;
                // Tile ids in a collection can have gaps, so the count may be lower than the range
                // used. Three tiles with ids 0, 1 and 7 take 8 ids; with first id 101 the next
                // free one is 109, not 104.
                foreach (var id in entry.Tileset.Tiles.Keys)
                {
                    span = Math.Max(span, (uint)id + 1);
                }

                next = Math.Max(next, entry.FirstGid + span);
            }

            // Appended at the end and not in order; Build sorts later, and the new range lies
            // above the others, so ids given out earlier stay valid.
            var added = new TiledMapTileset(next, tileset);
            _tilesets.Add(added);
            return added;
        }

        /// <summary>
        /// Reads the cells row by row into a flat array: cell i is at column i % width, row i /
        /// width. The values are stored whole, flip bits included, and are split only when wrapped
        /// in a TiledGid.
        /// </summary>
        private static uint[] ParseCsv(XElement data, int width, int height, TiledSpot context)
        {
            var text = data.Value;
            var expected = width * height;
            var gids = new uint[expected];
            var count = 0;
            // The text is cut with spans, so no string is created per cell; a token becomes text
            // only in an error message.
            var rest = text.AsSpan();
            while (true)
            {
                var comma = rest.IndexOf(',');
                var last = comma < 0;
                // Trimming removes the line break between rows: in "1,2,\n3,4" the third token is
                // "\n3" and is read as 3.
                var token = (last ? rest : rest[..comma]).Trim();
                if (token.Length == 0)
                {
                    // Tiled ends every row but the last with a comma; only a trailing one may be empty.
                    if (last)
                    {
                        break;
                    }

                    throw context.Fail(data, $"tile data entry {count + 1} is empty");
                }

                // Comes after the test for an empty token, so a trailing comma behind the last
                // cell is fine, and before the store below, which would otherwise run past the
                // array.
                if (count == expected)
                {
                    throw context.Fail(data, $"tile data has more than {expected} entries, expected {width}x{height}");
                }

                // Parsed as uint because the flip bits use the top of the 32 bits and would not
                // fit an int. Only digits are allowed, so signs and inner spaces are errors.
                if (!uint.TryParse(token, NumberStyles.None, CultureInfo.InvariantCulture, out var gid))
                {
                    throw context.Fail(data, $"tile data entry {count + 1} (column {count % width}, row {count / width}) is '{token}', not a tile id");
                }

                gids[count++] = gid;
                if (last)
                {
                    break;
                }

                rest = rest[(comma + 1)..];
            }

            // Catches data that ends too soon. Empty data lands here with 0 entries, since a layer
            // has at least one cell.
            if (count != expected)
            {
                throw context.Fail(data, $"tile data has {count} entries, expected {expected} ({width}x{height})");
            }

            return gids;
        }

        /// <summary>
        /// Splits "0,0 16,8" into the points (0, 0) and (16, 8). Doubled spaces are ignored, and an
        /// empty attribute gives an empty list, while a missing one is an error.
        /// </summary>
        private static List<Vector2> ParsePoints(XElement element, TiledSpot context)
        {
            var text = TiledXml.Text(element, "points") ?? throw TiledXml.Missing(element, "points", context);
            var points = new List<Vector2>();
            foreach (var pair in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var comma = pair.IndexOf(',');
                if (comma < 0
                    || !DataValues.TryNumber(pair.AsSpan(0, comma), out var x)
                    || !DataValues.TryNumber(pair.AsSpan(comma + 1), out var y))
                {
                    throw TiledXml.Bad(element.Attribute("points")!, "pairs like '0,0 16,8'", context);
                }

                points.Add(new Vector2(x, y));
            }

            return points;
        }

        /// <summary>
        /// Checks what can only be judged with the whole map at hand: tile ids against all
        /// tilesets, unique object ids, and object references. It runs in two passes, because a
        /// property may refer to an object in a later layer.
        /// </summary>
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
                        // Index 35 in a layer 16 wide is reported as column 3, row 2. Empty cells
                        // belong to no tileset and are skipped.
                        if (!gid.IsEmpty && map.FindTileset(gid) is null)
                        {
                            throw new TiledFormatException(_file, tiles.Line,
                                $"layer '{tiles.Name}': cell (column {i % tiles.Width}, row {i / tiles.Width}) has tile id {gid.Id}, which no tileset of the map contains");
                        }
                    }
                }
                else if (layer is TiledObjectGroup group)
                {
                    foreach (var obj in group.Objects)
                    {
                        // Covers ids written in the map itself as well as those ReadObject
                        // translated from a template.
                        if (!obj.Gid.IsEmpty && map.FindTileset(obj.Gid) is null)
                        {
                            throw new TiledFormatException(_file, obj.Line,
                                $"{ObjectContext(obj.Id, obj.Name)}: tile id {obj.Gid.Id} is not in any tileset of the map");
                        }

                        // Several objects may have id 0, the value for a missing id, so it is
                        // neither recorded nor counted as a duplicate. For other ids the first
                        // object stays in the dictionary, and the message names both.
                        if (obj.Id != 0 && !ids.TryAdd(obj.Id, obj))
                        {
                            throw new TiledFormatException(_file, obj.Line,
                                $"object id {obj.Id} is used by both '{ids[obj.Id].Name}' and '{obj.Name}'");
                        }
                    }
                }
            }

            // A reference to a deleted object would otherwise surface only when the game follows it.
            CheckReferences(map.Properties, ids);
            foreach (var layer in map.Layers)
            {
                // These include the properties inherited from enclosing groups, since Fill merged
                // them into the layer.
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

        /// <summary>
        /// Looks into class values by recursion, as references may sit at any depth. An id of 0 is
        /// not looked up and so passes.
        /// </summary>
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
                    var prefix = properties.Context.Length == 0 ? "" : properties.Context + ": ";
                    // Uses the file stored in the property and not the map's, because a property
                    // inherited from a template has its line number in the template file.
                    throw new TiledFormatException(property.File, property.Line,
                        $"{prefix}property '{property.Name}' refers to object {id}, which is not in the map");
                }
            }
        }
    }
}
