/*
 * Runs small scenes of Probe components in a headless host and checks at which point of a frame
 * callbacks, routines, delayed calls, destruction and scene loads take effect. A test starts a
 * host from the temporary content, acts on its runtime, steps frames and then reads Probe.Journal,
 * the runtime's objects or its log. The journal is static and outlives a test, so the constructor
 * clears it, and tests clear it again where entries from starting up would get in the way.
 */
using Engine.Routines;

namespace Engine.Tests.Core;

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other. RoutineTests is in the
/// same one, so the two cannot mix their entries in the static journal.
/// </summary>
[Collection("Runtime")]
public sealed class LifecycleTests : IDisposable
{
    private const string TwoObjects = """
        name: Two
        objects:
          - name: A
            components: [Probe]
          - name: B
            components: [Probe]
        """;

    /// <summary>
    /// The order gives the build indexes: 0 is the scene with A and B, which a host starts in, and
    /// 1 is the scene with C.
    /// </summary>
    private readonly TempContent _content = EngineContent.WithScenes(TwoObjects, "name: Other\nobjects:\n  - name: C\n    components: [Probe]\n");

    public LifecycleTests() => Probe.Journal.Clear();

    public void Dispose() => _content.Dispose();

    [Fact]
    public void A_frame_runs_callbacks_routines_and_module_phases_in_the_documented_order()
    {
        using var host = _content.Start();
        var runtime = host.Runtime;
        // Start has already made scene 0. Each object is created and enabled before the next one
        // is made, and OnStart is still to come.
        Assert.Equal(new[] { "A.OnCreate", "A.OnEnable", "B.OnCreate", "B.OnEnable" }, Probe.Journal);
        foreach (var phase in new[] { FramePhase.Devices, FramePhase.Simulate, FramePhase.Draw, FramePhase.FrameEnd })
            runtime.OnPhase(phase, () => Probe.Journal.Add(phase.ToString()));
        var a = runtime.FindObject("A")!.GetComponent<Probe>()!;
        var b = runtime.FindObject("B")!.GetComponent<Probe>()!;
        // A routine runs to its first yield inside StartRoutine, so both step0 entries are written
        // here and removed by the Clear below. Only what happens after the waits is left to
        // compare.
        a.StartRoutine(a.Waits(new WaitForPhysicsStep(), 1));
        b.StartRoutine(b.Waits(null, 1));
        a.StartRoutine(a.WaitEndOfFrame());
        a.Invoke(nameof(Probe.Ping), 0f);
        // Both requests wait for the end of the frame. B therefore still gets its Update and
        // LateUpdate, is then destroyed on its own, and only after that does the scene change
        // destroy A and create C.
        runtime.Destroy(b.SceneObject);
        runtime.SceneManager.LoadScene(1);
        Probe.Journal.Clear();

        // 0.05 s of real time at time scale 1 holds two physics steps of 0.02 s.
        host.FrameStep = 0.05f;
        host.Step();
        // A's routine waits for a physics step and resumes after the first Simulate, between the
        // two steps. The null wait and the call with 0 s delay come after Update. Ping shows 0.05
        // because game time has already moved on by this frame, while done shows 0 because
        // FrameCount counts finished frames.
        Assert.Equal(new[]
        {
            "Devices",
            "A.OnStart", "B.OnStart",
            "A.PhysicsStep", "B.PhysicsStep", "Simulate", "A.done@0",
            "A.PhysicsStep", "B.PhysicsStep", "Simulate",
            "A.Update", "B.Update",
            "B.done@0", "A.Ping@0.05",
            "A.LateUpdate", "B.LateUpdate",
            "Draw", "endOfFrame",
            "B.OnDisable", "B.OnDestroy",
            "A.OnDisable", "A.OnDestroy", "C.OnCreate", "C.OnEnable",
            "FrameEnd",
        }, Probe.Journal);
    }

