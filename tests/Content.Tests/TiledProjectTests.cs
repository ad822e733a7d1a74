using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.RegularExpressions;
using Engine;
using Engine.Data;
using Engine.Data.Tiled;

namespace Content.Tests;

/// <summary>
/// The Tiled project declares each template a map can place as an object class, with the fields a
/// designer sets on it. Everything here is worked out from the templates and the project, so adding a
/// template for maps means adding its class, and nothing else.
/// </summary>
public sealed partial class TiledProjectTests
{
    private const string Project = "glitchline.tiled-project";

    private static readonly ContentFolder Content = new(SourceContent.Root);

    private static IReadOnlyList<TiledClass> Classes() => TiledProjectTypes.Read(Content, Project);

    [Fact]
    public void The_project_declares_every_template_a_map_can_place_and_nothing_else()
    {
        var declared = Classes().Select(c => c.Name).ToHashSet();
        var placeable = PlaceableTemplates();

        Assert.True(declared.Count == Classes().Count, "a class is declared twice");
        var missing = placeable.Except(declared).Order().ToList();
        var stray = declared.Except(placeable).Order().ToList();
        Assert.True(missing.Count == 0, $"add a class to {Project} for: {string.Join(", ", missing)}");
        Assert.True(stray.Count == 0, $"{Project} declares what no map can place: {string.Join(", ", stray)}");
    }

    [Fact]
    public void The_object_types_file_for_Tiled_1_8_is_written_from_the_project()
    {
        var (path, xml) = TiledProjectTypes.Render(Content, Project)!.Value;
        var committed = Content.FullPath(path);
        Assert.True(File.Exists(committed), $"{path} is missing: run `glitchline --build-content`");
        Assert.True(File.ReadAllText(committed) == xml, $"{path} is older than {Project}: run `glitchline --build-content`");
        // Seen in the editor: with a comment before the root element Tiled 1.8 reads no object type at all.
        Assert.DoesNotContain("<!--", xml);
    }

    public static TheoryData<string> ClassNames()
    {
        var data = new TheoryData<string>();
        foreach (var c in Classes())
            data.Add(c.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(ClassNames))]
    public void Each_member_sets_a_field_of_its_template_and_its_default_is_the_templates_value(string className)
    {
        var declared = Classes().Single(c => c.Name == className);
        using var content = new TempContent(GameRun.Setup).Copy(SourceContent.Root, ".");
        using var host = content.Start();
        content.Write("levels/classes.tmx", Map(declared, Targets(host.Runtime, declared)));

        // The real importer reads the class's defaults as properties: a wrong name, a Tiled type the
        // field cannot take or a value it cannot read fails the load here.
        Assert.True(host.Runtime.SceneManager.LoadNow("levels/classes.tmx"), TestLog.Problems(host.Runtime));
        var plain = host.Runtime.FindObject("Plain")!;
        var set = host.Runtime.FindObject("Declared")!;

        foreach (var member in declared.Members)
        {
            if (member.Name == "scale")
            {
                Assert.Equal("string", member.Type);
                Assert.Equal(plain.Transform.LocalScale, set.Transform.LocalScale);
                continue;
            }
            var (a, field) = Field(plain, member.Name);
            var (b, _) = Field(set, member.Name);
            var type = TypeOf(field);
            Assert.True(Fits(member.Type, type), $"{className}: {member.Name} is a {type.Name}, which a Tiled {member.Type} does not fit");
            // Tiled shows no default for an object property but "none"; the template's own reference stands
            // until a designer picks another object.
            if (member.Type == "object")
                continue;
            var expected = Get(field, a);
            var actual = Get(field, b);
            Assert.True(Same(expected, actual, plain, set), $"{className}: {member.Name} defaults to {Show(actual)} in the project but is {Show(expected)} in the template");
        }
    }

