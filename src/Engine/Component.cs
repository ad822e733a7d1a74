using System.Collections;
using Engine.Animation;
using Engine.Input;
using Engine.Physics;
using Engine.Routines;

namespace Engine;

/// <summary>
/// A piece of behaviour or data attached to a scene object. Every callback is optional; the runtime calls
/// only the ones a component type overrides, so idle components cost nothing per frame.
/// <para>
/// Lifecycle: <see cref="OnCreate"/> once, when the object is first active in the hierarchy (for every
/// object of a scene before any <see cref="OnStart"/>; for a copy made by <see cref="Runtime.InstantiateInactive"/>,
/// when it is made); <see cref="OnEnable"/> each time the component
/// becomes active and enabled, <see cref="OnDisable"/> each time it stops being so; <see cref="OnStart"/>
/// once, before its first physics step and its first frame update; <see cref="OnDestroy"/> when it is
/// destroyed (at the end of the frame) or its scene is replaced; <see cref="OnQuit"/> when the application
/// quits in an orderly way.
/// </para>
/// <para>
/// One frame (<see cref="FrameOrder"/> holds it as data): (1) the input devices are read into the virtual
/// input; (2) the frame's time is taken: the real delta the host measured, capped at 1/3 s for the scaled
/// game delta only, times the time scale; (3) <see cref="OnStart"/> of components that have not started,
/// so a component made this frame starts before its first physics step; (4) zero or more physics steps of
/// 0.02 s of game time, each running <see cref="PhysicsStep"/>, the simulation (transforms written by code
/// go to the bodies, the world steps, bodies write back), the contact callbacks (zone and solid enter,
/// stay, exit) and the routines waiting for a physics step; then <see cref="Update"/>; (5) routines whose
/// waits are over and delayed calls that are due; (6) <see cref="LateUpdate"/>; (7) the backend draws,
/// then routines waiting for the end of the frame; (8) destroyed objects go and a requested scene load
/// replaces the scene. Within a step components run in the order they were created.
/// </para>
/// </summary>
public abstract class Component
{
    private SceneObject? _sceneObject;
    // Held here as well as on the object so that a callback reading the clock touches only its own component.
    private Runtime? _runtime;
    private bool _isDestroyed;
    // Kept equal to the object's active state, the enabled flag and not destroyed; the frame loop reads it for every call.
    private bool _activeAndEnabled;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject => _sceneObject ?? throw NotAttached();

    /// <summary>The object's transform.</summary>
    public Transform Transform => SceneObject.Transform;

    /// <summary>The runtime that runs this component.</summary>
    public Runtime Runtime => _runtime ?? throw NotAttached();

    /// <summary>The runtime's clocks.</summary>
    protected GameTime Time => Runtime.Time;

    /// <summary>The runtime's log.</summary>
    protected Log Log => Runtime.Log;

    /// <summary>The runtime's random source.</summary>
    protected RandomSource Random => Runtime.Random;

    /// <summary>The runtime's virtual input.</summary>
    protected VirtualInput Input => Runtime.Input;

    /// <summary>The device facts.</summary>
    protected Device Device => Runtime.Device;

    /// <summary>The scene list and scene loading.</summary>
    protected SceneManager SceneManager => Runtime.SceneManager;

    /// <summary>The runtime's physics world, for ray casts and contact queries.</summary>
    protected PhysicsWorld Physics => PhysicsWorld.Of(Runtime);

    /// <summary>True once the component has been destroyed: at the end of the frame in which it, or its object, was marked for destruction.</summary>
    public bool IsDestroyed
    {
        get => _isDestroyed;
        internal set
        {
            _isDestroyed = value;
            RefreshActiveAndEnabled();
        }
    }

    internal bool Created { get; set; }
    internal bool Started { get; set; }
    internal bool EnableCalled { get; set; }
    internal long CreationOrder { get; set; }

    // Given when the component is attached: adding, registering and removing it all read it.
    internal ComponentTraits Traits = null!;

    internal void Attach(SceneObject sceneObject, ComponentTraits traits)
    {
        Traits = traits;
        _sceneObject = sceneObject;
        _runtime = sceneObject.Runtime;
        RefreshActiveAndEnabled();
    }

    /// <summary>True when the object is active in the hierarchy and, for a behaviour, it is enabled.</summary>
    public bool IsActiveAndEnabled => _activeAndEnabled;

