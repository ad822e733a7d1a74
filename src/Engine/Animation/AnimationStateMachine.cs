namespace Engine.Animation;

/// <summary>
/// An animation state machine: named bool, float and trigger parameters, states played by name, and an
/// enabled flag. Triggers may also be set by the numeric identifier of their name.
/// </summary>
public class AnimationStateMachine : Behaviour
{
    private readonly Dictionary<int, bool> _bools = new();
    private readonly Dictionary<int, float> _floats = new();
    private readonly HashSet<int> _triggers = new();
    private readonly Dictionary<int, string> _names = new();

    /// <summary>The state that plays when the machine starts, or null.</summary>
    public string? DefaultState;

    /// <summary>Whether the machine counts real time rather than game time (menus that play while the game is frozen).</summary>
    public bool UnscaledTime;

    /// <summary>The state now playing, or null.</summary>
    public string? CurrentState { get; private set; }

    /// <summary>Raised when a state starts playing, with its name.</summary>
    public event Action<string>? StatePlayed;

    /// <summary>The numeric identifier of a parameter or state name.</summary>
    public static int StringToHash(string name)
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

    /// <inheritdoc />
    protected internal override void OnCreate()
    {
        if (DefaultState is not null && CurrentState is null)
            CurrentState = DefaultState;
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
    public void ResetTrigger(string name) => _triggers.Remove(StringToHash(name));

    /// <summary>True while a trigger is set and unused.</summary>
    public bool IsTriggerSet(string name) => _triggers.Contains(StringToHash(name));

    /// <summary>True while a trigger with a numeric identifier is set and unused.</summary>
    public bool IsTriggerSet(int id) => _triggers.Contains(id);

    /// <summary>Uses up a set trigger; returns whether it was set.</summary>
    public bool ConsumeTrigger(int id) => _triggers.Remove(id);

    /// <summary>Starts playing a state by name.</summary>
    public void Play(string state)
    {
        CurrentState = state;
        StatePlayed?.Invoke(state);
    }

    /// <summary>The name behind a numeric identifier, if it has been used by name.</summary>
    public string? NameOf(int id) => _names.TryGetValue(id, out var n) ? n : null;

    private int Id(string name)
    {
        var id = StringToHash(name);
        _names.TryAdd(id, name);
        return id;
    }
}
