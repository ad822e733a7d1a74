/*
 * Turns the node tree that YamlFile builds from one file into a SceneDefinition or a tree of
 * ObjectDef. ReadScene and ReadTemplate both start at LoadRoot and pass object mappings to
 * ReadObject, which calls itself for children and ReadComponent for components. Definitions are
 * filled in place, so the keys of a mapping are laid over whatever a template copy or an already
 * present child holds. Bad input ends the read with a SceneDataException carrying the file and,
 * where known, the object path, field and line.
 */
using System.Numerics;

namespace Engine.Data;

/// <summary>
/// Reads YAML scene and template files into checked object descriptions. An object is a mapping with
/// name, tag, layer, active, position, rotation, scale, components, children, and optionally template
/// (a template path whose copy the other keys then override).
/// </summary>
internal sealed class YamlObjectReader
{
    /// <summary>
    /// Only the unknown-key message reads this set; the switch in ReadObject decides what is
    /// accepted. A new key needs both a case there and an entry here.
    /// </summary>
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

    /// <summary>
    /// A missing or null 'objects' gives a scene without objects, while a value that is not a list
    /// is refused.
    /// </summary>
    public SceneDefinition ReadScene()
    {
        var root = LoadRoot();
        var name = Path.GetFileNameWithoutExtension(_file);
        // An empty name leaves the file's own, so "levels/cave.yaml" becomes "cave".
        if (root.Get("name") is { IsScalar: true, Value.Length: > 0 } n)
            name = n.Value;
        var def = new SceneDefinition(name, _file);
        foreach (var (k, _) in root.Entries)
        {
            if (k.Value is not ("name" or "objects"))
                throw new SceneDataException(_file, null, null, $"unknown key '{DataValues.Shown(k.Value)}' in a scene (expected name, objects)", k.Line);
        }
        if (root.Get("objects") is { } objects && !objects.IsNull)
        {
            if (!objects.IsSequence)
                throw new SceneDataException(_file, null, null, "'objects' must be a list", objects.Line);
            var reader = new ValueReader(_runtime.Assets, _file, inTemplate: false);
            foreach (var o in objects.Items)
                def.Objects.Add(ReadObject(o, null, 0, reader));
        }
        return def;
    }

    /// <summary>
    /// The whole file is one object here, with no 'objects' list around it, so its root may itself
    /// name a template.
    /// </summary>
    public ObjectDef ReadTemplate()
    {
        var root = LoadRoot();
        var reader = new ValueReader(_runtime.Assets, _file, inTemplate: true);
        return ReadObject(root, null, 0, reader);
    }

    private DataNode LoadRoot()
    {
        var text = _runtime.Content.ReadAllText(_file);
        var root = YamlFile.Load(text, _file);
        if (root is not { IsMapping: true })
            throw new SceneDataException(_file, null, null, "expected a mapping at the top of the file", root?.Line ?? 0);
        return root;
    }

