/*
 * Turns YAML text into sprites whose frames are decoded to RGBA bytes, and stops at the first
 * fault instead of skipping it. Parse loads the documents and passes them one by one to a single
 * Reader, which picks a path by the shape of each root: a list, a group with shared defaults, or
 * one sprite. All paths end in ReadSprite, which gathers the keys first and decodes the frames
 * afterwards. The Reader holds the names seen and the sprites finished so far, so names must be
 * unique across all documents of one text. A fault leaves Parse as an exception, so a caller gets
 * every sprite or none.
 */
using System.Numerics;
using Engine.Data;

namespace Engine.Rendering.PixelArt;

/// <summary>Reads pixel sprites from YAML text: a palette of one-character colours and frames of pixel rows.</summary>
/// <remarks>
/// <code>
/// sprite: player_run
/// pixelsPerUnit: 16
/// pivot: [0.5, 0]          # fraction of the size, x from the left, y from the bottom; default [0.5, 0.5]
/// frameRate: 10            # optional
/// palette:
///   K: "#101018"           # quote colours: '#' starts a YAML comment
///   C: "#33ffee80"
/// frames:
///   - |
///     ..KK..
///     .KCCK.
/// </code>
/// '.' is always transparent. A file holds one sprite mapping, a list of them, several YAML documents, or
/// a mapping with <c>sprites:</c> (a list) whose <c>palette</c>, <c>pixelsPerUnit</c>, <c>pivot</c> and
/// <c>frameRate</c> every sprite of the list starts from.
/// </remarks>
internal static class PixelArtParser
{
    private const char Transparent = '.';
    /// <summary>
    /// Used only in the unknown-key message of ReadSprite; a key added to the switch there belongs
    /// here too.
    /// </summary>
    private const string SpriteKeys = "sprite, pixelsPerUnit, pivot, frameRate, palette, frames";

    /// <summary>Parses every sprite in the text; throws <see cref="PixelArtFormatException"/> naming the file, sprite and line of the first fault.</summary>
    public static IReadOnlyList<PixelSprite> Parse(string text, string sourceName)
    {
        ArgumentNullException.ThrowIfNull(text);
        List<DataNode> documents;
        try
        {
            documents = YamlFile.LoadAll(text, sourceName);
        }
        catch (SceneDataException e)
        {
            // YAML syntax faults are rethrown as the parser's own exception type with their line
            // kept, so callers catch one type for both kinds of fault. No sprite is being read
            // yet, hence the null name.
            throw new PixelArtFormatException(sourceName, null, e.Line, e.Problem);
        }

        var reader = new Reader(sourceName);
        foreach (var document in documents)
            reader.ReadDocument(document);
        return reader.Sprites;
    }

    /// <summary>
    /// Values a sprite starts from before its own keys are read. Null means not given: a missing
    /// pivot then falls back to the centre, a missing frame rate stays null, and a missing
    /// pixelsPerUnit is an error unless the sprite sets it.
    /// </summary>
    private sealed class Defaults
    {
        public Dictionary<char, uint> Palette { get; } = [];
        public float? PixelsPerUnit { get; set; }
        public Vector2? Pivot { get; set; }
        public float? FrameRate { get; set; }
    }

    private sealed class Reader(string sourceName)
    {
        /// <summary>
        /// Ordinal comparison makes names case-sensitive: 'Run' and 'run' are two sprites.
        /// </summary>
        private readonly HashSet<string> _names = new(StringComparer.Ordinal);

        public List<PixelSprite> Sprites { get; } = [];

        /// <summary>
        /// The check for 'sprites' must come before the plain mapping case, because a group is a
        /// mapping too and would otherwise fail for lacking a 'sprite' key.
        /// </summary>
        public void ReadDocument(DataNode root)
        {
            if (root.IsSequence)
                ReadList(root, new Defaults());
            else if (root.IsMapping && root.Get("sprites") is not null)
                ReadGroup(root);
            else if (root.IsMapping)
                ReadSprite(root, new Defaults());
            else
                throw Fail(null, root, "expected a sprite mapping, a list of sprites, or a mapping with 'sprites:'");
        }

