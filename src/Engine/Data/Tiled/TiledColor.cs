using System.Globalization;

namespace Engine.Data.Tiled;

/// <summary>An 8-bit-per-channel colour as Tiled writes it ("#AARRGGBB", or "#RRGGBB" meaning opaque).</summary>
internal readonly record struct TiledColor(byte A, byte R, byte G, byte B)
{
    /// <summary>Parses "#AARRGGBB" or "#RRGGBB" (the '#' is optional); returns false for anything else.</summary>
    public static bool TryParse(string text, out TiledColor color)
    {
        color = default;
        var s = text.AsSpan().Trim();
        if (s.Length > 0 && s[0] == '#')
        {
            s = s[1..];
        }

        if ((s.Length != 6 && s.Length != 8)
            || !uint.TryParse(s, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v))
        {
            return false;
        }

        if (s.Length == 6)
        {
            v |= 0xFF000000u;
        }

        color = new TiledColor((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    /// <summary>Formats the colour the way Tiled writes it, "#AARRGGBB" in lower case.</summary>
    public override string ToString() => $"#{A:x2}{R:x2}{G:x2}{B:x2}";
}
