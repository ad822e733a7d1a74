using System.Globalization;
using System.Security;
using System.Text;
using System.Text.Json;

namespace Engine.Data.Tiled;

/// <summary>
/// The object classes of a Tiled project file (".tiled-project" under the content folder). Tiled 1.9 and
/// later offer a project's classes as object types; Tiled 1.8 reads object types only from the file the
/// project names as its "objectTypesFile", so that file is written from the classes and kept in step.
/// </summary>
public static class TiledProjectTypes
{
    /// <summary>The project files directly under the content folder, as content paths, in a stable order.</summary>
    public static IReadOnlyList<string> Find(ContentFolder content)
    {
        var found = new List<string>();
        foreach (var file in Directory.EnumerateFiles(content.Root, "*.tiled-project", SearchOption.TopDirectoryOnly))
            found.Add(Path.GetRelativePath(content.Root, file).Replace('\\', '/'));
        found.Sort(StringComparer.Ordinal);
        return found;
    }

    /// <summary>Reads a project's classes; throws <see cref="SceneDataException"/> naming the file when it is not a project Tiled would read.</summary>
    public static IReadOnlyList<TiledClass> Read(ContentFolder content, string projectPath)
    {
        using var document = Parse(content, projectPath);
        var classes = new List<TiledClass>();
        if (!document.RootElement.TryGetProperty("propertyTypes", out var types) || types.ValueKind != JsonValueKind.Array)
            return classes;
        foreach (var type in types.EnumerateArray())
        {
            if (Text(type, "type") != "class")
                continue;
            var name = Text(type, "name") ?? throw Error(projectPath, "a class has no name");
            var members = new List<TiledClassMember>();
            if (type.TryGetProperty("members", out var list) && list.ValueKind == JsonValueKind.Array)
                foreach (var m in list.EnumerateArray())
                    members.Add(new TiledClassMember(
                        Text(m, "name") ?? throw Error(projectPath, $"a member of class '{name}' has no name"),
                        Text(m, "type") ?? "string",
                        m.TryGetProperty("value", out var v) ? ValueText(v) : ""));
            classes.Add(new TiledClass(name, Text(type, "color") ?? "#ffa0a0a4", members));
        }
        return classes;
    }

    /// <summary>The object types file a project names and the text it should hold for Tiled 1.8; null when the project names none.</summary>
    public static (string Path, string Xml)? Render(ContentFolder content, string projectPath)
    {
        string? file;
        using (var document = Parse(content, projectPath))
            file = Text(document.RootElement, "objectTypesFile");
        if (string.IsNullOrEmpty(file))
            return null;
        var folder = Path.GetDirectoryName(projectPath)!.Replace('\\', '/');
        var path = folder.Length == 0 ? file : folder + "/" + file;
        return (path, ObjectTypesXml(Read(content, projectPath)));
    }

    /// <summary>Rewrites every project's object types file whose text differs; returns the content paths it wrote.</summary>
    public static IReadOnlyList<string> Build(ContentFolder content)
    {
        var written = new List<string>();
        foreach (var project in Find(content))
        {
            if (Render(content, project) is not var (path, xml))
                continue;
            var full = content.FullPath(path);
            if (File.Exists(full) && File.ReadAllText(full) == xml)
                continue;
            File.WriteAllText(full, xml);
            written.Add(path);
        }
        return written;
    }

    /// <summary>Classes as a Tiled object types file (the XML form Tiled 1.8 reads).</summary>
    internal static string ObjectTypesXml(IReadOnlyList<TiledClass> classes)
    {
        // No comment may stand before the root element: Tiled 1.8 then reads no object type at all.
        var xml = new StringBuilder();
        xml.Append("<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n");
        xml.Append("<objecttypes>\n");
        foreach (var c in classes)
        {
            xml.Append($" <objecttype name=\"{Escape(c.Name)}\" color=\"{Escape(c.Color)}\">\n");
            foreach (var m in c.Members)
                xml.Append($"  <property name=\"{Escape(m.Name)}\" type=\"{Escape(m.Type)}\" default=\"{Escape(m.Value)}\"/>\n");
            xml.Append(" </objecttype>\n");
        }
        xml.Append("</objecttypes>\n");
        return xml.ToString();
    }

    private static JsonDocument Parse(ContentFolder content, string projectPath)
    {
        try
        {
            return JsonDocument.Parse(File.ReadAllText(content.FullPath(projectPath)), new JsonDocumentOptions { AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw Error(projectPath, $"not valid JSON: {e.Message}");
        }
    }

    private static string? Text(JsonElement e, string key) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    private static string ValueText(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => v.GetString()!,
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Number => v.GetDouble().ToString("R", CultureInfo.InvariantCulture),
        _ => v.GetRawText(),
    };

    private static string Escape(string s) => SecurityElement.Escape(s) ?? "";

    private static SceneDataException Error(string file, string problem) => new(file, null, null, problem);
}
