/*
 * Loads YAML scenes and templates into a headless runtime and checks the objects that come out, or
 * the error that is reported. A test writes its content into a temporary folder, starts a host
 * over it and asks the runtime for objects by name; failure tests put the broken scene second, so
 * that the host can start on a good one. Starting a host sets the static Runtime.Current, and the
 * shared xUnit collection keeps these tests from running in parallel with others of that
 * collection. Hosts end with the test method, while folders wait for Dispose, so the files outlive
 * the runtime that reads them.
 */
using System.Numerics;
using Engine.Data;

namespace Engine.Tests.Core;

[Collection("Runtime")]
public sealed class SceneDataTests : IDisposable
{
    private readonly List<TempContent> _folders = new();

    public void Dispose()
    {
        foreach (var f in _folders)
            f.Dispose();
    }

    /// <summary>
    /// Builds the folder, with the given scene at build index 0, and starts it. The extra files
    /// must be written before Start, because the first scene may already refer to them, and the
    /// folder is registered before Start so that it is removed even if starting fails.
    /// </summary>
    private Engine.Hosting.HeadlessHost Load(string scene, params (string, string)[] extra)
    {
        var content = EngineContent.WithScenes(scene);
        foreach (var (path, text) in extra)
            content.Write(path, text);
        _folders.Add(content);
        return content.Start();
    }

    private const string Crate = """
        name: Crate
        tag: Box
        layer: 9
        components:
          - Probe
          - Holder: { Number: 1, Target: "@Lid", Other: "@:Probe" }
        children:
          - name: Lid
            position: [0, 1]
        """;

    [Fact]
    public void Fields_of_every_kind_are_bound()
    {
        // Gives Holder one value of each kind. A reference starting with "@/" is looked up from
        // the scene's roots, one without the slash from the object that holds it, and a ":Probe"
        // ending picks a component instead of the object.
        using var host = Load("""
            name: Fields
            objects:
              - name: Root
                position: [1, 2]
                components:
                  - Holder:
                      Number: 7
                      Speed: 2.25
                      Text: hello
                      Flag: true
                      Point: [3, -4]
                      Tint: "#ff000080"
                      Values: [1, 2.5]
                      Entries: [{ Name: a, Count: 2 }, { Name: b }]
                      Target: "@Child"
                      Place: "@/Other/Deep"
                      Other: "@/Other:Probe"
                      Spawn: templates/crate
                      _hidden: 5
                children:
                  - name: Child
              - name: Other
                components: [Probe]
                children:
                  - name: Deep
            """, ("templates/crate.yaml", Crate));
        var runtime = host.Runtime;
        var h = runtime.FindObject("Root")!.GetComponent<Holder>()!;
        Assert.Equal(7, h.Number);
        Assert.Equal(2.25f, h.Speed);
        Assert.Equal("hello", h.Text);
        Assert.True(h.Flag);
        Assert.Equal(new Vector2(3, -4), h.Point);
        // Scene colours carry alpha last: the final 80 of "#ff000080" is hexadecimal for 128,
        // hence 128 / 255.
        Assert.Equal(128f / 255f, h.Tint.A, 3);
        Assert.Equal(new[] { 1f, 2.5f }, h.Values);
        Assert.Equal(2, h.Entries.Length);
        // The second entry sets no Count, so the number stays at its default of 0.
        Assert.Equal(("b", 0), (h.Entries[1].Name, h.Entries[1].Count));
        Assert.Equal("Child", h.Target!.Name);
        Assert.Equal("Deep", h.Place!.SceneObject.Name);
        Assert.Same(runtime.FindObject("Other")!.GetComponent<Probe>(), h.Other);
        Assert.Equal(5, h.Hidden);
        // A position of two numbers leaves z at 0.
        Assert.Equal(new Vector3(1, 2, 0), runtime.FindObject("Root")!.Transform.Position);

        // The position passed here becomes that of the copy's root, and children keep their local
        // offsets: Lid at (0, 1) under a root at (5, 0) ends at (5, 1, 0).
        var copy = runtime.Instantiate(h.Spawn!, new Vector3(5, 0, 0), System.Numerics.Quaternion.Identity);
        Assert.Equal(("Box", 9), (copy.Tag, copy.Layer));
        var inner = copy.GetComponent<Holder>()!;
        Assert.Same(copy.Transform.Find("Lid")!.SceneObject, inner.Target);
        Assert.Same(copy.GetComponent<Probe>(), inner.Other);
        Assert.Equal(new Vector3(5, 1, 0), inner.Target!.Transform.Position);
    }

