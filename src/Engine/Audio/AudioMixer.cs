using Engine.Data;

namespace Engine.Audio;

/// <summary>
/// A mixer asset: a tree of groups with volumes in decibels, and exposed float parameters that set the
/// volume of a group at run time (0 dB normal, -80 dB silent). One instance per mixer file is shared by
/// everything that names it, so a level set by one scene carries into the next.
/// </summary>
/// <remarks>
/// File format (content/audio/mixer.yaml):
/// <code>
/// groups:                        # a parent comes before its children
///   Master: {}
///   Music: { parent: Master }
///   Sound: { parent: Master, volume: -3 }
/// exposed:
///   MyExposedParam: Master       # the parameter sets this group's volume, in decibels
/// </code>
/// </remarks>
[SharedAsset]
public sealed class AudioMixer
{
    /// <summary>Decibels at or below which a group is silent.</summary>
    internal const float SilentDb = -80f;

    /// <summary>The loudest a group may be set to, in decibels.</summary>
    internal const float MaxDb = 20f;

    private readonly List<AudioMixerGroup> _groups = new();
    private readonly Dictionary<string, AudioMixerGroup> _exposed = new(StringComparer.Ordinal);

    /// <summary>Makes an empty mixer; add groups with <see cref="AddGroup"/>.</summary>
    public AudioMixer(string name) => Name = name;

    /// <summary>The stand-in for a mixer file that could not be read: a "Master" group, and any other group asked for is made under it at 0 dB.</summary>
    public static AudioMixer Fallback(string name)
    {
        var mixer = new AudioMixer(name) { MakesMissingGroups = true };
        mixer.AddGroup("Master");
        return mixer;
    }

    /// <summary>True for a <see cref="Fallback"/> mixer.</summary>
    internal bool MakesMissingGroups { get; private init; }

    /// <summary>The mixer's asset path.</summary>
    public string Name { get; }

    /// <summary>The groups, parents before children.</summary>
    internal IReadOnlyList<AudioMixerGroup> Groups => _groups;

    /// <summary>The names of the exposed parameters.</summary>
    internal IEnumerable<string> ExposedParameters => _exposed.Keys;

    /// <summary>The linear gain of a volume in decibels: 10^(dB/20), and exactly 0 at -80 dB or below.</summary>
    internal static float DecibelsToGain(float db) => db <= SilentDb ? 0f : MathF.Pow(10f, MathF.Min(db, MaxDb) / 20f);

    /// <summary>Adds a group under a parent (null for a top-level group) with a volume in decibels.</summary>
    internal AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null, float volumeDb = 0f)
    {
        if (FindGroup(name) is not null)
            throw new ArgumentException($"mixer '{Name}' already has a group '{name}'", nameof(name));
        var group = new AudioMixerGroup(this, name, parent, volumeDb);
        _groups.Add(group);
        return group;
    }

    /// <summary>Exposes a group's volume as a named float parameter.</summary>
    internal void Expose(string parameter, AudioMixerGroup group) => _exposed[parameter] = group;

    /// <summary>The group with a name, or null.</summary>
    internal AudioMixerGroup? FindGroup(string name)
    {
        foreach (var g in _groups)
            if (g.Name == name)
                return g;
        return null;
    }

    /// <summary>Sets an exposed parameter in decibels (clamped to -80..20); false if the mixer has no such parameter.</summary>
    public bool SetFloat(string parameter, float db)
    {
        if (!_exposed.TryGetValue(parameter, out var group))
            return false;
        group.VolumeDb = Math.Clamp(db, SilentDb, MaxDb);
        return true;
    }

    /// <summary>Reads an exposed parameter in decibels; false (and 0) if the mixer has no such parameter.</summary>
    public bool GetFloat(string parameter, out float db)
    {
        if (!_exposed.TryGetValue(parameter, out var group))
        {
            db = 0f;
            return false;
        }
        db = group.VolumeDb;
        return true;
    }

    /// <summary>Gives an exposed parameter back the value of the mixer file; false if there is no such parameter.</summary>
    internal bool ClearFloat(string parameter)
    {
        if (!_exposed.TryGetValue(parameter, out var group))
            return false;
        group.VolumeDb = group.DefaultVolumeDb;
        return true;
    }

    /// <summary>Reads a mixer from its YAML text; throws <see cref="SceneDataException"/> naming the file, line and the group or parameter at fault.</summary>
    public static AudioMixer Parse(string text, string file, string name)
    {
        var fields = SettingsFile.Parse<Fields>(text, file);
        var mixer = new AudioMixer(name);
        foreach (var (group, g) in fields.groups)
            mixer.AddGroup(group, g?.parent is { } parent ? mixer.FindGroup(parent) : null, g?.volume ?? 0f);
        foreach (var (parameter, group) in fields.exposed)
            mixer.Expose(parameter, mixer.FindGroup(group)!);
        return mixer;
    }

    // The file's fields, named as the file writes them.
    private sealed class Fields : IDataCheck
    {
        public OrderedDictionary<string, GroupFields?> groups = new();
        public OrderedDictionary<string, string> exposed = new();

        public void Check(DataCheck check)
        {
            if (groups.Count == 0)
                throw check.Fail("groups", "a mixer needs at least one group");
            var index = 0;
            foreach (var (group, g) in groups)
            {
                // A parent comes before its children, so the tree can be built in file order.
                if (g?.parent is { } parent && (!groups.TryGetValue(parent, out _) || groups.IndexOf(parent) >= index))
                    throw check.Fail($"groups.{group}.parent", $"no group '{parent}' before this one");
                index++;
            }
            foreach (var (parameter, group) in exposed)
                if (!groups.ContainsKey(group))
                    throw check.Fail("exposed." + parameter, $"no group '{group}'");
        }
    }

#pragma warning disable CS0649 // set by the value reader
    private sealed class GroupFields
    {
        public string? parent;
        public float volume;
    }
#pragma warning restore CS0649
}