    /// <summary>
    /// Returns the definition it filled: 'into' when given, else a template's copy or a new one.
    /// parentPath is null for a top object, and depth grows by one per level of children.
    /// </summary>
    private ObjectDef ReadObject(DataNode map, string? parentPath, int depth, ValueReader values, ObjectDef? into = null)
    {
        if (!map.IsMapping)
            throw new SceneDataException(_file, parentPath, null, "an object must be a mapping", map.Line);
        var nameNode = map.Get("name") is { IsScalar: true } nn ? nn : null;
        ObjectDef def;
        if (into is not null)
        {
            def = into;
        }
        else if (map.Get("template") is { } templateNode)
        {
            var templatePath = templateNode is { IsScalar: true, IsNull: false }
                ? templateNode.Value
                : throw new SceneDataException(_file, parentPath, "template", "expected a template path", templateNode.Line);
            Template template;
            try
            {
                template = _runtime.Assets.Load<Template>(templatePath);
                // The copy keeps the overrides below out of template.Root.
                def = template.Root.DeepCopy();
            }
            catch (SceneDataException e) when (e.File != _file)
            {
                // A fault inside the template file is reported again at the place that uses it,
                // with the first one as its cause. The filter lets a fault that already names this
                // file through unchanged. Without a name key, the template path stands in for the
                // object's name.
                throw new SceneDataException(_file, Join(parentPath, nameNode?.Value ?? templatePath), "template", $"template '{templatePath}': {e.Message}", templateNode.Line, e);
            }
        }
        else
        {
            def = new ObjectDef();
        }
        // On a template's copy these now point to the mapping that uses the template.
        def.SourceFile = _file;
        def.Line = map.Line;
        if (nameNode is not null)
            def.Name = nameNode.Value;
        // Built after the name is settled, so an object without a name key is reported under its
        // template's name.
        var path = Join(parentPath, def.Name);

        foreach (var (keyNode, value) in map.Entries)
        {
            var key = keyNode.Value;
            var spot = new DataSpot(_file, path, key);
            switch (key)
            {
                // Both were read before the loop, because def and path depend on them.
                case "name":
                case "template":
                    break;
                case "tag":
                    def.Tag = value is { IsScalar: true, IsNull: false } ? value.Value : throw spot.Error(value, "expected a tag name");
                    break;
                case "layer":
                    var layer = ValueReader.Number(value, spot);
                    // The Floor test refuses fractions such as 3.5, and also NaN, which passes the
                    // range test but never equals itself.
                    if (layer is < 0 or > 31 || layer != MathF.Floor(layer))
                        throw spot.Error(value, "a layer is a whole number from 0 to 31");
                    def.Layer = (int)layer;
                    break;
                case "active":
                    def.Active = ValueReader.Bool(value, spot);
                    break;
                case "position":
                    var p = ValueReader.Numbers(value, 2, 3, spot);
                    // Two numbers set z to 0, even over a template's z: [4, 2] gives (4, 2, 0).
                    def.Position = new Vector3(p[0], p[1], p.Length > 2 ? p[2] : 0f);
                    break;
                case "rotation":
                    def.Rotation = ValueReader.Rotation(value, spot);
                    break;
                case "scale":
                    if (value.IsScalar)
                    {
                        var s = ValueReader.Number(value, spot);
                        // A single number scales x and y only: 2 gives (2, 2, 1).
                        def.Scale = new Vector3(s, s, 1f);
                    }
                    else
                    {
                        var s = ValueReader.Numbers(value, 2, 3, spot);
                        def.Scale = new Vector3(s[0], s[1], s.Length > 2 ? s[2] : 1f);
                    }
                    break;
                case "components":
                    // An empty 'components:' keeps the components a template brought.
                    if (value.IsNull)
                        break;
                    if (!value.IsSequence)
                        throw spot.Error(value, "'components' must be a list");
                    foreach (var c in value.Items)
                        ReadComponent(c, def, path, depth, values);
                    break;
                case "children":
                    if (value.IsNull)
                        break;
                    if (!value.IsSequence)
                        throw spot.Error(value, "'children' must be a list");
                    foreach (var c in value.Items)
                    {
                        var childName = c.Get("name") is { IsScalar: true } cn ? cn.Value : null;
                        // A child with the name of an existing one and no template of its own
                        // changes that child: 'name: Gun' with a position moves the template's Gun
                        // and leaves its other settings. Otherwise a new child is added.
                        var existing = childName is not null && c.Get("template") is null ? def.FindChild(childName) : null;
                        if (existing is not null)
                            ReadObject(c, path, depth + 1, values, existing);
                        else
                            def.Children.Add(ReadObject(c, path, depth + 1, values));
                    }
                    break;
                default:
                    throw spot.Error(keyNode, $"unknown key '{DataValues.Shown(key)}' (expected one of {string.Join(", ", ObjectKeys)})");
            }
        }
        return def;
    }

    private void ReadComponent(DataNode node, ObjectDef def, string path, int depth, ValueReader values)
    {
        string typeName;
        DataNode? fields = null;
        if (node.IsScalar)
        {
            typeName = node.Value;
        }
        else if (node.IsMapping && node.Entries.Count == 1)
        {
            var (k, v) = node.Entries[0];
            typeName = k.Value;
            // "Type:" with nothing after it means the same as plain "Type".
            fields = v.IsNull ? null : v;
        }
        else
        {
            throw new SceneDataException(_file, path, null, "a component is written 'TypeName' or 'TypeName: { field: value }'", node.Line);
        }
        var type = _runtime.ComponentTypes.Find(typeName)
            ?? throw new SceneDataException(_file, path, typeName, $"unknown component type '{DataValues.Shown(typeName)}'", node.Line);
        // Matched by type, so an entry alters the component a template brought, or one listed
        // earlier, instead of adding a second.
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
        component.Line = node.Line;
        if (fields is null)
            return;
        if (!fields.IsMapping)
            throw new SceneDataException(_file, path, typeName, "component fields must be a mapping", fields.Line);
        var members = SceneDataMembers.Of(type);
        foreach (var (keyNode, value) in fields.Entries)
        {
            var key = keyNode.Value;
            // Used only to name the place in errors, as "Type.key".
            var field = typeName + "." + key;
            if (!members.TryGetValue(key, out var member))
                throw new SceneDataException(_file, path, field, $"{typeName} has no scene-data field '{DataValues.Shown(key)}'", keyNode.Line);
            component.Assign(new FieldAssignment(member, values.Read(value, member, path, field, depth), value.Line));
        }
    }

    /// <summary>
    /// "Level" and "Gun" give "Level/Gun"; a null parent gives just "Gun".
    /// </summary>
    private static string Join(string? parent, string name) => parent is null ? name : parent + "/" + name;
}
