using System.Numerics;
using Engine.Data;

namespace Engine.Animation;

/// <summary>
/// The states, clips, parameters and transitions of an animation state machine, loaded once from
/// content/animations/NAME.yaml and shared by every machine that names it ("animations/NAME" or "NAME").
/// </summary>
/// <remarks>
/// <code>
/// default: Idle
/// parameters: { WalkBool: bool, Speed: float, ShootNow: trigger }
/// states:
///   Idle:
///     sprite: art/player            # sprite asset whose frames are shown (optional)
///     frames: [0, 1, 2, 1]
///     fps: 8
///     loop: true                    # default true
///     length: 1.5                   # default: frames / fps or the last curve key
///     curves:
///       - { property: position.y, keys: [[0, 0], [0.5, 0.2], [1, 0]] }
///       - { path: Flash, property: active, keys: [[0, 1], [0.1, 0]] }
///       - { path: Panel, property: CanvasGroup.alpha, keys: [[0, 0], [0.3, 1]], step: false }
///       - { property: PanelMotion.x, keys: [[0, 0], [0.05, -9], [0.1, 0]], step: true, flashing: true }
///     transitions:
///       - { to: Walk, when: [WalkBool, "Speed > 0.1"] }
///       - { to: Idle2, when: "!WalkBool" }
///       - { to: Fire, when: ShootNow }
///       - { to: Rest, exit: true }      # at the end of the clip
///       - { to: Raise, when: "#0" }     # "#N" (declared as a parameter) is the raw numeric identifier N
/// any:                                   # transitions from every other state, tried first
///   - { to: Dead, when: Die }
/// </code>
/// Properties: position.x/y/z and scale.x/y/z (local), rotation (z degrees), active (an object's active
/// flag; 0.5 and above is on, always stepped), or ComponentType.property for a component that implements
/// <see cref="IAnimatable"/>. A curve marked <c>flashing</c> (a jolt, a strobe) holds its first key while
/// the player reduces flashing (<see cref="Comfort.ReduceFlashing"/>).
/// </remarks>
[SharedAsset]
public sealed class AnimationController
{
    private readonly Dictionary<string, int> _stateIndex;