        /// <summary>
        /// Reads every key before any sprite, so the shared values apply even when they are written
        /// below the 'sprites' list.
        /// </summary>
        private void ReadGroup(DataNode map)
        {
            var defaults = new Defaults();
            DataNode? list = null;
            foreach (var (keyNode, value) in map.Entries)
            {
                var key = keyNode.Value;
                switch (key)
                {
                    case "sprites":
                        list = value.IsSequence ? value : throw Fail(null, value, "'sprites' must be a list of sprite mappings");
                        break;
                    case "palette":
                        ReadPalette(null, value, defaults.Palette);
                        break;
                    case "pixelsPerUnit":
                        defaults.PixelsPerUnit = ReadPixelsPerUnit(null, value);
                        break;
                    case "pivot":
                        defaults.Pivot = ReadPivot(null, value);
                        break;
                    case "frameRate":
                        defaults.FrameRate = ReadFrameRate(null, value);
                        break;
                    default:
                        throw Fail(null, keyNode.Line, $"unknown key '{key}'; next to 'sprites' a file may give palette, pixelsPerUnit, pivot, frameRate");
                }
            }
            // The list is not null here: ReadDocument calls this method only after finding a
            // 'sprites' key, and the switch either stores its value or throws.
            ReadList(list!, defaults);
        }

        /// <summary>
        /// Every entry gets the same Defaults object, so ReadSprite must not change it.
        /// </summary>
        private void ReadList(DataNode list, Defaults defaults)
        {
            foreach (var item in list.Items)
                ReadSprite(item.IsMapping ? item : throw Fail(null, item, "each entry of a sprite list must be a sprite mapping"), defaults);
        }

        private void ReadSprite(DataNode map, Defaults defaults)
        {
            // The name comes first so that every later message can carry it.
            if (map.Get("sprite") is not { } nameNode)
                throw Fail(null, map, "missing 'sprite: NAME'");
            var name = Scalar(null, nameNode, "sprite").Trim();
            if (name.Length == 0)
                throw Fail(null, nameNode, "the sprite name is empty");
            // Add returns false when the name is already in the set, so this one call both checks
            // and records it.
            if (!_names.Add(name))
                throw Fail(name, nameNode, "a sprite of this name is already defined in this file");

            // A copy, so a sprite can add or replace colours without changing what the next sprite
            // of the list starts from.
            var palette = new Dictionary<char, uint>(defaults.Palette);
            var pixelsPerUnit = defaults.PixelsPerUnit;
            var pivot = defaults.Pivot ?? new Vector2(0.5f, 0.5f);
            var frameRate = defaults.FrameRate;
            DataNode? framesNode = null;

            // The frames node is only remembered in this loop. Decoding waits until all keys are
            // read, so 'palette' may stand below 'frames'.
            foreach (var (keyNode, value) in map.Entries)
            {
                var key = keyNode.Value;
                switch (key)
                {
                    // Already read above; the case keeps the key from being refused as unknown.
                    case "sprite":
                        break;
                    case "pixelsPerUnit":
                        pixelsPerUnit = ReadPixelsPerUnit(name, value);
                        break;
                    case "pivot":
                        pivot = ReadPivot(name, value);
                        break;
                    case "frameRate":
                        frameRate = ReadFrameRate(name, value);
                        break;
                    case "palette":
                        ReadPalette(name, value, palette);
                        break;
                    case "frames":
                        framesNode = value.IsSequence ? value : throw Fail(name, value, "'frames' must be a list of pixel blocks ('- |' followed by the rows)");
                        break;
                    default:
                        throw Fail(name, keyNode.Line, $"unknown key '{key}'; a sprite has {SpriteKeys}");
                }
            }

            if (pixelsPerUnit is null)
                throw Fail(name, map, "missing 'pixelsPerUnit'");
            if (framesNode is null || framesNode.Items.Count == 0)
                throw Fail(name, framesNode ?? map, "missing 'frames': give at least one frame of pixel rows");

            var frames = new List<byte[]>(framesNode.Items.Count);
            int width = 0, height = 0;
            for (var f = 0; f < framesNode.Items.Count; f++)
            {
                // A plain one-line scalar is accepted as well and gives a frame of a single row,
                // which then lies on the node's own line rather than the one after it.
                var frameNode = framesNode.Items[f].IsScalar
                    ? framesNode.Items[f]
                    : throw Fail(name, framesNode.Items[f], $"frame {f + 1} must be a block of pixel rows ('- |' followed by the rows)");
                var rows = SplitRows(frameNode.Value);
                // A block scalar's rows start on the line after its '|'.
                var firstRowLine = frameNode.Line + (frameNode.IsBlock ? 1 : 0);
                if (rows.Count == 0)
                    throw Fail(name, frameNode, $"frame {f + 1} has no rows");
                // Frame 1 sets the size for the whole sprite. Later frames are compared by row
                // count and first row only; ToRgba checks the width of the remaining rows.
                if (f == 0)
                {
                    width = rows[0].Length;
                    height = rows.Count;
                    if (width == 0)
                        throw Fail(name, firstRowLine, $"frame 1, row 1 is empty");
                }
                else if (rows.Count != height || rows[0].Length != width)
                {
                    throw Fail(name, firstRowLine, $"frame {f + 1} is {rows[0].Length} x {rows.Count} pixels but frame 1 is {width} x {height}; all frames must be the same size");
                }
                frames.Add(ToRgba(name, rows, width, palette, f, firstRowLine));
            }

            Sprites.Add(new PixelSprite(name, width, height, pixelsPerUnit.Value, pivot, frames, frameRate));
        }