    [Theory]
    [InlineData("OnCreate", "Thrower.OnCreate on 'Holder/Thrower' failed")]
    [InlineData("OnStart", "Thrower.OnStart on 'Holder/Thrower' failed")]
    [InlineData("PhysicsStep", "Thrower.PhysicsStep on 'Holder/Thrower' failed")]
    [InlineData("LateUpdate", "Thrower.LateUpdate on 'Holder/Thrower' failed")]
    [InlineData("OnZoneEnter", "Thrower.OnZoneEnter on 'Holder/Thrower' failed")]
    [InlineData("OnContactExit", "Thrower.OnContactExit on 'Holder/Thrower' failed")]
    [InlineData("Fails", "Routine Thrower.Fails on 'Holder/Thrower' stopped")]
    [InlineData("Explode", "Delayed call Thrower.Explode on 'Holder/Thrower' failed")]
    public void A_failing_callback_logs_its_real_name_the_objects_path_and_the_whole_exception(string failIn, string expected)
    {
        using var host = _content.Start();
        var runtime = host.Runtime;
        var holder = runtime.CreateObject("Holder");
        var o = runtime.CreateObject("Thrower", holder.Transform);
        // The object is inactive while the component is added, so that OnCreate is held back until
        // FailIn is set. Otherwise the OnCreate case would have nothing to fail on.
        o.SetActive(false);
        var thrower = o.AddComponent<Thrower>();
        thrower.FailIn = failIn;
        o.SetActive(true);
        // The cases from here on need a trigger of their own, while the others are reached by
        // activating the object and running frames. Zone and contact events are dispatched by
        // hand, so no colliders have to meet.
        if (failIn == "Fails")
            thrower.StartRoutine(thrower.Fails());
        if (failIn == "Explode")
            thrower.Invoke(nameof(Thrower.Explode), 0f);
        if (failIn == "OnZoneEnter")
            runtime.DispatchZone(o, runtime.CreateObject("Visitor").AddComponent<Engine.Physics.BoxCollider>(), Engine.Physics.ContactPhase.Enter);
        if (failIn == "OnContactExit")
        {
            var own = o.AddComponent<Engine.Physics.BoxCollider>();
            var other = runtime.CreateObject("Visitor").AddComponent<Engine.Physics.BoxCollider>();
            runtime.DispatchContact(o, new Engine.Physics.Collision(own, other, default, default, default), Engine.Physics.ContactPhase.Exit);
        }
        // A frame as long as one physics step of 0.02 s, so that the PhysicsStep case is reached
        // within the two frames.
        host.FrameStep = 0.02f;
        host.RunFrames(2);

        var entry = runtime.Log.Entries.First(e => e.Level == LogLevel.Error).Message;
        // The entry must carry the exception's type and message, and below that a stack line from
        // Thrower, so logging the message alone would not pass.
        Assert.StartsWith(expected + ": System.InvalidOperationException: boom in " + failIn, entry);
        Assert.Contains("at Engine.Tests.Core.Thrower.", entry);
    }

    [Fact]
    public void Components_without_a_physics_step_also_start_before_the_first_physics_step()
    {
        using var host = _content.Start();
        // Marker is made after A and B. Its OnStart can come before A.PhysicsStep only if pending
        // starts run as a pass of their own, ahead of the physics steps.
        host.Runtime.CreateObject("Marker").AddComponent<StartOnly>();
        Probe.Journal.Clear();
        host.FrameStep = 0.02f;
        host.Step();
        Assert.True(Probe.Journal.IndexOf("Marker.OnStart") < Probe.Journal.IndexOf("A.PhysicsStep"), string.Join(", ", Probe.Journal));
    }

    [Fact]
    public void Inactive_parent_hides_its_children_and_disables_them()
    {
        using var host = _content.Start();
        var runtime = host.Runtime;
        var parent = runtime.CreateObject("P");
        var child = runtime.CreateObject("Kid", parent.Transform);
        child.AddComponent<Probe>();
        Probe.Journal.Clear();

        parent.SetActive(false);
        // ActiveSelf is the child's own switch and stays on. ActiveInHierarchy also takes in the
        // parents, and its change is what brings OnDisable here.
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        Assert.Equal(new[] { "Kid.OnDisable" }, Probe.Journal);

        host.Step();
        Assert.DoesNotContain("Kid.Update", Probe.Journal);

        parent.SetActive(true);
        host.Step();
        Assert.Contains("Kid.OnEnable", Probe.Journal);
        Assert.Contains("Kid.Update", Probe.Journal);
    }

