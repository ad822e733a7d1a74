using System.Globalization;
using System.Xml.Linq;

namespace Engine.Data.Tiled;

/// <summary>Attribute and path helpers shared by the Tiled readers; every failure names the element context and attribute.</summary>
internal static class TiledXml
{
    public static string? Text(XElement element, string name) => element.Attribute(name)?.Value;

    /// <summary>Tiled renamed "type" to "class" on some elements and back on others across versions, so both are accepted.</summary>
    public static string Class(XElement element)
    {
        var value = Text(element, "class");
        return string.IsNullOrEmpty(value) ? Text(element, "type") ?? "" : value;
    }

    public static int Int(XElement element, string name, string context)
    {
        var text = Text(element, name) ?? throw Missing(name, context);
        return ParseInt(text, name, context);
    }

    public static int Int(XElement element, string name, string context, int fallback)
    {
        var text = Text(element, name);
        return text is null ? fallback : ParseInt(text, name, context);
    }

    public static int PositiveInt(XElement element, string name, string context)
    {
        var value = Int(element, name, context);
        return value > 0 ? value : throw Bad(name, value.ToString(CultureInfo.InvariantCulture), "a positive integer", context);
    }

    public static int NonNegativeInt(XElement element, string name, string context, int fallback)
    {
        var value = Int(element, name, context, fallback);
        return value >= 0 ? value : throw Bad(name, value.ToString(CultureInfo.InvariantCulture), "a non-negative integer", context);
    }

    public static uint UInt(XElement element, string name, string context)
    {
        var text = Text(element, name) ?? throw Missing(name, context);
        return uint.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw Bad(name, text, "an unsigned integer", context);
    }

    public static float Float(XElement element, string name, string context, float fallback)
    {
        var text = Text(element, name);
        if (text is null)
        {
            return fallback;
        }

        return DataValues.TryNumber(text, out var value)
            ? value
            : throw Bad(name, text, "a number", context);
    }

    public static bool Flag(XElement element, string name, string context, bool fallback)
    {
        return Text(element, name) switch
        {
            null => fallback,
            "1" or "true" => true,
            "0" or "false" => false,
            var other => throw Bad(name, other, "0 or 1", context),
        };
    }

    public static TiledFormatException Missing(string name, string context) =>
        new($"{context}: attribute '{name}' is missing");

    public static TiledFormatException Bad(string name, string value, string expected, string context) =>
        new($"{context}: attribute '{name}' has value '{value}', expected {expected}");

    public static string TypeName(TiledPropertyType type) => type switch
    {
        TiledPropertyType.String => "string",
        TiledPropertyType.Int => "int",
        TiledPropertyType.Float => "float",
        TiledPropertyType.Bool => "bool",
        TiledPropertyType.Color => "color",
        TiledPropertyType.File => "file",
        TiledPropertyType.Object => "object",
        _ => "class",
    };

    /// <summary>Returns the directory part of a normalised path, or "" for a bare file name.</summary>
    public static string DirectoryOf(string path)
    {
        var slash = path.LastIndexOf('/');
        return slash switch
        {
            < 0 => "",
            0 => "/",
            _ => path[..slash],
        };
    }

    /// <summary>Resolves a path written in a file against that file's directory.</summary>
    public static string Combine(string directory, string relative)
    {
        relative = relative.Replace('\\', '/');
        if (relative.StartsWith('/') || Path.IsPathRooted(relative) || directory.Length == 0)
        {
            return Normalize(relative);
        }

        return Normalize(directory.EndsWith('/') ? directory + relative : directory + "/" + relative);
    }

    /// <summary>Uses forward slashes and folds "." and "name/.." segments, so a file reached two ways gets one name.</summary>
    public static string Normalize(string path)
    {
        path = path.Replace('\\', '/');
        var rooted = path.StartsWith('/');
        var parts = new List<string>();
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            if (part == ".")
            {
                continue;
            }

            if (part == ".." && parts.Count > 0 && parts[^1] != "..")
            {
                parts.RemoveAt(parts.Count - 1);
                continue;
            }

            if (part == ".." && rooted)
            {
                continue;
            }

            parts.Add(part);
        }

        var joined = string.Join('/', parts);
        return rooted ? "/" + joined : joined;
    }

    private static int ParseInt(string text, string name, string context) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw Bad(name, text, "an integer", context);
}
