using System.Numerics;
using YamlDotNet.RepresentationModel;

namespace Engine.Data;

/// <summary>
/// Reads YAML scene and template files into checked object descriptions. An object is a mapping with
/// name, tag, layer, active, position, rotation, scale, components, children, and optionally template
/// (a template path whose copy the other keys then override).
/// </summary>
internal sealed class YamlObjectReader
{
    private static readonly HashSet<string> ObjectKeys = new(StringComparer.Ordinal)
    {
        "name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "template",
    };

    private readonly Runtime _runtime;
    private readonly string _file;

    public YamlObjectReader(Runtime runtime, string file)
    {
        _runtime = runtime;
        _file = file;
    }

    public SceneDefinition ReadScene()
    {
        var root = LoadRoot();
        var name = Path.GetFileNameWithoutExtension(_file);
        if (TryGet(root, "name") is YamlScalarNode n && !string.IsNullOrEmpty(n.Value))
            name = n.Value;
        var def = new SceneDefinition(name, _file);
        foreach (var (k, _) in root.Children)
        {
            var key = ((YamlScalarNode)k).Value;
            if (key is not ("name" or "objects"))
                throw new SceneDataException(_file, null, null, $"unknown key '{key}' in a scene (expected name, objects)", (int)k.Start.Line);
        }
        if (TryGet(root, "objects") is { } objects)
        {
            if (objects is not YamlSequenceNode seq)
                throw new SceneDataException(_file, null, null, "'objects' must be a list", (int)objects.Start.Line);
            var reader = new ValueReader(_runtime, _file, inTemplate: false);
            foreach (var o in seq.Children)
                def.Objects.Add(ReadObject(o, null, 0, reader));
        }
        return def;
    }

    public ObjectDef ReadTemplate(Template template)
    {
        var root = LoadRoot();
        var reader = new ValueReader(_runtime, _file, inTemplate: true);
        return ReadObject(root, null, 0, reader);
    }

    private YamlMappingNode LoadRoot()
    {
        var text = _runtime.Content.ReadAllText(_file);
        var stream = YamlFile.Load(text, _file);
        if (stream.Documents.Count == 0 || stream.Documents[0].RootNode is not YamlMappingNode map)
            throw new SceneDataException(_file, null, null, "expected a mapping at the top of the file");
        return map;
    }