    [Fact]
    public void Destruction_waits_for_the_end_of_the_frame()
    {
        using var host = _content.Start();
        var runtime = host.Runtime;
        var a = runtime.FindObject("A")!;
        runtime.Destroy(a);
        // Destroy is only a request at this point: the object can still be found and is not marked
        // as destroyed until the frame has run.
        Assert.Same(a, runtime.FindObject("A"));
        Assert.False(a.IsDestroyed);
        host.Step();
        Assert.True(a.IsDestroyed);
        Assert.Null(runtime.FindObject("A"));
        Assert.Contains("A.OnDestroy", Probe.Journal);
        // SkipWhile leaves the journal from A.OnDestroy onwards. An Update before that entry is
        // allowed, as the object lives through its last frame, but none may follow it.
        Assert.DoesNotContain("A.Update", Probe.Journal.SkipWhile(e => e != "A.OnDestroy"));
    }

    [Fact]
    public void Removing_one_component_keeps_the_object()
    {
        using var host = _content.Start();
        var a = host.Runtime.FindObject("A")!;
        // Given a component instead of its object, Destroy takes away just that component, and the
        // object is still there after the step.
        host.Runtime.Destroy(a.GetComponent<Probe>());
        host.Step();
        Assert.False(a.IsDestroyed);
        Assert.Null(a.GetComponent<Probe>());
    }

    [Fact]
    public void Scene_load_replaces_the_scene_at_the_end_of_the_frame_and_keeps_persistent_objects()
    {
        using var host = _content.Start();
        var runtime = host.Runtime;
        var kept = runtime.FindObject("A")!;
        // Only A is marked to survive. The load must then destroy B, add C and keep A as the very
        // same instance, without an OnDestroy.
        runtime.DontDestroyOnLoad(kept);
        runtime.SceneManager.LoadScene(1);
        // The load has been asked for but not done, so the old scene stays active until the step
        // below ends.
        Assert.Equal(0, runtime.SceneManager.ActiveScene!.BuildIndex);
        host.Step();
        Assert.Equal(1, runtime.SceneManager.ActiveScene!.BuildIndex);
        Assert.Same(kept, runtime.FindObject("A"));
        Assert.Null(runtime.FindObject("B"));
        Assert.NotNull(runtime.FindObject("C"));
        Assert.Contains("B.OnDestroy", Probe.Journal);
        Assert.DoesNotContain("A.OnDestroy", Probe.Journal);
    }

    /// <summary>
    /// The content has scenes 0 and 1, so these are the nearest indexes outside the list on either
    /// side.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void Loading_an_index_outside_the_list_logs_an_error_and_stays(int index)
    {
        using var host = _content.Start();
        host.Runtime.SceneManager.LoadScene(index);
        host.Step();
        Assert.Equal(0, host.Runtime.SceneManager.ActiveScene!.BuildIndex);
        Assert.True(host.Runtime.Log.Contains(LogLevel.Error, $"build index {index}"));
        Assert.NotNull(host.Runtime.FindObject("B"));
    }

    [Fact]
    public void A_scene_whose_objects_cannot_be_wired_up_gives_way_to_the_scene_that_was_left()
    {
        // The file reads, but a reference of it finds nothing once its objects are made: what was made of it
        // cannot run (a level without its camera draws nothing), so the scene that was left comes back.
        _content.Write("scenes/broken.yaml", """
            name: Broken
            objects:
              - name: C
                components: [Probe]
              - name: UI
                components: [Canvas]
                children:
                  - name: Button
                    components:
                      - UIButton: { OnClick: [{ target: "@/Nowhere:Probe", method: Ping }] }
            """);
        using var host = _content.Start();
        var runtime = host.Runtime;
        // LoadNow reports the failure at once, with no frame in between. C has no fault of its own
        // and comes before the broken button, yet it must go too, because the scene is undone as a
        // whole.
        Assert.False(runtime.SceneManager.LoadNow("scenes/broken.yaml"));

        Assert.Equal("Two", runtime.SceneManager.ActiveScene!.Name);
        Assert.NotNull(runtime.FindObject("A"));
        Assert.Null(runtime.FindObject("C"));
        Assert.Null(runtime.FindObject("UI"));
        Assert.True(runtime.Log.Contains(LogLevel.Error, "resolves to nothing"));
    }