    internal virtual bool IsEnabledSelf => true;

    /// <summary>Recomputes <see cref="IsActiveAndEnabled"/>; called whenever the object's active state, the enabled flag or destruction changes it.</summary>
    internal void RefreshActiveAndEnabled() => _activeAndEnabled = _sceneObject is { ActiveInHierarchy: true } && IsEnabledSelf && !_isDestroyed;

    private InvalidOperationException NotAttached() => new($"{GetType().Name} is not attached to an object.");

    /// <summary>The name of the object, for messages.</summary>
    public override string ToString() => $"{GetType().Name} on '{_sceneObject?.Name}'";

    /// <summary>Called once, when the object is first active; find the components you use here.</summary>
    protected internal virtual void OnCreate() { }

    /// <summary>Called each time the component becomes active and enabled.</summary>
    protected internal virtual void OnEnable() { }

    /// <summary>Called each time the component stops being active and enabled.</summary>
    protected internal virtual void OnDisable() { }

    /// <summary>Called once before the component's first frame update.</summary>
    protected internal virtual void OnStart() { }

    /// <summary>Called every frame while active and enabled.</summary>
    protected internal virtual void Update() { }

    /// <summary>Called every physics step (0.02 s of game time) while active and enabled.</summary>
    protected internal virtual void PhysicsStep() { }

    /// <summary>Called every frame after all frame updates and due routines.</summary>
    protected internal virtual void LateUpdate() { }

    /// <summary>A collider entered a trigger zone of this object, or this object's collider entered a zone.</summary>
    protected internal virtual void OnZoneEnter(Collider other) { }

    /// <summary>An overlap with a trigger zone lasts; called every physics step.</summary>
    protected internal virtual void OnZoneStay(Collider other) { }

    /// <summary>An overlap with a trigger zone ended.</summary>
    protected internal virtual void OnZoneExit(Collider other) { }

    /// <summary>A solid contact began.</summary>
    protected internal virtual void OnContactEnter(Collision collision) { }

    /// <summary>A solid contact lasts; called every physics step.</summary>
    protected internal virtual void OnContactStay(Collision collision) { }

    /// <summary>A solid contact ended.</summary>
    protected internal virtual void OnContactExit(Collision collision) { }

    /// <summary>Called when the component or its object is destroyed.</summary>
    protected internal virtual void OnDestroy() { }

    /// <summary>Called once when the application quits in an orderly way.</summary>
    protected internal virtual void OnQuit() { }

    /// <summary>Starts a timed routine owned by this component; its first step runs at once.</summary>
    public Routine StartRoutine(IEnumerator routine) => Runtime.Routines.Start(this, routine);

    /// <summary>Stops one routine of this component.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is not null)
            Runtime.Routines.Stop(routine);
    }

    /// <summary>Stops every routine this component started.</summary>
    public void StopAllRoutines() => Runtime.Routines.StopAll(this);

    /// <summary>Calls the named method of this component after a delay in seconds of game time.</summary>
    public void Invoke(string methodName, float delay) => Runtime.DelayedCalls.Schedule(this, methodName, delay);

    /// <summary>Cancels the pending delayed calls of the named method.</summary>
    public void CancelInvoke(string methodName) => Runtime.DelayedCalls.Cancel(this, methodName);

    /// <summary>Cancels every pending delayed call of this component.</summary>
    public void CancelInvoke() => Runtime.DelayedCalls.Cancel(this, null);

    /// <summary>True while a delayed call of the named method is pending.</summary>
    public bool IsInvoking(string methodName) => Runtime.DelayedCalls.IsPending(this, methodName);

    /// <summary>The first component of a type on this component's object, or null.</summary>
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    /// <summary>The first component of a type on this object or its descendants, or null.</summary>
    internal T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>The animation state machine of this object, or null.</summary>
    protected AnimationStateMachine? Animator => SceneObject.GetComponent<AnimationStateMachine>();

    /// <summary>Marks an object to be destroyed at the end of the frame.</summary>
    public void Destroy(SceneObject? sceneObject) => Runtime.Destroy(sceneObject);

    /// <summary>Marks a single component to be removed at the end of the frame.</summary>
    public void Destroy(Component? component) => Runtime.Destroy(component);
}