        /// <summary>
        /// Gives four bytes per pixel in the order R, G, B, A, rows from the top down. Frame and
        /// row indexes are 0-based here and raised by one in messages.
        /// </summary>
        private byte[] ToRgba(string name, List<string> rows, int width, Dictionary<char, uint> palette, int frame, int firstRowLine)
        {
            // A new array is all zeros, which is why transparent pixels only need to be stepped
            // over. A 6 x 2 frame takes 48 bytes.
            var pixels = new byte[width * rows.Count * 4];
            var o = 0;
            for (var y = 0; y < rows.Count; y++)
            {
                var row = rows[y];
                if (row.Length != width)
                    throw Fail(name, firstRowLine + y, $"frame {frame + 1}, row {y + 1} is {row.Length} pixels wide but row 1 is {width}; rows must be equally long");
                for (var x = 0; x < width; x++)
                {
                    var c = row[x];
                    if (c == Transparent)
                    {
                        o += 4; // already transparent black
                        continue;
                    }
                    // Spaces before or between pixels end up here and fail, since a palette cannot
                    // hold a whitespace key; empty pixels have to be written as '.'.
                    if (!palette.TryGetValue(c, out var rgba))
                        throw Fail(name, firstRowLine + y, $"frame {frame + 1}, row {y + 1}, column {x + 1}: {Describe(c)} is not in the palette");
                    // Unpacks the colour from its highest byte down, the reverse of the packing in
                    // ReadPalette: "#33ffee80" is held as 0x33FFEE80 and written as 51, 255, 238,
                    // 128.
                    pixels[o++] = (byte)(rgba >> 24);
                    pixels[o++] = (byte)(rgba >> 16);
                    pixels[o++] = (byte)(rgba >> 8);
                    pixels[o++] = (byte)rgba;
                }
            }
            return pixels;
        }

        /// <summary>
        /// "KK\nCC\n" splits into "KK", "CC" and an empty entry, which is dropped, leaving two
        /// rows. Only one such entry is dropped, so further blank lines at the end count as rows
        /// and fail the size checks. Empty text gives no rows at all, which the caller reports.
        /// </summary>
        private static List<string> SplitRows(string block)
        {
            var rows = new List<string>(block.Replace("\r\n", "\n").Split('\n'));
            // The block's final line break leaves one empty entry; trailing spaces are invisible, so they do not count.
            if (rows.Count > 0 && rows[^1].Length == 0)
                rows.RemoveAt(rows.Count - 1);
            for (var i = 0; i < rows.Count; i++)
                rows[i] = rows[i].TrimEnd();
            return rows;
        }