    [Fact]
    public void Copies_of_scene_objects_keep_their_children_and_go_under_a_parent()
    {
        using var host = _content.Start();
        var runtime = host.Runtime;
        var original = runtime.CreateObject("Box");
        original.Tag = "Crate";
        runtime.CreateObject("Lid", original.Transform).Transform.LocalPosition = new(0, 1, 0);
        var holder = runtime.CreateObject("Holder");
        holder.Transform.Position = new(10, 0, 0);

        var copy = runtime.Instantiate(original, holder.Transform);
        Assert.NotSame(original, copy);
        Assert.Same(holder.Transform, copy.Transform.Parent);
        Assert.Equal("Crate", copy.Tag);
        Assert.NotNull(copy.Transform.Find("Lid"));
        var found = new List<SceneObject>();
        runtime.FindObjectsWithTag("Crate", found);
        // The tag is copied with the object, so the search finds both the original and its copy.
        // Lid was given no tag and does not count.
        Assert.Equal(2, found.Count);
    }

    [Fact]
    public void An_inactive_copy_is_created_now_but_enables_and_starts_only_when_first_activated()
    {
        using var host = _content.Start();
        _content.Write("templates/stock.yaml", Probe.StockTemplate);
        Probe.Journal.Clear();

        // The copy's root stays inactive, yet OnCreate runs for Stock and Part right away. The
        // step that follows must add nothing for them, neither OnEnable nor OnStart.
        var copy = host.Runtime.InstantiateInactive(host.Runtime.Assets.Load<Engine.Data.Template>("templates/stock"));
        Assert.False(copy.ActiveSelf);
        host.Step();
        Assert.Equal(new[] { "Stock.OnCreate", "Part.OnCreate" }, OfCopy());

        copy.SetActive(true);
        host.Step();
        // The first two entries are the earlier OnCreate calls and are skipped. Of the next four,
        // both OnEnable calls come before both OnStart calls, since starting waits for the frame.
        Assert.Equal(new[] { "Stock.OnEnable", "Part.OnEnable", "Stock.OnStart", "Part.OnStart" }, OfCopy().Skip(2).Take(4));
        Assert.Contains("Part.Update", Probe.Journal);
        // Spare is switched off in the template itself, so activating the root does not reach it
        // and it gets no callback, not even OnCreate.
        Assert.DoesNotContain(Probe.Journal, e => e.StartsWith("Spare."));

        static List<string> OfCopy() => Probe.Journal.Where(e => e.StartsWith("Stock.") || e.StartsWith("Part.")).ToList();
    }

    [Fact]
    public void Quit_runs_OnQuit_of_every_component()
    {
        using var host = _content.Start();
        // OnQuit is called inside Quit, so the entries are there without another step.
        host.Runtime.Quit();
        Assert.Contains("A.OnQuit", Probe.Journal);
        Assert.Contains("B.OnQuit", Probe.Journal);
    }

    [Fact]
    public void Routines_stop_with_their_object_and_delayed_calls_do_not()
    {
        using var host = _content.Start();
        var runtime = host.Runtime;
        var a = runtime.FindObject("A")!;
        var probe = a.GetComponent<Probe>()!;
        probe.StartRoutine(probe.Waits(null, 100));
        probe.Invoke(nameof(Probe.Ping), 0.1f);
        host.Step();
        // One frame of 1/60 s has passed, so the 0.1 s call is still pending and the routine has
        // most of its 100 steps left. In the 0.2 s that follow the call must still fire, and the
        // routine must write nothing.
        a.SetActive(false);
        Probe.Journal.Clear();
        host.RunSeconds(0.2f);
        Assert.DoesNotContain(Probe.Journal, e => e.StartsWith("A.step"));
        Assert.Contains(Probe.Journal, e => e.StartsWith("A.Ping"));
    }
}