    [Fact]
    public void Template_instance_overrides_fields_and_children()
    {
        // An instance merges with its template instead of replacing it. Number goes from 1 to 9
        // while Other, which the instance doesn't mention, keeps the template's reference. A child
        // entry is matched by name, so Lid is moved and no second Lid is added.
        using var host = Load("""
            name: Inst
            objects:
              - template: templates/crate
                name: BigCrate
                position: [2, 0]
                components:
                  - Holder: { Number: 9 }
                children:
                  - name: Lid
                    position: [0, 3]
            """, ("templates/crate.yaml", Crate));
        var crate = host.Runtime.FindObject("BigCrate")!;
        var h = crate.GetComponent<Holder>()!;
        Assert.Equal(9, h.Number);
        Assert.Same(crate.GetComponent<Probe>(), h.Other);
        // Target still leads to the moved Lid: root (2, 0) plus the overridden local (0, 3) gives
        // (2, 3).
        Assert.Equal(new Vector3(2, 3, 0), h.Target!.Transform.Position);
        Assert.Single(crate.Transform.Children);
    }

    [Fact]
    public void Copy_of_a_live_object_remaps_references_inside_the_copy()
    {
        // Holder has one reference into its own tree and one out of it. Copying must redirect the
        // first to the copy's own Child and leave the second on the same Outside, or the copy
        // would act on the original's parts.
        using var host = Load("""
            name: Live
            objects:
              - name: Root
                components:
                  - Holder: { Target: "@Child", Place: "@/Outside" }
                children:
                  - name: Child
              - name: Outside
            """);
        var runtime = host.Runtime;
        var original = runtime.FindObject("Root")!;
        var copy = runtime.Instantiate(original);
        var h = copy.GetComponent<Holder>()!;
        Assert.Same(copy.Transform.Find("Child")!.SceneObject, h.Target);
        Assert.Same(runtime.FindObject("Outside")!.Transform, h.Place);
    }

    /// <summary>
    /// Each row is one line placed under the object Thing, with the field and part of the problem
    /// the message must contain. 1e400 is beyond a double and 1e39 fits a double but not a float
    /// (about 3.4e38 at most); both must be reported as out of range instead of turning into
    /// infinity. A written .nan or .inf is refused as not being a number.
    /// </summary>
    [Theory]
    [InlineData("components: [Nope]", "Nope", "unknown component type")]
    [InlineData("components: [{ Holder: { Missing: 1 } }]", "Missing", "")]
    [InlineData("components: [{ Holder: { NotData: 1 } }]", "NotData", "")]
    [InlineData("components: [{ Holder: { Number: abc } }]", "Number", "")]
    [InlineData("components: [{ Holder: { Flag: maybe } }]", "Flag", "")]
    [InlineData("components: [{ Holder: { Spawn: templates/none } }]", "Spawn", "")]
    [InlineData("colour: red", "colour", "unknown key")]
    [InlineData("components: [{ Holder: { Speed: 1e400 } }]", "Holder.Speed", "out of range")]
    [InlineData("components: [{ Holder: { Speed: -1e39 } }]", "Holder.Speed", "out of range")]
    [InlineData("components: [{ Holder: { Speed: .nan } }]", "Holder.Speed", "expected a number")]
    [InlineData("components: [{ Holder: { Point: [1, 1e39] } }]", "Holder.Point", "out of range")]
    [InlineData("position: [0, 1e400]", "position", "out of range")]
    [InlineData("scale: .inf", "scale", "expected a number")]
    public void A_broken_scene_fails_with_file_object_and_field(string line, string field, string problem)
    {
        // The broken scene is at index 1, so the host starts on the good one and the fault shows
        // when definition 1 is read.
        var content = EngineContent.WithScenes("name: Good\n", $"name: Bad\nobjects:\n  - name: Thing\n    {line}\n");
        _folders.Add(content);
        using var host = content.Start();
        var e = Assert.Throws<SceneDataException>(() => host.Runtime.SceneManager.GetDefinition(1));
        Assert.Equal("scenes/s1.yaml", e.File);
        Assert.Contains("Thing", e.Message);
        Assert.Contains(field, e.Message);
        Assert.Contains(problem, e.Message);
        Assert.True(e.Line > 0);

        // The same fault through the normal route: LoadScene files a request that the next Step
        // carries out. There the error goes to the log instead of being thrown, and scene 0 stays
        // active.
        host.Runtime.SceneManager.LoadScene(1);
        host.Step();
        Assert.Equal(0, host.Runtime.SceneManager.ActiveScene!.BuildIndex);
        Assert.True(host.Runtime.Log.Contains(LogLevel.Error, "scenes/s1.yaml"));
    }