    private ObjectDef ReadObject(YamlNode node, string? parentPath, int depth, ValueReader values, ObjectDef? into = null)
    {
        if (node is not YamlMappingNode map)
            throw new SceneDataException(_file, parentPath, null, "an object must be a mapping", (int)node.Start.Line);
        var nameNode = TryGet(map, "name") as YamlScalarNode;
        ObjectDef def;
        if (into is not null)
        {
            def = into;
        }
        else if (TryGet(map, "template") is { } templateNode)
        {
            var templatePath = (templateNode as YamlScalarNode)?.Value
                ?? throw new SceneDataException(_file, parentPath, "template", "expected a template path", (int)templateNode.Start.Line);
            Template template;
            try
            {
                template = _runtime.Assets.Load<Template>(templatePath);
                def = template.Root.DeepCopy();
            }
            catch (SceneDataException e) when (e.File != _file)
            {
                throw new SceneDataException(_file, Join(parentPath, nameNode?.Value ?? templatePath), "template", $"template '{templatePath}': {e.Message}", (int)templateNode.Start.Line, e);
            }
        }
        else
        {
            def = new ObjectDef();
        }
        def.SourceFile = _file;
        def.Line = (int)map.Start.Line;
        if (nameNode is not null)
            def.Name = nameNode.Value ?? def.Name;
        var path = Join(parentPath, def.Name);

        foreach (var (keyNode, value) in map.Children)
        {
            var key = ((YamlScalarNode)keyNode).Value ?? "";
            var line = (int)keyNode.Start.Line;
            SceneDataException Error(string problem) => new(_file, path, key, problem, line);
            switch (key)
            {
                case "name":
                case "template":
                    break;
                case "tag":
                    def.Tag = (value as YamlScalarNode)?.Value ?? throw Error("expected a tag name");
                    break;
                case "layer":
                    var layer = ValueReader.Number(value, Error);
                    if (layer is < 0 or > 31 || layer != MathF.Floor(layer))
                        throw Error("a layer is a whole number from 0 to 31");
                    def.Layer = (int)layer;
                    break;
                case "active":
                    def.Active = (value as YamlScalarNode)?.Value switch
                    {
                        "true" => true,
                        "false" => false,
                        var other => throw Error($"expected true or false, got '{other}'"),
                    };
                    break;
                case "position":
                    var p = ValueReader.Numbers(value, 2, 3, Error);
                    def.Position = new Vector3(p[0], p[1], p.Length > 2 ? p[2] : 0f);
                    break;
                case "rotation":
                    def.Rotation = ValueReader.ReadRotation(value, Error);
                    break;
                case "scale":
                    if (value is YamlScalarNode)
                    {
                        var s = ValueReader.Number(value, Error);
                        def.Scale = new Vector3(s, s, 1f);
                    }
                    else
                    {
                        var s = ValueReader.Numbers(value, 2, 3, Error);
                        def.Scale = new Vector3(s[0], s[1], s.Length > 2 ? s[2] : 1f);
                    }
                    break;
                case "components":
                    if (value is not YamlSequenceNode comps)
                        throw Error("'components' must be a list");
                    foreach (var c in comps.Children)
                        ReadComponent(c, def, path, depth, values);
                    break;
                case "children":
                    if (value is not YamlSequenceNode children)
                        throw Error("'children' must be a list");
                    foreach (var c in children.Children)
                    {
                        var childName = c is YamlMappingNode cm && TryGet(cm, "name") is YamlScalarNode cn ? cn.Value : null;
                        var existing = childName is not null && TryGet((YamlMappingNode)c, "template") is null ? def.FindChild(childName) : null;
                        if (existing is not null)
                            ReadObject(c, path, depth + 1, values, existing);
                        else
                            def.Children.Add(ReadObject(c, path, depth + 1, values));
                    }
                    break;
                default:
                    throw Error($"unknown key '{key}' (expected one of {string.Join(", ", ObjectKeys)})");
            }
        }
        return def;
    }

    private void ReadComponent(YamlNode node, ObjectDef def, string path, int depth, ValueReader values)
    {
        string typeName;
        YamlNode? fields = null;
        switch (node)
        {
            case YamlScalarNode s:
                typeName = s.Value ?? "";
                break;
            case YamlMappingNode m when m.Children.Count == 1:
                var (k, v) = m.Children.First();
                typeName = ((YamlScalarNode)k).Value ?? "";
                fields = ValueReader.IsNull(v) ? null : v;
                break;
            default:
                throw new SceneDataException(_file, path, null, "a component is written 'TypeName' or 'TypeName: { field: value }'", (int)node.Start.Line);
        }
        var type = _runtime.ComponentTypes.Find(typeName)
            ?? throw new SceneDataException(_file, path, typeName, $"unknown component type '{typeName}'", (int)node.Start.Line);
        ComponentDef? component = null;
        foreach (var c in def.Components)
            if (c.Type == type)
            {
                component = c;
                break;
            }
        if (component is null)
        {
            component = new ComponentDef(type);
            def.Components.Add(component);
        }
        if (fields is null)
            return;
        if (fields is not YamlMappingNode fieldMap)
            throw new SceneDataException(_file, path, typeName, "component fields must be a mapping", (int)fields.Start.Line);
        var members = SceneDataMembers.Of(type);
        foreach (var (keyNode, value) in fieldMap.Children)
        {
            var key = ((YamlScalarNode)keyNode).Value ?? "";
            var field = typeName + "." + key;
            if (!members.TryGetValue(key, out var member))
                throw new SceneDataException(_file, path, field, $"{typeName} has no scene-data field '{key}'", (int)keyNode.Start.Line);
            component.Assign(new FieldAssignment(member, values.Read(value, SceneDataMembers.TypeOf(member), path, field, depth)));
        }
    }

    private static string Join(string? parent, string name) => parent is null ? name : parent + "/" + name;

    private static YamlNode? TryGet(YamlMappingNode map, string key) =>
        map.Children.TryGetValue(new YamlScalarNode(key), out var v) ? v : null;
}
