using System.Globalization;
using Engine.Data;
using YamlDotNet.RepresentationModel;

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
/// <see cref="IAnimatable"/>.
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
    public string? DefaultState { get; }

    /// <summary>The states in file order.</summary>
    public IReadOnlyList<AnimationState> States { get; }

    /// <summary>Transitions that may be taken from any state (to another state), before the state's own.</summary>
    public IReadOnlyList<AnimationTransition> AnyStateTransitions { get; }

    /// <summary>The declared parameters and their kinds.</summary>
    public IReadOnlyDictionary<string, AnimationParameterType> Parameters { get; }

    /// <summary>The index of a state by name, or -1.</summary>
    public int IndexOf(string state) => _stateIndex.TryGetValue(state, out var i) ? i : -1;

    /// <summary>Registers the loader of controllers in an asset store.</summary>
    public static void Register(AssetStore store, ContentFolder content) => store.Register(path =>
    {
        var file = content.Resolve(path, ".yaml");
        // A short name is the same asset as its full path, so both share one instance.
        if (file is null && !path.StartsWith("animations/", StringComparison.Ordinal))
            return store.Load<AnimationController>("animations/" + path);
        if (file is null)
            throw new SceneDataException(path, null, null, "animation controller not found in content/animations");
        return Parse(content.ReadAllText(file), file, path);
    });

    /// <summary>Reads a controller from YAML; throws <see cref="SceneDataException"/> naming the file, the state and the field at fault.</summary>
    public static AnimationController Parse(string text, string file, string name) => new Reader(file).Read(text, name);

    private sealed class Reader(string file)
    {
        private readonly Dictionary<string, AnimationParameterType> _parameters = new(StringComparer.Ordinal);
        private readonly List<string> _stateNames = new();

        private SceneDataException Error(YamlNode node, string? field, string problem, string? state = null) =>
            new(file, null, field, (state is null ? "" : $"state '{state}': ") + problem, (int)node.Start.Line);

        public AnimationController Read(string text, string name)
        {
            var stream = YamlFile.Load(text, file);
            if (stream.Documents.Count == 0 || stream.Documents[0].RootNode is not YamlMappingNode root)
                throw new SceneDataException(file, null, null, "expected a mapping with 'states'");

            string? defaultState = null;
            YamlMappingNode? states = null;
            YamlNode? any = null;
            foreach (var (k, v) in root.Children)
            {
                switch (Key(k))
                {
                    case "default": defaultState = Scalar(v, "default", null); break;
                    case "parameters": ReadParameters(v); break;
                    case "states": states = v as YamlMappingNode ?? throw Error(v, "states", "expected a mapping of state names to states"); break;
                    case "any": any = v; break;
                    default: throw Error(k, Key(k), "unknown key (expected default, parameters, states or any)");
                }
            }
            if (states is null || states.Children.Count == 0)
                throw new SceneDataException(file, null, "states", "a controller needs at least one state");
            foreach (var (k, _) in states.Children)
            {
                if (_stateNames.Contains(Key(k)))
                    throw Error(k, "states", "the state is defined twice", Key(k));
                _stateNames.Add(Key(k));
            }
            if (defaultState is not null && !_stateNames.Contains(defaultState))
                throw new SceneDataException(file, null, "default", $"no state '{defaultState}'");

            var list = new List<AnimationState>();
            foreach (var (k, v) in states.Children)
                list.Add(ReadState(Key(k), v));
            var anyTransitions = any is null ? new List<AnimationTransition>() : ReadTransitions(any, "any", null);
            return new AnimationController(name, defaultState, list, anyTransitions, _parameters);
        }

        private void ReadParameters(YamlNode node)
        {
            if (node is not YamlMappingNode map)
                throw Error(node, "parameters", "expected a mapping such as { WalkBool: bool, ShootNow: trigger }");
            foreach (var (k, v) in map.Children)
            {
                var kind = Scalar(v, "parameters." + Key(k), null);
                _parameters[Key(k)] = kind switch
                {
                    "bool" => AnimationParameterType.Bool,
                    "float" => AnimationParameterType.Float,
                    "trigger" => AnimationParameterType.Trigger,
                    _ => throw Error(v, "parameters." + Key(k), $"'{kind}' is not bool, float or trigger"),
                };
            }
        }

        private AnimationState ReadState(string state, YamlNode node)
        {
            string? sprite = null;
            var frames = Array.Empty<int>();
            var fps = 12f;
            var loop = true;
            float? length = null;
            var curves = new List<AnimationCurve>();
            List<AnimationTransition> transitions = new();
            if (node is YamlMappingNode map)
            {
                foreach (var (k, v) in map.Children)
                {
                    var key = Key(k);
                    switch (key)
                    {
                        case "sprite": sprite = Scalar(v, key, state); break;
                        case "frames": frames = ReadFrames(v, state); break;
                        case "fps": fps = Number(v, key, state); if (fps <= 0f) throw Error(v, key, "the frame rate must be above 0", state); break;
                        case "loop": loop = Bool(v, key, state); break;
                        case "length": length = Number(v, key, state); if (length < 0f) throw Error(v, key, "the length must not be negative", state); break;
                        case "curves": curves = ReadCurves(v, state); break;
                        case "transitions": transitions = ReadTransitions(v, "transitions", state); break;
                        default: throw Error(k, key, "unknown key (expected sprite, frames, fps, loop, length, curves or transitions)", state);
                    }
                }
            }
            else if (!ValueReader.IsNull(node))
            {
                throw Error(node, null, "expected a mapping of clip fields and transitions", state);
            }
            if (frames.Length > 0 && sprite is null)
                throw Error(node, "frames", "frames need a sprite", state);
            return new AnimationState(state, new AnimationClip(sprite, frames, fps, loop, curves, length), transitions);
        }

        private int[] ReadFrames(YamlNode node, string state)
        {
            if (node is not YamlSequenceNode seq)
                throw Error(node, "frames", "expected a list of frame indices", state);
            var frames = new int[seq.Children.Count];
            for (var i = 0; i < frames.Length; i++)
            {
                var s = Scalar(seq.Children[i], "frames", state);
                if (!int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out frames[i]) || frames[i] < 0)
                    throw Error(seq.Children[i], $"frames[{i}]", $"expected a frame index of 0 or more, got '{s}'", state);
            }
            return frames;
        }

        private List<AnimationCurve> ReadCurves(YamlNode node, string state)
        {
            if (node is not YamlSequenceNode seq)
                throw Error(node, "curves", "expected a list of curves", state);
            var curves = new List<AnimationCurve>();
            for (var i = 0; i < seq.Children.Count; i++)
            {
                var field = $"curves[{i}]";
                if (seq.Children[i] is not YamlMappingNode map)
                    throw Error(seq.Children[i], field, "expected { property: ..., keys: [[time, value], ...] }", state);
                var path = "";
                string? property = null;
                var step = false;
                YamlNode? keys = null;
                foreach (var (k, v) in map.Children)
                {
                    switch (Key(k))
                    {
                        case "path": path = Scalar(v, field + ".path", state); break;
                        case "property": property = Scalar(v, field + ".property", state); break;
                        case "step": step = Bool(v, field + ".step", state); break;
                        case "keys": keys = v; break;
                        default: throw Error(k, field + "." + Key(k), "unknown key (expected path, property, keys or step)", state);
                    }
                }
                if (string.IsNullOrEmpty(property))
                    throw Error(map, field + ".property", "a curve needs a property", state);
                if (!IsBuiltIn(property) && (property.IndexOf('.') is var dot && (dot <= 0 || dot == property.Length - 1)))
                    throw Error(map, field + ".property", $"'{property}' is not position.x/y/z, scale.x/y/z, rotation, active or Component.property", state);
                if (keys is not YamlSequenceNode keyList || keyList.Children.Count == 0)
                    throw Error(keys ?? map, field + ".keys", "expected a list of [time, value] keys", state);
                var times = new float[keyList.Children.Count];
                var values = new float[times.Length];
                for (var j = 0; j < times.Length; j++)
                {
                    var pair = ValueReader.Numbers(keyList.Children[j], 2, 2, p => Error(keyList.Children[j], $"{field}.keys[{j}]", p, state));
                    (times[j], values[j]) = (pair[0], pair[1]);
                    if (j > 0 && times[j] < times[j - 1])
                        throw Error(keyList.Children[j], $"{field}.keys[{j}]", "key times must not go back", state);
                }
                curves.Add(new AnimationCurve(path, property, times, values, step || property == "active"));
            }
            return curves;
        }

        private List<AnimationTransition> ReadTransitions(YamlNode node, string field, string? state)
        {
            if (node is not YamlSequenceNode seq)
                throw Error(node, field, "expected a list of transitions", state);
            var transitions = new List<AnimationTransition>();
            for (var i = 0; i < seq.Children.Count; i++)
            {
                var at = $"{field}[{i}]";
                if (seq.Children[i] is not YamlMappingNode map)
                    throw Error(seq.Children[i], at, "expected { to: STATE, when: [...], exit: true }", state);
                string? to = null;
                var exit = false;
                var conditions = new List<AnimationCondition>();
                foreach (var (k, v) in map.Children)
                {
                    switch (Key(k))
                    {
                        case "to": to = Scalar(v, at + ".to", state); break;
                        case "exit": exit = Bool(v, at + ".exit", state); break;
                        case "when":
                            if (v is YamlSequenceNode list)
                                foreach (var c in list.Children)
                                    conditions.Add(ReadCondition(c, at + ".when", state));
                            else
                                conditions.Add(ReadCondition(v, at + ".when", state));
                            break;
                        default: throw Error(k, at + "." + Key(k), "unknown key (expected to, when or exit)", state);
                    }
                }
                if (to is null)
                    throw Error(map, at + ".to", "a transition needs a target state", state);
                var target = _stateNames.IndexOf(to);
                if (target < 0)
                    throw Error(map, at + ".to", $"no state '{to}'", state);
                if (!exit && conditions.Count == 0)
                    throw Error(map, at, "a transition needs conditions ('when') or an exit time ('exit: true')", state);
                transitions.Add(new AnimationTransition(target, exit, conditions.ToArray()));
            }
            return transitions;
        }

        private AnimationCondition ReadCondition(YamlNode node, string field, string? state)
        {
            var text = Scalar(node, field, state).Trim();
            var negate = text.StartsWith('!');
            var op = text.IndexOfAny(['<', '>']);
            var parameter = (op > 0 ? text[..op] : negate ? text[1..] : text).Trim();
            if (!_parameters.TryGetValue(parameter, out var kind))
                throw Error(node, field, $"'{parameter}' is not a declared parameter", state);
            // "#N" names a parameter by its raw identifier, for code that fires triggers by number.
            var id = parameter.Length > 1 && parameter[0] == '#' && int.TryParse(parameter.AsSpan(1), NumberStyles.Integer, CultureInfo.InvariantCulture, out var raw)
                ? raw
                : AnimationStateMachine.StringToHash(parameter);
            if (op > 0)
            {
                if (kind != AnimationParameterType.Float)
                    throw Error(node, field, $"'{parameter}' is a {kind.ToString().ToLowerInvariant()}, compared only when a float", state);
                if (!float.TryParse(text[(op + 1)..].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var threshold))
                    throw Error(node, field, $"'{text}' does not compare with a number", state);
                return new AnimationCondition(text[op] == '>' ? AnimationConditionKind.Greater : AnimationConditionKind.Less, id, threshold);
            }
            return kind switch
            {
                AnimationParameterType.Bool => new AnimationCondition(negate ? AnimationConditionKind.IsFalse : AnimationConditionKind.IsTrue, id),
                AnimationParameterType.Trigger when !negate => new AnimationCondition(AnimationConditionKind.Trigger, id),
                AnimationParameterType.Trigger => throw Error(node, field, $"trigger '{parameter}' cannot be negated", state),
                _ => throw Error(node, field, $"float '{parameter}' needs a comparison such as '{parameter} > 0.5'", state),
            };
        }

        private static bool IsBuiltIn(string property) => property is "position.x" or "position.y" or "position.z"
            or "scale.x" or "scale.y" or "scale.z" or "rotation" or "active";

        private static string Key(YamlNode node) => (node as YamlScalarNode)?.Value ?? "";

        private string Scalar(YamlNode node, string field, string? state) =>
            node is YamlScalarNode s && s.Value is not null ? s.Value : throw Error(node, field, "expected a single value", state);

        private float Number(YamlNode node, string field, string? state) => ValueReader.Number(node, p => Error(node, field, p, state));

        private bool Bool(YamlNode node, string field, string? state) => Scalar(node, field, state) switch
        {
            "true" or "True" or "yes" => true,
            "false" or "False" or "no" => false,
            var s => throw Error(node, field, $"expected true or false, got '{s}'", state),
        };
    }
}
