namespace Engine.Animation;

/// <summary>
/// An animation state machine: named bool, float and trigger parameters, states played by name, and an
/// enabled flag. Triggers may also be set by the numeric identifier of their name. With a
/// <see cref="Controller"/> it plays the current state's clip after the frame updates (in LateUpdate),
/// takes the first transition whose conditions hold (at most one a frame, using up its triggers) and sets
/// sprite frames and curve properties; a disabled machine holds its pose.
/// </summary>
public class AnimationStateMachine : Behaviour
{
    private readonly Dictionary<int, bool> _bools = new();
    private readonly Dictionary<int, float> _floats = new();
    private readonly HashSet<int> _triggers = new();
    private readonly Dictionary<int, string> _names = new();
    private Binding[]?[]? _bindings;
    private ISpriteAnimatable? _spriteTarget;
    private Rendering.SpriteRenderer? _renderer;
    private Rendering.Sprite?[]? _sprites;
    private bool[]? _spriteFailed;
    private bool _spriteTargetFound;
    private int _state = -1;

    /// <summary>The states, clips and transitions this machine plays, or null for a machine of parameters only.</summary>
    public AnimationController? Controller;

    /// <summary>The state that plays when the machine starts, or null for the controller's default.</summary>
    public string? DefaultState;

    /// <summary>Whether the machine counts real time rather than game time (menus that play while the game is frozen).</summary>
    public bool UnscaledTime;

    /// <summary>The state now playing, or null.</summary>
    public string? CurrentState { get; private set; }

    /// <summary>Raised when a state starts playing, with its name.</summary>
    public event Action<string>? StatePlayed;

    /// <summary>The numeric identifier of a parameter or state name.</summary>
    internal static int StringToHash(string name)
    {
        // FNV-1a: stable across runs and machines, unlike string.GetHashCode.
        unchecked
        {
            var hash = (int)2166136261;
            foreach (var ch in name)
                hash = (hash ^ ch) * 16777619;
            return hash;
        }
    }

    /// <summary>Seconds the current state has played (counting past the end of its clip).</summary>
    internal float StateTime { get; private set; }

    /// <summary>The sprite frame the current clip shows, or -1.</summary>
    internal int SpriteFrame { get; private set; } = -1;

    /// <inheritdoc />
    protected internal override void OnCreate()
    {
        // The controller's parameters are known now: room for them is made with the object rather than in the
        // frame of play that first sets one.
        if (Controller is not null)
        {
            int bools = 0, floats = 0, triggers = 0;
            foreach (var (name, type) in Controller.Parameters)
            {
                _names.TryAdd(StringToHash(name), name);
                if (type == AnimationParameterType.Bool)
                    bools++;
                else if (type == AnimationParameterType.Float)
                    floats++;
                else
                    triggers++;
            }
            _bools.EnsureCapacity(bools);
            _floats.EnsureCapacity(floats);
            _triggers.EnsureCapacity(triggers);
        }
        CurrentState ??= DefaultState ?? Controller?.DefaultState;
        if (Controller is not null && CurrentState is not null)
            Enter(CurrentState, raise: false);
        // Every state's sprite is read with the object (a pool's copy is made with its level) rather than in
        // the frame that first enters the state.
        if (Controller is not null && GetComponent<ISpriteAnimatable>() is null && GetComponent<Rendering.SpriteRenderer>() is not null)
            for (var i = 0; i < Controller.States.Count; i++)
                if (Controller.States[i].Clip.Sprite is not null)
                    LoadSprite(i);
    }

    /// <inheritdoc />
    protected internal override void LateUpdate()
    {
        if (Controller is null || _state < 0)
            return;
        StateTime += UnscaledTime ? Time.UnscaledDeltaTime : Time.FrameDeltaTime;
        // The state's pose at this time first, so a clip that ends into a transition shows its last values.
        Apply();
        TakeTransition();
    }

    /// <summary>Sets a bool parameter.</summary>
    public void SetBool(string name, bool value) => _bools[Id(name)] = value;

    /// <summary>Reads a bool parameter (false if never set).</summary>
    public bool GetBool(string name) => _bools.TryGetValue(StringToHash(name), out var v) && v;

    /// <summary>Sets a float parameter.</summary>
    public void SetFloat(string name, float value) => _floats[Id(name)] = value;

    /// <summary>Reads a float parameter (0 if never set).</summary>
    public float GetFloat(string name) => _floats.TryGetValue(StringToHash(name), out var v) ? v : 0f;

    /// <summary>Sets a trigger parameter; it stays set until a transition uses it or it is reset.</summary>
    public void SetTrigger(string name) => _triggers.Add(Id(name));