    // Object members of both copies point at a copy of a class whose template has what the field wants, so a
    // field the template cannot do without is set; its value is not compared.
    private static string Map(TiledClass c, IReadOnlyDictionary<string, string> targets)
    {
        var properties = new StringBuilder();
        var references = new StringBuilder();
        var extra = new StringBuilder();
        var id = 3;
        foreach (var m in c.Members)
        {
            if (m.Type != "object")
            {
                properties.Append($"""<property name="{Xml(m.Name)}" type="{m.Type}" value="{Xml(m.Value)}"/>""");
                continue;
            }
            if (!targets.TryGetValue(m.Name, out var target))
                continue;
            extra.Append($"""<object id="{id}" name="Target{id}" type="{Xml(target)}" x="{id * 160}" y="600"><point/></object>""");
            references.Append($"""<property name="{Xml(m.Name)}" type="object" value="{id}"/>""");
            id++;
        }
        return $"""
            <?xml version="1.0" encoding="UTF-8"?>
            <map version="1.8" orientation="orthogonal" renderorder="right-down" width="80" height="40" tilewidth="16" tileheight="16" infinite="0" nextlayerid="2" nextobjectid="{id}">
             <objectgroup id="1" name="Objects">
              <object id="1" name="Plain" type="{Xml(c.Name)}" x="160" y="320"><properties>{references}</properties><point/></object>
              <object id="2" name="Declared" type="{Xml(c.Name)}" x="400" y="320"><properties>{properties}{references}</properties><point/></object>
              {extra}
             </objectgroup>
            </map>
            """;
    }

    // For each object member whose field wants a component: a class whose template carries that component.
    private static Dictionary<string, string> Targets(Runtime runtime, TiledClass c)
    {
        var targets = new Dictionary<string, string>();
        foreach (var m in c.Members.Where(m => m.Type == "object"))
        {
            var def = runtime.Assets.Load<Template>(c.Name).Root;
            var slash = m.Name.LastIndexOf('/');
            var dot = m.Name.IndexOf('.', slash + 1);
            var holder = slash < 0 ? def : m.Name[..slash].Split('/').Aggregate(def, (d, n) => d.FindChild(n)!);
            var componentType = holder.Components.First(x => x.Type.Name == m.Name[(slash + 1)..dot]).Type;
            var field = (MemberInfo?)componentType.GetField(m.Name[(dot + 1)..]) ?? componentType.GetProperty(m.Name[(dot + 1)..])!;
            var wanted = TypeOf(field);
            if (!typeof(Component).IsAssignableFrom(wanted))
                continue;
            var target = Classes().FirstOrDefault(other => runtime.Assets.Load<Template>(other.Name).Root.Components.Any(x => wanted.IsAssignableFrom(x.Type)))
                ?? throw new InvalidOperationException($"{c.Name}: no class of the project carries the {wanted.Name} that {m.Name} refers to");
            targets[m.Name] = target.Name;
        }
        return targets;
    }

    private static (Component Component, MemberInfo Field) Field(SceneObject root, string name)
    {
        var slash = name.LastIndexOf('/');
        var holder = slash < 0 ? root.Transform : root.Transform.Find(name[..slash]) ?? throw new InvalidOperationException($"{root.Name} has no child {name[..slash]}");
        var dot = name.IndexOf('.', slash + 1);
        var typeName = name[(slash + 1)..dot];
        var component = holder.SceneObject.Components.FirstOrDefault(c => c.GetType().Name == typeName)
            ?? throw new InvalidOperationException($"{name}: the template has no {typeName}");
        var fieldName = name[(dot + 1)..];
        const BindingFlags any = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance;
        MemberInfo? member = null;
        for (var t = component.GetType(); t is not null && member is null; t = t.BaseType)
            member = (MemberInfo?)t.GetField(fieldName, any) ?? t.GetProperty(fieldName, any);
        return (component, member ?? throw new InvalidOperationException($"{name}: {typeName} has no field {fieldName}"));
    }

    private static Type TypeOf(MemberInfo m) => m is FieldInfo f ? f.FieldType : ((PropertyInfo)m).PropertyType;

    private static object? Get(MemberInfo m, object target) => m is FieldInfo f ? f.GetValue(target) : ((PropertyInfo)m).GetValue(target);

    private static bool Fits(string tiledType, Type type) => tiledType switch
    {
        "float" => type == typeof(float) || type == typeof(double),
        "int" => type == typeof(int) || type == typeof(long) || type.IsEnum,
        "bool" => type == typeof(bool),
        "color" => type == typeof(Color),
        "object" => type == typeof(SceneObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type),
        "string" or "file" => true,
        _ => false,
    };