        /// <summary>
        /// Adds to the dictionary it is given: the shared defaults for a group, when the sprite
        /// name is null, or a sprite's own copy. An entry for a character already present replaces
        /// its colour.
        /// </summary>
        private void ReadPalette(string? sprite, DataNode node, Dictionary<char, uint> palette)
        {
            var map = node.IsMapping ? node : throw Fail(sprite, node, "'palette' must map single characters to colours, such as K: \"#101018\"");
            foreach (var (keyNode, value) in map.Entries)
            {
                var key = keyNode.Value;
                // Length counts UTF-16 units, so a symbol stored as a surrogate pair, such as an
                // emoji, has length 2 and is refused. Rows are read one char at a time and could
                // not match it.
                if (key.Length != 1 || char.IsWhiteSpace(key[0]))
                    throw Fail(sprite, keyNode.Line, $"palette key '{key}' must be a single visible character");
                if (key[0] == Transparent)
                    throw Fail(sprite, keyNode.Line, "'.' is always transparent and cannot be given a colour");
                var colourText = value.IsScalar ? value.Value : throw Fail(sprite, value, $"the colour of '{key}' must be text such as \"#101018\"");
                if (colourText.Length == 0)
                    throw Fail(sprite, value, $"'{key}' has no colour; quote it (\"#101018\"), since '#' starts a YAML comment");
                if (!Color.TryParseHex(colourText, out var colour))
                    throw Fail(sprite, value, $"'{colourText}' for '{key}' is not a colour; use \"#RRGGBB\" or \"#RRGGBBAA\"");
                palette[key[0]] = (ToByte(colour.R) << 24) | (ToByte(colour.G) << 16) | (ToByte(colour.B) << 8) | ToByte(colour.A);
            }
        }

        /// <summary>
        /// Clamping before the cast keeps each channel within 8 bits, so it cannot spill into its
        /// neighbour when packed. A channel of 0.2 becomes 51.
        /// </summary>
        private static uint ToByte(float channel) => (uint)Math.Clamp(MathF.Round(channel * 255f), 0f, 255f);

        private float ReadPixelsPerUnit(string? sprite, DataNode node)
        {
            var value = Number(sprite, node, "pixelsPerUnit");
            return value > 0 ? value : throw Fail(sprite, node, "'pixelsPerUnit' must be above 0");
        }

        private float ReadFrameRate(string? sprite, DataNode node)
        {
            var value = Number(sprite, node, "frameRate");
            return value > 0 ? value : throw Fail(sprite, node, "'frameRate' must be above 0");
        }

        private Vector2 ReadPivot(string? sprite, DataNode node)
        {
            // The pattern also requires exactly two items, so the two indexes below exist. The
            // numbers have no range check, so a pivot may lie outside the sprite.
            if (node is not { IsSequence: true, Items.Count: 2 })
                throw Fail(sprite, node, "'pivot' must be two numbers, such as [0.5, 0]");
            return new Vector2(Number(sprite, node.Items[0], "pivot"), Number(sprite, node.Items[1], "pivot"));
        }

        private float Number(string? sprite, DataNode node, string key)
        {
            var text = Scalar(sprite, node, key);
            if (!DataValues.TryNumber(text, out var value))
                throw Fail(sprite, node, $"'{key}' must be a number, not '{text}'");
            return value;
        }

        private string Scalar(string? sprite, DataNode node, string what) =>
            node.IsScalar ? node.Value : throw Fail(sprite, node, $"'{what}' must be a single value");

        private static string Describe(char c) => c == ' ' ? "a space" : c == '\t' ? "a tab" : $"'{c}'";

        private PixelArtFormatException Fail(string? sprite, DataNode node, string problem) => Fail(sprite, node.Line, problem);

        /// <summary>
        /// Returns the exception instead of throwing it, so callers write 'throw Fail(...)': that
        /// fits inside conditional expressions and shows the compiler that the path ends there.
        /// </summary>
        private PixelArtFormatException Fail(string? sprite, int line, string problem) => new(sourceName, sprite, line, problem);
    }
}
