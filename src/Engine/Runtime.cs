using System.Numerics;
using Engine.Data;
using Engine.Input;
using Engine.Physics;
using Engine.Routines;

namespace Engine;

/// <summary>
/// The 2D runtime: the registry of the current scene's objects and of the kept ones, the clocks, the frame
/// loop, routines and delayed calls, and scene loading. Subsystems (physics, audio, animation, rendering,
/// a backend's devices and drawing) are modules that the host adds (<see cref="AddModule"/>). A host calls
/// <see cref="RunFrame"/> once per frame; <see cref="FrameOrder"/> holds the order of a frame and
/// <see cref="Component"/> describes it.
/// </summary>
public sealed class Runtime : IDisposable
{
    [ThreadStatic]
    private static Runtime? t_current;

    private static int s_staticSlots;

    private readonly List<SceneObject> _roots = new();
    private readonly List<Component> _components = new();
    private readonly List<Component> _updates = new();
    private readonly List<Component> _physicsSteps = new();
    private readonly List<Component> _lateUpdates = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<SceneObject> _destroyObjects = new();
    private readonly List<Component> _destroyComponents = new();
    private readonly List<SceneObject> _destroyingObjects = new();
    private readonly List<Component> _destroyingComponents = new();
    private bool _destroying;
    private readonly List<Component> _scratch = new();
    private readonly List<IRuntimeModule> _modules = new();
    private readonly List<Action>?[] _hooks = new List<Action>?[Enum.GetValues<FramePhase>().Length];
    private object?[] _statics = [];
    private long _creationCounter;
    private int _suspendCreation;
    private bool _quitDone;
    private bool _removedSomething;

    /// <summary>
    /// The runtime running on this thread, which the game's static helpers and shared instances read
    /// (<see cref="PerRuntime{T}"/>); a runtime makes itself current when it is made and at every frame.
    /// </summary>
    public static Runtime? Current
    {
        get => t_current;
        internal set => t_current = value;
    }

    /// <summary>Makes this the runtime that this thread's static helpers and shared instances see; a runtime does so itself when it is made and at every frame.</summary>
    public void MakeCurrent() => Current = this;

    /// <summary>Makes a runtime over a content folder, current on this thread; no module is attached and no scene is loaded yet.</summary>
    public Runtime(RuntimeOptions options)
    {
        Options = options;
        Log = new Log { EchoToStandardError = options.EchoLog, EchoLevel = options.VerboseLog ? LogLevel.Info : LogLevel.Warning };
        Random = new RandomSource(options.Seed);
        SoundRandom = new RandomSource(options.Seed is { } seed ? unchecked(seed * 7919 + 17) : null);
        Device = new Device();
        if (options.DataDirectory is not null)
            Device.DataDirectory = options.DataDirectory;
        if (options.LogToFile)
            Log.OpenRunFile(Path.Combine(Device.DataDirectory, "logs"), options.LogName);
        Routines = new RoutineScheduler(Time, Log);
        DelayedCalls = new DelayedCallScheduler(Time, Log);
        Content = new ContentFolder(options.ContentDirectory);
        ComponentTypes = new ComponentTypes(options.ComponentAssemblies);
        Assets = new AssetStore(this);
        Builder = new SceneBuilder(this);
        SceneManager = new SceneManager(this);
        Settings = ProjectSettings.Load(Content, Device.DataDirectory, Log);
        Settings.Input.Declare(Input);
        Current = this;
    }

    /// <summary>How the runtime was set up.</summary>
    public RuntimeOptions Options { get; }

    /// <summary>The clocks.</summary>
    public GameTime Time { get; } = new();

    /// <summary>The log.</summary>
    public Log Log { get; }

    /// <summary>The one random source.</summary>
    public RandomSource Random { get; }

    /// <summary>
    /// A second source, for draws that only colour how things sound (volume and pitch variance): a sound more
    /// or less then leaves the game's own draws, and so every replay, as they were.
    /// </summary>
    public RandomSource SoundRandom { get; }

    /// <summary>Device facts.</summary>
    public Device Device { get; }