    /// <summary>Makes a controller from checked parts.</summary>
    public AnimationController(string name, string? defaultState, IReadOnlyList<AnimationState> states,
        IReadOnlyList<AnimationTransition> anyStateTransitions, IReadOnlyDictionary<string, AnimationParameterType> parameters)
    {
        Name = name;
        States = states;
        AnyStateTransitions = anyStateTransitions;
        Parameters = parameters;
        _stateIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < states.Count; i++)
            _stateIndex[states[i].Name] = i;
        DefaultState = defaultState ?? (states.Count > 0 ? states[0].Name : null);
    }

    /// <summary>The controller's asset path.</summary>
    public string Name { get; }

    /// <summary>The state a machine starts in.</summary>
    internal string? DefaultState { get; }

    /// <summary>The states in file order.</summary>
    internal IReadOnlyList<AnimationState> States { get; }

    /// <summary>Transitions that may be taken from any state (to another state), before the state's own.</summary>
    internal IReadOnlyList<AnimationTransition> AnyStateTransitions { get; }

    /// <summary>The declared parameters and their kinds.</summary>
    public IReadOnlyDictionary<string, AnimationParameterType> Parameters { get; }

    /// <summary>The index of a state by name, or -1.</summary>
    public int IndexOf(string state) => _stateIndex.TryGetValue(state, out var i) ? i : -1;

    /// <summary>Registers the loader of controllers in an asset store.</summary>
    internal static void Register(AssetStore store, ContentFolder content) => store.Register(path =>
    {
        var file = content.Resolve(path, ".yaml");
        // A short name is the same asset as its full path, so both share one instance.
        if (file is null && !path.StartsWith("animations/", StringComparison.Ordinal))
            return store.Load<AnimationController>("animations/" + path);
        if (file is null)
            throw new SceneDataException(path, null, null, "animation controller not found in content/animations");
        return Parse(content.ReadAllText(file), file, path, store);
    });

    /// <summary>Reads a controller from YAML; throws <see cref="SceneDataException"/> naming the file, line and field (states.NAME...) at fault.</summary>
    /// <remarks>Given the asset store, it also reads each state's sprite and refuses a frame the sprite does not have.</remarks>
    public static AnimationController Parse(string text, string file, string name, AssetStore? sprites = null)
    {
        var f = SettingsFile.Parse<Fields>(text, file, sprites is null ? null : (fields, check) => CheckFrames(fields, check, sprites));
        var stateNames = new List<string>(f.states.Keys);
        var states = new List<AnimationState>();
        foreach (var (state, sf) in f.states)
        {
            var s = sf ?? new StateFields();
            var curves = new List<AnimationCurve>();
            foreach (var c in s.curves)
            {
                var times = new float[c.keys.Count];
                var values = new float[c.keys.Count];
                for (var j = 0; j < times.Length; j++)
                    (times[j], values[j]) = (c.keys[j].X, c.keys[j].Y);
                curves.Add(new AnimationCurve(c.path, c.property!, times, values, c.step || c.property == "active") { Flashing = c.flashing });
            }
            var transitions = Transitions(s.transitions, stateNames, f.parameters);
            states.Add(new AnimationState(state, new AnimationClip(s.sprite, s.frames, s.fps, s.loop, curves, s.length), transitions));
        }
        var parameters = new Dictionary<string, AnimationParameterType>(StringComparer.Ordinal);
        foreach (var (parameter, kind) in f.parameters)
            parameters[parameter] = ParameterKind(kind)!.Value;
        return new AnimationController(name, f.@default, states, Transitions(f.any, stateNames, f.parameters), parameters);
    }

    private static List<AnimationTransition> Transitions(List<TransitionFields> list, List<string> states, OrderedDictionary<string, string> parameters)
    {
        var result = new List<AnimationTransition>(list.Count);
        foreach (var t in list)
        {
            var conditions = new AnimationCondition[t.when.Count];
            for (var i = 0; i < conditions.Length; i++)
                conditions[i] = Condition(t.when[i], parameters, out _)!.Value;
            result.Add(new AnimationTransition(states.IndexOf(t.to!), t.exit, conditions));
        }
        return result;
    }

    private static AnimationParameterType? ParameterKind(string kind) => kind switch
    {
        "bool" => AnimationParameterType.Bool,
        "float" => AnimationParameterType.Float,
        "trigger" => AnimationParameterType.Trigger,
        _ => null,
    };

    // A condition is a small language of its own: "Name", "!Name", "Name > 0.5", "Name < 2", "#N" for a raw identifier.
    private static AnimationCondition? Condition(string written, OrderedDictionary<string, string> parameters, out string? problem)
    {
        var text = written.Trim();
        var negate = text.StartsWith('!');
        var op = text.IndexOfAny(['<', '>']);
        var parameter = (op > 0 ? text[..op] : negate ? text[1..] : text).Trim();
        problem = null;
        if (!parameters.TryGetValue(parameter, out var kindText) || ParameterKind(kindText) is not { } kind)
        {
            problem = $"'{parameter}' is not a declared parameter";
            return null;
        }
        // "#N" names a parameter by its raw identifier, for code that fires triggers by number.
        var id = parameter.Length > 1 && parameter[0] == '#' && DataValues.TryInteger(parameter.AsSpan(1), out var raw) && raw is >= int.MinValue and <= int.MaxValue
            ? (int)raw
            : AnimationStateMachine.StringToHash(parameter);
        if (op > 0)
        {
            if (kind != AnimationParameterType.Float)
                problem = $"'{parameter}' is a {kind.ToString().ToLowerInvariant()}, compared only when a float";
            else if (!DataValues.TryNumber(text.AsSpan(op + 1).Trim(), out var threshold))
                problem = $"'{text}' does not compare with a number";
            else
                return new AnimationCondition(text[op] == '>' ? AnimationConditionKind.Greater : AnimationConditionKind.Less, id, threshold);
            return null;
        }
        switch (kind)
        {
            case AnimationParameterType.Bool:
                return new AnimationCondition(negate ? AnimationConditionKind.IsFalse : AnimationConditionKind.IsTrue, id);
            case AnimationParameterType.Trigger when !negate:
                return new AnimationCondition(AnimationConditionKind.Trigger, id);
            case AnimationParameterType.Trigger:
                problem = $"trigger '{parameter}' cannot be negated";
                return null;
            default:
                problem = $"float '{parameter}' needs a comparison such as '{parameter} > 0.5'";
                return null;
        }
    }

    private static bool IsBuiltIn(string property) => property is "position.x" or "position.y" or "position.z"
        or "scale.x" or "scale.y" or "scale.z" or "rotation" or "active";

    // A frame past a sprite's last one would show another frame (they wrap) without a word.
    private static void CheckFrames(Fields f, DataCheck check, AssetStore sprites)
    {
        foreach (var (name, s) in f.states)
        {
            if (s?.sprite is not { } sprite || s.frames.Length == 0)
                continue;
            var count = sprites.Load<Rendering.Sprite>(sprite).FrameCount;
            for (var i = 0; i < s.frames.Length; i++)
                if (s.frames[i] >= count)
                    throw check.Fail($"states.{name}.frames[{i}]", $"frame {s.frames[i]} is past the last frame of '{sprite}', which has {count} frames (0 to {count - 1})");
        }
    }