    /// <summary>Sets a trigger parameter by the numeric identifier of its name.</summary>
    public void SetTrigger(int id) => _triggers.Add(id);

    /// <summary>Clears a trigger parameter.</summary>
    internal void ResetTrigger(string name) => _triggers.Remove(StringToHash(name));

    /// <summary>True while a trigger is set and unused.</summary>
    public bool IsTriggerSet(string name) => _triggers.Contains(StringToHash(name));

    /// <summary>True while a trigger with a numeric identifier is set and unused.</summary>
    public bool IsTriggerSet(int id) => _triggers.Contains(id);

    /// <summary>Uses up a set trigger; returns whether it was set.</summary>
    internal bool ConsumeTrigger(int id) => _triggers.Remove(id);

    /// <summary>
    /// Starts again as a new copy of its object starts: no parameter set, the state it starts in playing from
    /// its beginning. For a copy kept to be shown again.
    /// </summary>
    public void Restart()
    {
        _bools.Clear();
        _floats.Clear();
        _triggers.Clear();
        CurrentState = DefaultState ?? Controller?.DefaultState;
        if (Controller is not null && CurrentState is not null)
            Enter(CurrentState, raise: false);
    }

    /// <summary>Starts playing a state by name, from its beginning; a state the controller lacks is refused with a warning.</summary>
    public void Play(string state)
    {
        if (Controller is null)
        {
            CurrentState = state;
            StatePlayed?.Invoke(state);
            return;
        }
        Enter(state, raise: true);
    }

    private void Enter(string state, bool raise)
    {
        var index = Controller!.IndexOf(state);
        if (index < 0)
        {
            Log.Warning($"AnimationStateMachine on '{SceneObject.Path}': controller '{Controller.Name}' has no state '{state}'");
            return;
        }
        Enter(index, raise);
    }

    private void Enter(int index, bool raise)
    {
        _state = index;
        StateTime = 0f;
        CurrentState = Controller!.States[index].Name;
        // A new state may show another sprite at the same frame number: its first frame is always shown.
        SpriteFrame = -1;
        Apply();
        if (raise)
            StatePlayed?.Invoke(CurrentState);
    }

    private void TakeTransition()
    {
        var controller = Controller!;
        var any = controller.AnyStateTransitions;
        for (var i = 0; i < any.Count; i++)
            if (any[i].Target != _state && TryTake(any[i]))
                return;
        var own = controller.States[_state].Transitions;
        for (var i = 0; i < own.Count; i++)
            if (TryTake(own[i]))
                return;
    }

    private bool TryTake(AnimationTransition transition)
    {
        if (transition.HasExitTime && StateTime < Controller!.States[_state].Clip.Length)
            return false;
        var conditions = transition.Conditions;
        for (var i = 0; i < conditions.Length; i++)
            if (!Holds(conditions[i]))
                return false;
        for (var i = 0; i < conditions.Length; i++)
            if (conditions[i].Kind == AnimationConditionKind.Trigger)
                _triggers.Remove(conditions[i].ParameterId);
        Enter(transition.Target, raise: true);
        return true;
    }

    private bool Holds(AnimationCondition c) => c.Kind switch
    {
        AnimationConditionKind.IsTrue => _bools.TryGetValue(c.ParameterId, out var b) && b,
        AnimationConditionKind.IsFalse => !(_bools.TryGetValue(c.ParameterId, out var b) && b),
        AnimationConditionKind.Greater => (_floats.TryGetValue(c.ParameterId, out var f) ? f : 0f) > c.Threshold,
        AnimationConditionKind.Less => (_floats.TryGetValue(c.ParameterId, out var f) ? f : 0f) < c.Threshold,
        _ => _triggers.Contains(c.ParameterId),
    };

    private void Apply()
    {
        var clip = Controller!.States[_state].Clip;
        var frame = clip.FrameAt(StateTime);
        if (frame != SpriteFrame && clip.Sprite is not null)
        {
            if (!_spriteTargetFound)
            {
                _spriteTargetFound = true;
                _spriteTarget = GetComponent<ISpriteAnimatable>();
                _renderer = GetComponent<Rendering.SpriteRenderer>();
            }
            if (_spriteTarget is not null)
                _spriteTarget.SetAnimatedSprite(clip.Sprite, frame);
            else if (_renderer is not null && SpriteOf(_state) is { } sprite)
                (_renderer.Sprite, _renderer.Frame) = (sprite, frame);
        }
        SpriteFrame = frame;
        if (clip.Curves.Count == 0)
            return;
        var bindings = Bindings(_state);
        var t = clip.LocalTime(StateTime);
        var calm = Runtime.Comfort.ReduceFlashing;
        for (var i = 0; i < bindings.Length; i++)
        {
            var curve = clip.Curves[i];
            bindings[i].Set(curve.Evaluate(calm && curve.Flashing ? 0f : t));
        }
    }