    /// <summary>The player's comfort choices that the effects obey (shake strength, calm instead of flashing).</summary>
    public Comfort Comfort { get; } = new();

    /// <summary>The virtual input.</summary>
    public VirtualInput Input { get; } = new();

    /// <summary>The scene list and loading.</summary>
    public SceneManager SceneManager { get; }

    /// <summary>The content folder.</summary>
    public ContentFolder Content { get; }

    /// <summary>The component types scene files may name.</summary>
    internal ComponentTypes ComponentTypes { get; }

    /// <summary>Loaded assets (templates, sprites, clips) by path.</summary>
    public AssetStore Assets { get; }

    /// <summary>The project's settings files, read once when the runtime was built.</summary>
    public ProjectSettings Settings { get; }

    /// <summary>The modules attached to this runtime, in the order they were added.</summary>
    internal IReadOnlyList<IRuntimeModule> Modules => _modules;

    /// <summary>The trace of this run, if one is being written.</summary>
    public Trace? Trace { get; set; }

    internal RoutineScheduler Routines { get; }
    internal DelayedCallScheduler DelayedCalls { get; }
    internal SceneBuilder Builder { get; }

    /// <summary>The top-level objects of the current scene and the kept ones.</summary>
    public IReadOnlyList<SceneObject> RootObjects => _roots;

    /// <summary>Every live component in creation order.</summary>
    internal IReadOnlyList<Component> Components => _components;

    /// <summary>Attaches a module; modules are added before the first scene loads.</summary>
    public void AddModule(IRuntimeModule module)
    {
        _modules.Add(module);
        module.Attach(this);
    }

    /// <summary>The first attached module of a type, or null.</summary>
    internal T? GetModule<T>() where T : class
    {
        foreach (var m in _modules)
            if (m is T t)
                return t;
        return null;
    }

    /// <summary>Runs an action every time a frame phase runs, after the runtime's own work of that phase and after earlier hooks.</summary>
    public void OnPhase(FramePhase phase, Action hook) => (_hooks[(int)phase] ??= new List<Action>()).Add(hook);

    internal static int NewStaticSlot() => Interlocked.Increment(ref s_staticSlots) - 1;

    internal ref object? StaticSlot(int slot)
    {
        if (slot >= _statics.Length)
            Array.Resize(ref _statics, Math.Max(slot + 1, _statics.Length * 2));
        return ref _statics[slot];
    }