#pragma warning disable CS0649 // the file records' fields are set by the value reader
    // The file's fields, named as the file writes them; everything is checked here so building cannot fail.
    private sealed class Fields : IDataCheck
    {
        public string? @default;
        public OrderedDictionary<string, string> parameters = new();
        public OrderedDictionary<string, StateFields?> states = new();
        public List<TransitionFields> any = new();

        public void Check(DataCheck check)
        {
            foreach (var (parameter, kind) in parameters)
                if (ParameterKind(kind) is null)
                    throw check.Fail("parameters." + parameter, $"'{kind}' is not bool, float or trigger");
            if (states.Count == 0)
                throw check.Fail("states", "a controller needs at least one state");
            if (@default is not null && !states.ContainsKey(@default))
                throw check.Fail("default", $"no state '{@default}'");
            foreach (var (name, state) in states)
                if (state is not null)
                    CheckState(check, "states." + name, state);
            CheckTransitions(check, "any", any);
        }

        private void CheckState(DataCheck check, string at, StateFields s)
        {
            if (!(s.fps > 0f))
                throw check.Fail(at + ".fps", "the frame rate must be above 0");
            if (s.length < 0f)
                throw check.Fail(at + ".length", "the length must not be negative");
            for (var i = 0; i < s.frames.Length; i++)
                if (s.frames[i] < 0)
                    throw check.Fail($"{at}.frames[{i}]", $"expected a frame index of 0 or more, got {s.frames[i]}");
            if (s.frames.Length > 0 && s.sprite is null)
                throw check.Fail(at + ".frames", "frames need a sprite");
            for (var i = 0; i < s.curves.Count; i++)
            {
                var c = s.curves[i];
                var field = $"{at}.curves[{i}]";
                if (string.IsNullOrEmpty(c.property))
                    throw check.Fail(field, "a curve needs a property");
                if (!IsBuiltIn(c.property) && (c.property.IndexOf('.') is var dot && (dot <= 0 || dot == c.property.Length - 1)))
                    throw check.Fail(field + ".property", $"'{c.property}' is not position.x/y/z, scale.x/y/z, rotation, active or Component.property");
                if (c.keys.Count == 0)
                    throw check.Fail(field + ".keys", "expected a list of [time, value] keys");
                for (var j = 1; j < c.keys.Count; j++)
                    if (c.keys[j].X < c.keys[j - 1].X)
                        throw check.Fail($"{field}.keys[{j}]", "key times must not go back");
            }
            CheckTransitions(check, at + ".transitions", s.transitions);
        }

        private void CheckTransitions(DataCheck check, string at, List<TransitionFields> transitions)
        {
            for (var i = 0; i < transitions.Count; i++)
            {
                var t = transitions[i];
                var field = $"{at}[{i}]";
                if (t.to is null)
                    throw check.Fail(field, "a transition needs a target state ('to')");
                if (!states.ContainsKey(t.to))
                    throw check.Fail(field + ".to", $"no state '{t.to}'");
                if (!t.exit && t.when.Count == 0)
                    throw check.Fail(field, "a transition needs conditions ('when') or an exit time ('exit: true')");
                for (var k = 0; k < t.when.Count; k++)
                    if (Condition(t.when[k], parameters, out var problem) is null)
                        throw check.Fail($"{field}.when[{k}]", problem!);
            }
        }
    }

    private sealed class StateFields
    {
        public string? sprite;
        public int[] frames = [];
        public float fps = 12f;
        public bool loop = true;
        public float? length;
        public List<CurveFields> curves = new();
        public List<TransitionFields> transitions = new();
    }

    private sealed class CurveFields
    {
        public string path = "";
        public string? property;
        public List<Vector2> keys = new();
        public bool step;
        public bool flashing;
    }

    private sealed class TransitionFields
    {
        public string? to;
        [OneOrMany]
        public List<string> when = new();
        public bool exit;
    }
#pragma warning restore CS0649
}