    // Values equal, lists item by item, and references to the same place below each object's root.
    private static bool Same(object? a, object? b, SceneObject rootA, SceneObject rootB)
    {
        if (a is null || b is null)
            return a is null && b is null;
        if (a is string || a is not IEnumerable)
        {
            if (Place(a, rootA) is { } pa)
                return pa == Place(b, rootB);
            if (a.GetType().IsClass && a.GetType() != typeof(string))
                return a.GetType().GetFields().All(f => Same(f.GetValue(a), f.GetValue(b), rootA, rootB));
            return a.Equals(b);
        }
        var la = ((IEnumerable)a).Cast<object?>().ToList();
        var lb = ((IEnumerable)b).Cast<object?>().ToList();
        return la.Count == lb.Count && la.Zip(lb).All(p => Same(p.First, p.Second, rootA, rootB));
    }

    private static string? Place(object value, SceneObject root)
    {
        var o = value switch { SceneObject s => s, Transform t => t.SceneObject, Component c => c.SceneObject, _ => null };
        if (o is null)
            return null;
        var path = new List<string>();
        for (var t = o.Transform; t is not null && t != root.Transform; t = t.Parent)
            path.Insert(0, t.SceneObject.Name);
        return (o.Transform.IsChildOf(root.Transform) ? "./" : "/") + string.Join("/", path) + (value is Component ? ":" + value.GetType().Name : "");
    }

    private static string Show(object? v) => v switch
    {
        null => "nothing",
        float f => f.ToString(CultureInfo.InvariantCulture),
        IEnumerable e and not string => "[" + string.Join(", ", e.Cast<object?>().Select(Show)) + "]",
        _ => v.ToString() ?? "",
    };

    private static string Xml(string s) => System.Security.SecurityElement.Escape(s) ?? "";

    /// <summary>
    /// Every template a map can place: all templates but the copies of the pools, the level templates that
    /// maps name, and the parts those and the listed scenes instance.
    /// </summary>
    private static HashSet<string> PlaceableTemplates()
    {
        var root = SourceContent.Root;
        var all = Directory.EnumerateFiles(Path.Combine(root, "templates"), "*.yaml", SearchOption.AllDirectories)
            .Select(f => Path.ChangeExtension(Path.GetRelativePath(root, f), null).Replace('\\', '/'))
            .ToHashSet();
        var support = new HashSet<string>();
        foreach (var file in Directory.EnumerateFiles(root, "*.yaml", SearchOption.AllDirectories))
            foreach (Match m in Prefab().Matches(File.ReadAllText(file)))
                support.Add(m.Groups[1].Value);
        var parts = new Queue<string>();
        foreach (var map in Directory.EnumerateFiles(root, "*.tmx", SearchOption.AllDirectories))
            foreach (Match m in LevelTemplate().Matches(File.ReadAllText(map)))
                parts.Enqueue(m.Groups[1].Value + ".yaml");
        foreach (var scene in SceneListFile.Read(Content, "scenes.yaml"))
            if (scene.EndsWith(".yaml", StringComparison.Ordinal))
                parts.Enqueue(scene);
        while (parts.TryDequeue(out var file))
        {
            if (file.StartsWith("templates/", StringComparison.Ordinal) && !support.Add(file[..^5]))
                continue;
            foreach (Match m in Instance().Matches(File.ReadAllText(Path.Combine(root, file))))
                parts.Enqueue(m.Groups[1].Value + ".yaml");
        }
        all.ExceptWith(support);
        return all;
    }

    // A template named by a field (a pool's prefab, a gun's muzzle flash, the story screens' error windows,
    // files and command windows, the settings' remap lines) is made at run time, not placed.
    [GeneratedRegex(@"\b(?:prefab|FireEffect|ErrorWindow|File|CommandBlock|Row):\s*""?(templates/[\w/]+)")]
    private static partial Regex Prefab();

    [GeneratedRegex(@"<property name=""template""[^>]*value=""(templates/[\w/]+)""")]
    private static partial Regex LevelTemplate();

    [GeneratedRegex(@"template:\s*""?(templates/[\w/]+)")]
    private static partial Regex Instance();
}