    [Theory]
    [InlineData("components: [Needy]", "Needy.Target", 4)]
    [InlineData("components: [{ Needy: { Target: null } }]", "Needy.Target", 4)]
    [InlineData("components:\n      - Needy: { Target: \"@/Thing\", Labels: [{ Size: 2 }] }", "Needy.Labels[0]", 5)]
    [InlineData("components:\n      - Needy: { Target: \"@/Thing\", Labels: [{ Name: null }] }", "Needy.Labels[0].Name", 5)]
    public void A_required_field_left_unset_fails_the_load_before_the_scene_is_left(string line, string field, int fileLine)
    {
        var content = EngineContent.WithScenes("name: Good\nobjects:\n  - name: Stays\n", $"name: Bad\nobjects:\n  - name: Thing\n    {line}\n");
        _folders.Add(content);
        using var host = content.Start();
        // LoadNow answers false here instead of throwing. The object Stays, looked up at the end,
        // shows that the required fields were checked before the old scene was taken down.
        Assert.False(host.Runtime.SceneManager.LoadNow(1));
        var error = Assert.Single(host.Runtime.Log.Entries, e => e.Level == LogLevel.Error).Message;
        Assert.True(error.Contains($"scenes/s1.yaml:{fileLine}: object 'Thing', field '{field}'"), error);
        Assert.NotNull(host.Runtime.FindObject("Stays"));
    }

    [Fact]
    public void A_template_may_leave_a_required_field_to_its_instance_but_not_to_a_copy_made_at_run_time()
    {
        const string lamp = "name: Lamp\ncomponents: [Needy]\nchildren:\n  - name: Bulb\n";
        using var host = Load("""
            name: Room
            objects:
              - template: templates/lamp
                components:
                  - Needy: { Target: "@Bulb" }
            """, ("templates/lamp.yaml", lamp));
        Assert.True(host.Runtime.FindObject("Lamp")!.GetComponent<Needy>()!.Armed);
        var e = Assert.Throws<SceneDataException>(() => host.Runtime.Instantiate(host.Runtime.Assets.Load<Template>("templates/lamp")));
        Assert.Equal(("templates/lamp.yaml", "Needy.Target", 2), (e.File, e.Field, e.Line));
    }

    [Theory]
    [InlineData("Target: \"@Ghost\"", "Holder.Target")]
    [InlineData("Other: \"@:Probe\"", "Holder.Other")]
    public void A_reference_that_resolves_to_nothing_is_logged_with_file_object_and_field(string field, string name)
    {
        // Thing has neither a child Ghost nor a Probe, so each reference is well formed but finds
        // nothing. The doubled braces are how an interpolated string writes single ones.
        var content = EngineContent.WithScenes("name: Good\n", $"name: Bad\nobjects:\n  - name: Thing\n    components: [{{ Holder: {{ {field} }} }}]\n");
        _folders.Add(content);
        using var host = content.Start();
        host.Runtime.SceneManager.LoadScene(1);
        host.Step();
        var error = Assert.Single(host.Runtime.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("scenes/s1.yaml", error.Message);
        Assert.Contains("'Thing'", error.Message);
        Assert.Contains(name, error.Message);
    }

    [Theory]
    [InlineData("scenes: [scenes/s0.yaml]\nscene: [scenes/s1.yaml]\n", "scene", 2)]
    [InlineData("scenes:\n  - scenes/s0.yaml\n  - scenes/none.yaml\n", "scenes[1]", 3)]
    [InlineData("scenes:\n  - [scenes/s0.yaml]\n", "scenes[0]", 2)]
    [InlineData("scenes:\n  - scenes/s0.yaml\n  - /etc/passwd\n", "scenes[1]", 3)]
    public void A_broken_scene_list_names_its_line_and_field(string list, string field, int line)
    {
        // The list under test takes the place of the one WithScenes made and is read directly,
        // without starting a host.
        using var content = EngineContent.WithScenes("name: First\n").Write("scenes.yaml", list);
        var e = Assert.Throws<SceneDataException>(() => SceneListFile.Read(new ContentFolder(content.Root), "scenes.yaml"));
        Assert.Equal(("scenes.yaml", line, field), (e.File, e.Line, e.Field));
    }

    [Fact]
    public void A_scene_file_outside_the_list_loads_by_path()
    {
        using var host = Load("name: First\n", ("scenes/extra/room.yaml", "name: Room\nobjects:\n  - name: X\n"));
        // The path is given without its extension. A scene that is not in the list has no place in
        // the build order, which its index of -1 shows.
        Assert.True(host.Runtime.SceneManager.LoadNow("scenes/extra/room"));
        Assert.Equal(("Room", -1), (host.Runtime.SceneManager.ActiveScene!.Name, host.Runtime.SceneManager.ActiveScene.BuildIndex));
        Assert.NotNull(host.Runtime.FindObject("X"));
    }

    [Fact]
    public void Content_paths_cannot_leave_the_content_folder()
    {
        using var host = Load("name: First\n");
        // The path climbs two levels up from the content root. ThrowsAny accepts whatever
        // exception type is raised, so the test depends on the refusal and not on its kind.
        Assert.ThrowsAny<Exception>(() => host.Runtime.Content.ReadAllText("../../etc/passwd"));
    }
}
