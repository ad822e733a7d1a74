using System.Globalization;
using System.Xml;
using System.Xml.Linq;

namespace Engine.Data.Tiled;

/// <summary>Attribute and path helpers shared by the Tiled readers; every failure names the file, the line, the element and the attribute.</summary>
internal static class TiledXml
{
    /// <summary>The line of an element or attribute read with line information, or 0.</summary>
    public static int LineOf(XObject? node) => node is IXmlLineInfo info && info.HasLineInfo() ? info.LineNumber : 0;

    public static string? Text(XElement element, string name) => element.Attribute(name)?.Value;

    /// <summary>Tiled renamed "type" to "class" on some elements and back on others across versions, so both are accepted.</summary>
    public static string Class(XElement element)
    {
        var value = Text(element, "class");
        return string.IsNullOrEmpty(value) ? Text(element, "type") ?? "" : value;
    }

    public static int Int(XElement element, string name, TiledSpot at) =>
        element.Attribute(name) is { } a ? ParseInt(a, at) : throw Missing(element, name, at);

    public static int Int(XElement element, string name, TiledSpot at, int fallback) =>
        element.Attribute(name) is { } a ? ParseInt(a, at) : fallback;

    /// <summary>A whole number from 1 to max.</summary>
    public static int PositiveInt(XElement element, string name, TiledSpot at, int max)
    {
        var value = Int(element, name, at);
        return value > 0 && value <= max ? value : throw Bad(element.Attribute(name)!, $"a whole number from 1 to {max}", at);
    }

    /// <summary>A whole number from 0 to max.</summary>
    public static int NonNegativeInt(XElement element, string name, TiledSpot at, int fallback, int max)
    {
        var value = Int(element, name, at, fallback);
        return value == fallback || (value >= 0 && value <= max) ? value : throw Bad(element.Attribute(name)!, $"a whole number from 0 to {max}", at);
    }

    public static uint UInt(XElement element, string name, TiledSpot at)
    {
        var attribute = element.Attribute(name) ?? throw Missing(element, name, at);
        return uint.TryParse(attribute.Value, NumberStyles.None, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw Bad(attribute, "an unsigned integer", at);
    }

    public static float Float(XElement element, string name, TiledSpot at, float fallback)
    {
        var attribute = element.Attribute(name);
        if (attribute is null)
            return fallback;
        return DataValues.TryNumber(attribute.Value, out var value) ? value : throw Bad(attribute, "a number", at);
    }

    public static bool Flag(XElement element, string name, TiledSpot at, bool fallback) =>
        element.Attribute(name) is not { } attribute
            ? fallback
            : attribute.Value switch
            {
                "1" or "true" => true,
                "0" or "false" => false,
                _ => throw Bad(attribute, "0 or 1", at),
            };

    public static TiledFormatException Missing(XElement element, string name, TiledSpot at) =>
        at.Fail(element, $"attribute '{name}' is missing");

    public static TiledFormatException Bad(XAttribute attribute, string expected, TiledSpot at) =>
        at.Fail(attribute, $"attribute '{attribute.Name.LocalName}' has value '{attribute.Value}', expected {expected}");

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

    private static int ParseInt(XAttribute attribute, TiledSpot at) =>
        int.TryParse(attribute.Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw Bad(attribute, "an integer", at);
}