    /// <summary>Makes an empty, active object at the top level or under a parent.</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var o = new SceneObject(this, name) { Scene = SceneManager.ActiveScene };
        if (parent is null)
            _roots.Add(o);
        else
            o.Transform.SetParent(parent, false);
        return o;
    }

    /// <summary>Makes a copy of a template, at the top level or under a parent; its components are created at once.</summary>
    public SceneObject Instantiate(Template template, Transform? parent = null) => Builder.Instantiate(template, parent);

    /// <summary>Makes a copy of a template at a world position and rotation.</summary>
    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        SuspendCreation();
        SceneObject copy;
        try
        {
            copy = Builder.Instantiate(template, parent, createNow: false);
            copy.Transform.Position = position;
            copy.Transform.Rotation = rotation;
        }
        finally
        {
            ResumeCreation();
        }
        CreateTree(copy);
        return copy;
    }

    /// <summary>
    /// Makes a copy of a template that starts inactive, as a stock of ready copies needs: its components are
    /// created now (so the cost of making them is paid here), but none is enabled, started or run, and no
    /// activation step runs, until the copy is first activated.
    /// </summary>
    public SceneObject InstantiateInactive(Template template) => Builder.Instantiate(template, null, dormant: true);

    /// <summary>Makes a copy of a live object with its scene data, at the top level or under a parent.</summary>
    public SceneObject Instantiate(SceneObject original, Transform? parent = null) => Builder.Copy(original, parent);

    /// <summary>Keeps a top-level object (and its subtree) across scene loads.</summary>
    public void DontDestroyOnLoad(SceneObject sceneObject)
    {
        var root = sceneObject.Transform.Root.SceneObject;
        root.PersistentRoot = true;
        SetScene(root, null);
    }

    private static void SetScene(SceneObject o, Scene? scene)
    {
        o.Scene = scene;
        foreach (var c in o.Transform.Children)
            SetScene(c.SceneObject, scene);
    }

    /// <summary>Marks an object and its subtree to be destroyed at the end of the frame.</summary>
    public void Destroy(SceneObject? sceneObject)
    {
        if (sceneObject is null || sceneObject.IsDestroyed || _destroyObjects.Contains(sceneObject))
            return;
        _destroyObjects.Add(sceneObject);
    }

    /// <summary>Marks one component to be removed at the end of the frame.</summary>
    public void Destroy(Component? component)
    {
        if (component is null || component.IsDestroyed || _destroyComponents.Contains(component))
            return;
        _destroyComponents.Add(component);
    }

    /// <summary>The first active component of a type in any loaded object, or null.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed && (includeInactive || c.SceneObject.ActiveInHierarchy))
                return t;
        return null;
    }

    /// <summary>Adds every component of a type in the loaded objects to a list.</summary>
    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed && (includeInactive || c.SceneObject.ActiveInHierarchy))
                results.Add(t);
    }

    /// <summary>Adds every active object with a tag to a list.</summary>
    public void FindObjectsWithTag(string tag, List<SceneObject> results)
    {
        foreach (var root in _roots)
            CollectWithTag(root, tag, results);
    }

    /// <summary>The first active top-level or descendant object with a name, or null.</summary>
    public SceneObject? FindObject(string name)
    {
        foreach (var root in _roots)
        {
            var found = FindByName(root, name);
            if (found is not null)
                return found;
        }
        return null;
    }

    private static SceneObject? FindByName(SceneObject o, string name)
    {
        if (o.IsDestroyed || !o.ActiveSelf)
            return null;
        if (o.Name == name)
            return o;
        // By index: through the read-only list's interface a foreach would box its enumerator.
        var t = o.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var found = FindByName(t.GetChild(i).SceneObject, name);
            if (found is not null)
                return found;
        }
        return null;
    }

    private static void CollectWithTag(SceneObject o, string tag, List<SceneObject> results)
    {
        if (o.IsDestroyed || !o.ActiveSelf)
            return;
        if (o.Tag == tag)
            results.Add(o);
        var t = o.Transform;
        for (var i = 0; i < t.ChildCount; i++)
            CollectWithTag(t.GetChild(i).SceneObject, tag, results);
    }

    /// <summary>
    /// Runs one whole frame, phase by phase in <see cref="FrameOrder.Frame"/>, with the real seconds the
    /// host measured since the last frame (the headless host's fixed step).
    /// </summary>
    public void RunFrame(float realDelta)
    {
        Current = this;
        _frameTicks = GameTime.FromSeconds(realDelta);
        foreach (var phase in FrameOrder.FrameArray)
            Run(phase);
    }

    private long _frameTicks;

    private void Run(FramePhase phase)
    {
        switch (phase)
        {
            case FramePhase.Input: Input.Read(); break;
            case FramePhase.Clocks: Time.BeginFrame(_frameTicks); break;
            case FramePhase.Start: RunStarts(); break;
            case FramePhase.PhysicsSteps: RunPhysicsSteps(); break;
            case FramePhase.PhysicsStep: Run(_physicsSteps, Callback.PhysicsStep); break;
            case FramePhase.PhysicsStepRoutines:
                // The step's own time ends with the simulation; routines that waited for it resume after.
                Time.EndPhysicsStep();
                Routines.ResumeAfterPhysicsStep();
                break;
            case FramePhase.Update: Run(_updates, Callback.Update); break;
            case FramePhase.Routines: Routines.ResumeAfterUpdate(); break;
            case FramePhase.DelayedCalls: DelayedCalls.RunDue(); break;
            case FramePhase.LateUpdate: Run(_lateUpdates, Callback.LateUpdate); break;
            case FramePhase.EndOfFrame: Routines.ResumeAtEndOfFrame(); Time.EndFrame(); break;
            case FramePhase.Destroy: ApplyDestruction(); break;
            case FramePhase.SceneLoad:
                SceneManager.ApplyPendingLoad();
                if (_removedSomething)
                    Compact();
                break;
        }
        var hooks = _hooks[(int)phase];
        if (hooks is null)
            return;
        for (var i = 0; i < hooks.Count; i++)
            hooks[i]();
    }

    private void RunPhysicsSteps()
    {
        while (Time.TryBeginPhysicsStep())
        {
            foreach (var phase in FrameOrder.PhysicsStepArray)
                Run(phase);
        }
    }

    private void RunStarts()
    {
        if (_pendingStart.Count == 0)
            return;
        _scratch.Clear();
        _scratch.AddRange(_pendingStart);
        foreach (var c in _scratch)
        {
            if (c.Started || c.IsDestroyed)
                continue;
            if (!c.IsActiveAndEnabled)
                continue;
            c.Started = true;
            if (c.Traits.Start)
                Call(c, Callback.Start);
        }
        _pendingStart.RemoveAll(static c => c.Started || c.IsDestroyed);
    }

    private void Run(List<Component> list, Callback callback)
    {
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var c = list[i];
            if (c.Started && c.IsActiveAndEnabled)
                Call(c, callback);
        }
    }

    internal void Call(Component c, Callback callback)
    {
        try
        {
            switch (callback)
            {
                case Callback.Create: c.OnCreate(); break;
                case Callback.Enable: c.OnEnable(); break;
                case Callback.Disable: c.OnDisable(); break;
                case Callback.Start: c.OnStart(); break;
                case Callback.Update: c.Update(); break;
                case Callback.PhysicsStep: c.PhysicsStep(); break;
                case Callback.LateUpdate: c.LateUpdate(); break;
                case Callback.Destroy: c.OnDestroy(); break;
                case Callback.Quit: c.OnQuit(); break;
            }
        }
        catch (Exception e)
        {
            Failed(c, NameOf(callback), e);
        }
    }

    private static string NameOf(Callback callback) => callback switch
    {
        Callback.Create => nameof(Component.OnCreate),
        Callback.Enable => nameof(Component.OnEnable),
        Callback.Disable => nameof(Component.OnDisable),
        Callback.Start => nameof(Component.OnStart),
        Callback.Update => nameof(Component.Update),
        Callback.PhysicsStep => nameof(Component.PhysicsStep),
        Callback.LateUpdate => nameof(Component.LateUpdate),
        Callback.Destroy => nameof(Component.OnDestroy),
        _ => nameof(Component.OnQuit),
    };

    // The whole exception goes to the log: the stack trace is what finds the fault in the scene data or code.
    private void Failed(Component c, string callback, Exception e) =>
        Log.Error($"{c.GetType().Name}.{callback} on '{c.SceneObject.Path}' failed: {e}");

    /// <summary>Calls a trigger-zone callback on every active, enabled component of an object; physics uses it after a step.</summary>
    public void DispatchZone(SceneObject target, Collider other, ContactPhase phase) => Dispatch(target, phase, other, null);

    /// <summary>Calls a solid-contact callback on every active, enabled component of an object; physics uses it after a step.</summary>
    public void DispatchContact(SceneObject target, Collision collision, ContactPhase phase) => Dispatch(target, phase, null, collision);

    // A zone callback gets the other collider, a solid one the collision: one of the two is given.
    private void Dispatch(SceneObject target, ContactPhase phase, Collider? other, Collision? collision)
    {
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Created || !c.IsActiveAndEnabled)
                continue;
            try
            {
                if (other is not null)
                    CallZone(c, other, phase);
                else
                    CallContact(c, collision!, phase);
            }
            catch (Exception e)
            {
                // The phase's name completes the callback's: OnZoneEnter, OnContactExit.
                Failed(c, (other is not null ? "OnZone" : "OnContact") + phase, e);
            }
        }
    }

    private static void CallZone(Component c, Collider other, ContactPhase phase)
    {
        switch (phase)
        {
            case ContactPhase.Enter: c.OnZoneEnter(other); break;
            case ContactPhase.Stay: c.OnZoneStay(other); break;
            case ContactPhase.Exit: c.OnZoneExit(other); break;
        }
    }

    private static void CallContact(Component c, Collision collision, ContactPhase phase)
    {
        switch (phase)
        {
            case ContactPhase.Enter: c.OnContactEnter(collision); break;
            case ContactPhase.Stay: c.OnContactStay(collision); break;
            case ContactPhase.Exit: c.OnContactExit(collision); break;
        }
    }

    internal void Register(Component c)
    {
        c.CreationOrder = _creationCounter++;
        _components.Add(c);
        var traits = c.Traits;
        if (traits.Update)
            _updates.Add(c);
        if (traits.PhysicsStep)
            _physicsSteps.Add(c);
        if (traits.LateUpdate)
            _lateUpdates.Add(c);
        if (_suspendCreation == 0 && c.SceneObject.ActiveInHierarchy)
            Create(c);
    }

    internal void SuspendCreation() => _suspendCreation++;

    internal void ResumeCreation() => _suspendCreation--;

    /// <summary>Creates (OnCreate, then OnEnable) every component of a freshly built subtree that is active.</summary>
    internal void CreateTree(SceneObject o)
    {
        if (!o.ActiveInHierarchy || o.IsDestroyed)
            return;
        CreateComponentsOf(o);
        for (var i = 0; i < o.Transform.ChildCount; i++)
            CreateTree(o.Transform.GetChild(i).SceneObject);
    }

    /// <summary>Creates the components of a subtree whose root is inactive, as if only the root's own flag held it back.</summary>
    internal void CreateDormantTree(SceneObject o)
    {
        if (o.IsDestroyed)
            return;
        CreateComponentsOf(o);
        for (var i = 0; i < o.Transform.ChildCount; i++)
        {
            var child = o.Transform.GetChild(i).SceneObject;
            if (child.ActiveSelf)
                CreateDormantTree(child);
        }
    }

    private void CreateComponentsOf(SceneObject o)
    {
        // By index: OnCreate may add components to its own object, and those are created by AddComponent.
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
            if (!components[i].Created && !components[i].IsDestroyed)
                Create(components[i]);
    }

    private void Create(Component c)
    {
        c.Created = true;
        // A dormant copy waits for its first activation, which queues its start then.
        if (c.SceneObject.ActiveInHierarchy)
            QueueStart(c);
        Call(c, Callback.Create);
        if (c.IsActiveAndEnabled && !c.EnableCalled)
        {
            c.EnableCalled = true;
            Call(c, Callback.Enable);
        }
    }

    internal void ApplyActivation(SceneObject o)
    {
        if (o.IsDestroyed)
            return;
        var active = o.ActiveInHierarchy;
        if (!active)
        {
            Routines.StopAll(o);
        }
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed)
                continue;
            if (active)
            {
                if (!c.Created)
                    Create(c);
                else
                    RefreshEnabled(c);
            }
            else
            {
                RefreshEnabled(c);
            }
        }
        for (var i = 0; i < o.Transform.ChildCount; i++)
        {
            var child = o.Transform.GetChild(i).SceneObject;
            if (child.ActiveSelf)
                ApplyActivation(child);
        }
    }

    // A type whose start gates nothing (no start or update callbacks: a collider, a rigid body) counts as
    // started at once, so a scene of many such components does not queue and sweep them all.
    private void QueueStart(Component c)
    {
        if (c.Traits.NeedsStart)
            _pendingStart.Add(c);
        else
            c.Started = true;
    }

    internal void RefreshEnabled(Component c)
    {
        var shouldBeEnabled = c.IsActiveAndEnabled;
        if (shouldBeEnabled && !c.EnableCalled)
        {
            c.EnableCalled = true;
            if (!c.Started && (!c.Traits.NeedsStart || !_pendingStart.Contains(c)))
                QueueStart(c);
            Call(c, Callback.Enable);
        }
        else if (!shouldBeEnabled && c.EnableCalled)
        {
            c.EnableCalled = false;
            Call(c, Callback.Disable);
        }
    }

    private void ApplyDestruction()
    {
        // Destruction may destroy more (OnDestroy of one object destroying another): loop until done. The
        // batch being destroyed is moved to a list of its own, reused unless a scene load inside OnDestroy
        // comes back here while it is in use.
        var nested = _destroying;
        _destroying = true;
        try
        {
            while (_destroyObjects.Count > 0 || _destroyComponents.Count > 0)
            {
                if (_destroyComponents.Count > 0)
                {
                    var comps = nested ? new List<Component>() : _destroyingComponents;
                    comps.AddRange(_destroyComponents);
                    _destroyComponents.Clear();
                    foreach (var c in comps)
                        DestroyComponentNow(c);
                    comps.Clear();
                }
                if (_destroyObjects.Count > 0)
                {
                    var objs = nested ? new List<SceneObject>() : _destroyingObjects;
                    objs.AddRange(_destroyObjects);
                    _destroyObjects.Clear();
                    foreach (var o in objs)
                        DestroyObjectNow(o);
                    objs.Clear();
                }
            }
        }
        finally
        {
            _destroying = nested;
        }
    }

    private void DestroyObjectNow(SceneObject o)
    {
        if (o.IsDestroyed)
            return;
        TearDown(o);
        if (o.Transform.Parent is null)
            _roots.Remove(o);
        else
            o.Transform.DetachForDestruction();
    }

    private void TearDown(SceneObject o)
    {
        o.IsDestroyed = true;
        for (var i = o.Transform.ChildCount - 1; i >= 0; i--)
            TearDown(o.Transform.GetChild(i).SceneObject);
        Routines.StopAll(o);
        // By index: through the read-only list's interface a foreach would box its enumerator.
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
            EndComponent(components[i]);
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed)
            return;
        EndComponent(c);
        c.SceneObject.RemoveComponentEntry(c);
    }

    private void EndComponent(Component c)
    {
        if (c.IsDestroyed)
            return;
        if (c.EnableCalled)
        {
            c.EnableCalled = false;
            Call(c, Callback.Disable);
        }
        Routines.StopAll(c);
        if (c.Created)
            Call(c, Callback.Destroy);
        c.IsDestroyed = true;
        _removedSomething = true;
    }

    /// <summary>Destroys at once every object that is not kept across loads; the scene manager calls it before a load.</summary>
    internal void UnloadSceneObjects()
    {
        ApplyDestruction();
        foreach (var root in _roots.ToArray())
            if (!root.PersistentRoot)
                TearDown(root);
        _roots.RemoveAll(static r => r.IsDestroyed);
        Compact();
    }

    private void Compact()
    {
        _removedSomething = false;
        _components.RemoveAll(static c => c.IsDestroyed);
        _updates.RemoveAll(static c => c.IsDestroyed);
        _physicsSteps.RemoveAll(static c => c.IsDestroyed);
        _lateUpdates.RemoveAll(static c => c.IsDestroyed);
        _pendingStart.RemoveAll(static c => c.IsDestroyed);
    }

    internal void AddRoot(SceneObject o)
    {
        if (!_roots.Contains(o))
            _roots.Add(o);
    }

    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);

    /// <summary>Runs every live component's quit callback once; the host calls it when the run ends in an orderly way.</summary>
    public void Quit()
    {
        if (_quitDone)
            return;
        _quitDone = true;
        foreach (var c in _components.ToArray())
            if (c.Created && !c.IsDestroyed)
                Call(c, Callback.Quit);
        Trace?.Quit();
    }

    /// <summary>Releases the modules that hold resources (in the reverse order of attaching), then closes the trace and the log file.</summary>
    public void Dispose()
    {
        for (var i = _modules.Count - 1; i >= 0; i--)
            (_modules[i] as IDisposable)?.Dispose();
        Trace?.Dispose();
        Log.Dispose();
        if (Current == this)
            Current = null;
    }
}
