/*
 * Drives the scene hierarchy through activation, reparenting, destruction, pooling and components
 * added in mid-frame, and compares the active flags the engine keeps with the answer worked out
 * from the parents. Probe components write their callbacks into the static Probe.Journal, which
 * the tests clear just before the change or step they want to look at, while Hook components run
 * test code inside a callback. Updates picks the Update calls out of the journal, and
 * AssertStateHolds walks the scene and recomputes each state without relying on the kept flags.
 */
namespace Engine.Tests.Core;

/// <summary>
/// The active state each object and component keeps (read by every frame callback) must always equal what
/// the hierarchy says, and the enable and disable calls must follow it.
/// </summary>
[Collection("Runtime")]
public sealed class ActiveStateTests : IDisposable
{
    private readonly TempContent _content = EngineContent.WithScenes("name: Empty\nobjects: []\n");

    /// <summary>
    /// The journal is static and xUnit builds a new instance for each test, so this drops what an
    /// earlier test left behind.
    /// </summary>
    public ActiveStateTests() => Probe.Journal.Clear();

    public void Dispose() => _content.Dispose();

    [Fact]
    public void An_active_object_moved_under_an_inactive_parent_stops_with_its_subtree_and_runs_again_when_moved_back()
    {
        using var host = _content.Start();
        var runtime = host.Runtime;
        var p = runtime.CreateObject("P");
        var q = runtime.CreateObject("Q");
        q.SetActive(false);
        var k = WithProbe(runtime, "K", p);
        WithProbe(runtime, "G", k);
        // S is off by its own flag, so it must stay silent through both moves: a move changes only
        // what the parents decide.
        WithProbe(runtime, "S", k).SetActive(false);
        host.Step();
        Probe.Journal.Clear();

        k.Transform.SetParent(q.Transform);
        // The calls come from within SetParent, before any step, and the parent K is told before
        // its child G.
        Assert.Equal(new[] { "K.OnDisable", "G.OnDisable" }, Probe.Journal);
        AssertStateHolds(runtime);
        host.Step();
        Assert.Empty(Updates());

        Probe.Journal.Clear();
        k.Transform.SetParent(p.Transform);
        Assert.Equal(new[] { "K.OnEnable", "G.OnEnable" }, Probe.Journal);
        AssertStateHolds(runtime);
        host.Step();
        Assert.Equal(new[] { "K.Update", "G.Update" }, Updates());

        // Under the inactive parent again, then out to the top level.
        k.Transform.SetParent(q.Transform);
        k.Transform.SetParent(null);
        Assert.True(k.ActiveInHierarchy);
        AssertStateHolds(runtime);
        Probe.Journal.Clear();
        host.Step();
        Assert.Equal(new[] { "K.Update", "G.Update" }, Updates());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_behaviour_switched_on_while_its_object_is_inactive_runs_only_once_the_object_is_active(bool wasActiveBefore)
    {
        using var host = _content.Start();
        var runtime = host.Runtime;
        var o = runtime.CreateObject("O");
        // In this case the probe is added to an inactive object, so the step below does not create
        // it and OnCreate and OnStart are still owed when the object comes on.
        if (!wasActiveBefore)
            o.SetActive(false);
        var probe = o.AddComponent<Probe>();
        host.Step();
        o.SetActive(false);
        probe.Enabled = false;
        Probe.Journal.Clear();

        probe.Enabled = true;
        // Enabled alone is not enough: the object must be active in the hierarchy too.
        Assert.False(probe.IsActiveAndEnabled);
        host.Step();
        Assert.Empty(Probe.Journal);

        o.SetActive(true);
        Assert.True(probe.IsActiveAndEnabled);
        host.Step();
        var expected = wasActiveBefore
            ? new[] { "O.OnEnable", "O.Update" }
            : new[] { "O.OnCreate", "O.OnEnable", "O.OnStart", "O.Update" };
        // Only creation, enabling, start and Update are compared, in order; the other two frame
        // callbacks are left out of the list.
        Assert.Equal(expected, Probe.Journal.Where(e => !e.EndsWith(".PhysicsStep") && !e.EndsWith(".LateUpdate")));

        // Switched off while active: it stops at once, and stays off when the object is deactivated and activated again.
        probe.Enabled = false;
        Assert.False(probe.IsActiveAndEnabled);
        Assert.Equal("O.OnDisable", Probe.Journal[^1]);
        Probe.Journal.Clear();
        host.Step();
        Assert.Empty(Probe.Journal);
        o.SetActive(false);
        // Activating the object must not undo the component's own Enabled = false.
        o.SetActive(true);
        Assert.False(probe.IsActiveAndEnabled);
        AssertStateHolds(runtime);
    }

    [Fact]
    public void A_component_added_during_a_frame_takes_the_state_of_its_object()
    {
        using var host = _content.Start();
        var runtime = host.Runtime;
        var spawner = runtime.CreateObject("Spawner");
        var hidden = runtime.CreateObject("Hidden");
        hidden.SetActive(false);
        // Below is itself switched on; only its parent keeps it inactive.
        var below = runtime.CreateObject("Below", hidden.Transform);
        Probe? own = null, other = null;
        spawner.AddComponent<Hook>().WhenUpdated = _ =>
        {
            // The hook runs in every frame, so this lets only the first one add the probes.
            if (own is not null)
                return;
            own = spawner.AddComponent<Probe>();
            other = below.AddComponent<Probe>();
        };
        host.Step();

        Assert.True(own!.IsActiveAndEnabled);
        Assert.False(other!.IsActiveAndEnabled);
        // The new probe is created and enabled within the frame that adds it but gets no Update
        // until the next one. The probe under the inactive parent gets no callback at all.
        Assert.Equal(new[] { "Spawner.OnCreate", "Spawner.OnEnable" }, Probe.Journal);
        Probe.Journal.Clear();
        host.Step();
        Assert.Equal(new[] { "Spawner.Update" }, Updates());

        Probe.Journal.Clear();
        hidden.SetActive(true);
        Assert.True(other.IsActiveAndEnabled);
        // Creation was put off while the parent was inactive, and now happens inside SetActive
        // together with the enable call.
        Assert.Equal(new[] { "Below.OnCreate", "Below.OnEnable" }, Probe.Journal);

        // Added while its object is being switched off, by that object's own disable callback.
        Probe? late = null;
        var leaving = runtime.CreateObject("Leaving");
        // The probe is added while SetActive(false) is still running, so the object must already
        // count as inactive when its disable callback is called.
        leaving.AddComponent<Hook>().WhenDisabled = _ => late = leaving.AddComponent<Probe>();
        leaving.SetActive(false);
        Assert.False(late!.IsActiveAndEnabled);
        AssertStateHolds(runtime);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Callbacks_caused_by_a_change_see_the_whole_subtree_in_its_new_state(bool byParenting)
    {
        using var host = _content.Start();
        var runtime = host.Runtime;
        var off = runtime.CreateObject("Off");
        off.SetActive(false);
        var top = runtime.CreateObject("Top");
        // Mid only adds a level, so that Leaf is a grandchild of Top and not a direct child.
        var leaf = WithProbe(runtime, "Leaf", runtime.CreateObject("Mid", top.Transform));
        var seen = new List<string>();
        // Top's callbacks look at Leaf two levels down. If flags were changed and callbacks made
        // object by object, Leaf would still show its old state here.
        top.AddComponent<Hook>().WhenDisabled = _ => seen.Add($"off: {leaf.ActiveInHierarchy} {leaf.GetComponent<Probe>()!.IsActiveAndEnabled}");
        top.GetComponent<Hook>()!.WhenEnabled = _ => seen.Add($"on: {leaf.ActiveInHierarchy} {leaf.GetComponent<Probe>()!.IsActiveAndEnabled}");
        // Drops anything noted during setup, so that the list holds just the two changes below.
        seen.Clear();

        if (byParenting)
            top.Transform.SetParent(off.Transform);
        else
            top.SetActive(false);
        if (byParenting)
            top.Transform.SetParent(null);
        else
            top.SetActive(true);

        Assert.Equal(new[] { "off: False False", "on: True True" }, seen);
    }

    [Fact]
    public void A_destroyed_parent_takes_its_children_out_of_the_frame_and_a_child_moved_out_first_keeps_running()
    {
        using var host = _content.Start();
        var runtime = host.Runtime;
        var p = runtime.CreateObject("P");
        var k = WithProbe(runtime, "K", p);
        var m = WithProbe(runtime, "M", p);
        var probe = k.GetComponent<Probe>()!;
        host.Step();

        // The children are taken by what hangs under P at the next step: K is still there and
        // goes, while M, moved out after this call, survives.
        runtime.Destroy(p);
        m.Transform.SetParent(null);
        host.Step();
        Assert.True(k.IsDestroyed);
        Assert.False(probe.IsActiveAndEnabled);
        Assert.Contains("K.OnDestroy", Probe.Journal);
        Assert.False(m.IsDestroyed);

        Probe.Journal.Clear();
        host.Step();
        Assert.Equal(new[] { "M.Update" }, Updates());
        // M is now the only root, which also shows that P has left the scene.
        Assert.Same(m, Assert.Single(runtime.RootObjects));
        AssertStateHolds(runtime);
    }

    [Fact]
    public void A_pooled_copy_runs_only_while_it_is_handed_out_and_its_parents_are_active()
    {
        using var host = _content.Start();
        _content.Write("templates/stock.yaml", Probe.StockTemplate);
        var runtime = host.Runtime;
        var copy = runtime.InstantiateInactive(runtime.Assets.Load<Engine.Data.Template>("templates/stock"));
        // Spare is switched off by its own flag in the template, so activating the copy does not
        // start it.
        var spare = copy.Transform.Find("Spare")!.SceneObject;
        Assert.All(new[] { copy, copy.Transform.Find("Part")!.SceneObject, spare }, o => Assert.False(o.GetComponent<Probe>()!.IsActiveAndEnabled));
        host.Step();
        Probe.Journal.Clear();

        copy.SetActive(true);
        AssertStateHolds(runtime);
        host.Step();
        Assert.Equal(new[] { "Stock.Update", "Part.Update" }, Updates());

        copy.SetActive(false);
        AssertStateHolds(runtime);
        Probe.Journal.Clear();
        host.Step();
        Assert.Empty(Updates());

        // Handed out again under a holder that is inactive: it runs once the holder is.
        var holder = runtime.CreateObject("Holder");
        holder.SetActive(false);
        copy.Transform.SetParent(holder.Transform);
        // The copy's own flag is on from here, but the holder above it is off, so nothing may run
        // until the holder is activated.
        copy.SetActive(true);
        spare.SetActive(true);
        AssertStateHolds(runtime);
        host.Step();
        Assert.Empty(Updates());
        holder.SetActive(true);
        Probe.Journal.Clear();
        host.Step();
        // Spare joins in because its own flag was set while the holder was still inactive; that
        // choice is kept until the parents allow it to run.
        Assert.Equal(new[] { "Stock.Update", "Part.Update", "Spare.Update" }, Updates());
    }

    [Fact]
    public void After_any_sequence_of_changes_the_kept_state_matches_the_hierarchy_and_the_enable_calls()
    {
        using var host = _content.Start();
        var runtime = host.Runtime;
        // The fixed seed gives the same sequence of changes on each run, so a failure can be
        // repeated.
        var random = new Random(12345);
        var objects = new List<SceneObject>();
        // The objects list holds what may still be picked, whereas this one also keeps destroyed
        // objects so that their state can be checked after they leave the scene.
        var everMade = new List<SceneObject>();
        var probes = new List<Probe>();
        // Gives null for an empty list and otherwise about one time in five. As a parent, null
        // stands for the top level.
        SceneObject? Pick() => objects.Count == 0 || random.Next(5) == 0 ? null : objects[random.Next(objects.Count)];
        void AddProbe(SceneObject o)
        {
            var probe = o.AddComponent<Probe>();
            // An object can carry several probes, so each gets a label of its own; by name alone
            // their journal entries could not be told apart.
            probe.Label = "p" + probes.Count;
            probes.Add(probe);
        }

        for (var i = 0; i < 3000; i++)
        {
            var o = Pick();
            // With no object picked, Next(1) is 0 and a new one is made. Otherwise the eight
            // values are equally likely: two of them toggle the active flag, and only 7 reaches
            // the default branch that steps a frame.
            switch (random.Next(o is null ? 1 : 8))
            {
                case 0:
                    var made = runtime.CreateObject("o" + objects.Count, Pick()?.Transform);
                    objects.Add(made);
                    everMade.Add(made);
                    if (random.Next(2) == 0)
                        AddProbe(made);
                    break;
                case 1:
                case 2:
                    o!.SetActive(!o.ActiveSelf);
                    break;
                case 3:
                    // A parent found below o is refused, because the move would close a loop in
                    // the hierarchy.
                    var parent = Pick();
                    if (parent is null || !parent.Transform.IsChildOf(o!.Transform))
                        o!.Transform.SetParent(parent?.Transform, random.Next(2) == 0);
                    break;
                case 4:
                    if (o!.GetComponent<Probe>() is { } probe)
                        probe.Enabled = !probe.Enabled;
                    break;
                case 5:
                    AddProbe(o!);
                    break;
                case 6:
                    if (random.Next(4) == 0)
                        runtime.Destroy(o);
                    break;
                default:
                    // ToList takes the answer before the step; a lazy query would be worked out
                    // afterwards, from the state it is meant to predict. The list is in the order
                    // the probes were made, so the update order is checked as well.
                    var running = probes.Where(p => p.IsActiveAndEnabled).Select(p => p.Label + ".Update").ToList();
                    Probe.Journal.Clear();
                    host.Step();
                    Assert.Equal(running, Updates());
                    // Objects are dropped from the list only after a step, so between Destroy and
                    // the next frame they can still be picked and changed.
                    objects.RemoveAll(x => x.IsDestroyed);
                    // Destroyed objects leave the scene now; their state must still hold.
                    AssertStateHolds(runtime, everMade);
                    break;
            }
            AssertStateHolds(runtime);
        }
        // Makes sure the run did destroy something; otherwise the checks on destroyed objects
        // would have tested nothing.
        Assert.Contains(everMade, o => o.IsDestroyed);
    }

    private static SceneObject WithProbe(Runtime runtime, string name, SceneObject parent)
    {
        var o = runtime.CreateObject(name, parent.Transform);
        o.AddComponent<Probe>();
        return o;
    }

    /// <summary>
    /// The dot in the suffix matters: it keeps LateUpdate entries out.
    /// </summary>
    private static List<string> Updates() => Probe.Journal.Where(e => e.EndsWith(".Update")).ToList();

    // Checks every object and component in the scene (and destroyed ones kept by the test) against the hierarchy itself, walked up the parents.
    private static void AssertStateHolds(Runtime runtime, IEnumerable<SceneObject>? alsoThese = null)
    {
        foreach (var root in runtime.RootObjects)
            Check(root);
        foreach (var o in alsoThese ?? [])
            Check(o);

        static void Check(SceneObject o)
        {
            // One inactive ancestor is enough to make the result false: an active K under an
            // inactive Q gives true and then false.
            var active = true;
            for (var t = o.Transform; t is not null; t = t.Parent)
                active &= t.SceneObject.ActiveSelf;
            Assert.True(active == o.ActiveInHierarchy, $"'{o.Path}' active in hierarchy: {o.ActiveInHierarchy}, its parents say {active}");
            foreach (var c in o.Components)
            {
                // A component that is not a Behaviour has no switch of its own and simply follows
                // its object; a destroyed one is never expected to be active.
                var expected = active && c is not Behaviour { Enabled: false } && !c.IsDestroyed;
                Assert.True(expected == c.IsActiveAndEnabled, $"{c} active and enabled: {c.IsActiveAndEnabled}, expected {expected}");
                // A component still waiting for creation has had no callbacks, so its enable
                // record is compared only once it has been created.
                if (c.Created)
                    Assert.True(expected == c.EnableCalled, $"{c} had OnEnable: {c.EnableCalled}, but active and enabled: {expected}");
            }
            foreach (var child in o.Transform.Children)
                Check(child.SceneObject);
        }
    }
}