    private Rendering.Sprite? SpriteOf(int state) => LoadSprite(state) ?? _renderer!.Sprite;

    private Rendering.Sprite? LoadSprite(int state)
    {
        _sprites ??= new Rendering.Sprite?[Controller!.States.Count];
        _spriteFailed ??= new bool[Controller!.States.Count];
        if (_sprites[state] is not null || _spriteFailed[state])
            return _sprites[state];
        var path = Controller!.States[state].Clip.Sprite!;
        try
        {
            return _sprites[state] = Runtime.Assets.Load<Rendering.Sprite>(path);
        }
        catch (Data.SceneDataException e)
        {
            // Warn once: the renderer keeps its own sprite and only the frame index moves.
            Log.Warning($"AnimationStateMachine on '{SceneObject.Path}': sprite '{path}' of state '{Controller.States[state].Name}': {e.Message}");
            _spriteFailed[state] = true;
            return null;
        }
    }

    private Binding[] Bindings(int state)
    {
        _bindings ??= new Binding[]?[Controller!.States.Count];
        if (_bindings[state] is { } ready)
            return ready;
        var curves = Controller!.States[state].Clip.Curves;
        var bindings = new Binding[curves.Count];
        for (var i = 0; i < curves.Count; i++)
            bindings[i] = Bind(curves[i]);
        _bindings[state] = bindings;
        return bindings;
    }

    private Binding Bind(AnimationCurve curve)
    {
        var target = curve.Path.Length == 0 ? Transform : Transform.Find(curve.Path);
        if (target is null)
        {
            Log.Warning($"AnimationStateMachine on '{SceneObject.Path}': controller '{Controller!.Name}' animates '{curve.Path}', which is not below this object");
            return default;
        }
        var kind = curve.Property switch
        {
            "position.x" => BindingKind.PositionX,
            "position.y" => BindingKind.PositionY,
            "position.z" => BindingKind.PositionZ,
            "scale.x" => BindingKind.ScaleX,
            "scale.y" => BindingKind.ScaleY,
            "scale.z" => BindingKind.ScaleZ,
            "rotation" => BindingKind.Rotation,
            "active" => BindingKind.Active,
            _ => BindingKind.Component,
        };
        if (kind != BindingKind.Component)
            return new Binding(kind, target, null, curve.Property);
        // By index and against the curve's own split of its property: binding happens when a state first
        // plays, which for a pooled copy is a frame of play.
        var components = target.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is IAnimatable animatable && components[i].GetType().Name == curve.ComponentType)
                return new Binding(kind, target, animatable, curve.ComponentProperty);
        Log.Warning($"AnimationStateMachine on '{SceneObject.Path}': '{target.SceneObject.Path}' has no animatable {curve.ComponentType} for '{curve.Property}'");
        return default;
    }

    private enum BindingKind { None, PositionX, PositionY, PositionZ, ScaleX, ScaleY, ScaleZ, Rotation, Active, Component }

    private readonly record struct Binding(BindingKind Kind, Transform? Target, IAnimatable? Component, string? Property)
    {
        public void Set(float value)
        {
            var t = Target!;
            switch (Kind)
            {
                case BindingKind.None: return;
                case BindingKind.PositionX: t.LocalPosition = t.LocalPosition with { X = value }; break;
                case BindingKind.PositionY: t.LocalPosition = t.LocalPosition with { Y = value }; break;
                case BindingKind.PositionZ: t.LocalPosition = t.LocalPosition with { Z = value }; break;
                case BindingKind.ScaleX: t.LocalScale = t.LocalScale with { X = value }; break;
                case BindingKind.ScaleY: t.LocalScale = t.LocalScale with { Y = value }; break;
                case BindingKind.ScaleZ: t.LocalScale = t.LocalScale with { Z = value }; break;
                case BindingKind.Rotation: t.LocalRotationZ = value; break;
                case BindingKind.Active:
                    var on = value >= 0.5f;
                    if (t.SceneObject.ActiveSelf != on)
                        t.SceneObject.SetActive(on);
                    break;
                case BindingKind.Component: Component!.SetAnimatedFloat(Property!, value); break;
            }
        }
    }

    /// <summary>The name behind a numeric identifier, if it has been used by name.</summary>
    internal string? NameOf(int id) => _names.TryGetValue(id, out var n) ? n : null;

    private int Id(string name)
    {
        var id = StringToHash(name);
        _names.TryAdd(id, name);
        return id;
    }
}
