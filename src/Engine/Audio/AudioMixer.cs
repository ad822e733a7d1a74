using System.Globalization;
using Engine.Data;
using YamlDotNet.RepresentationModel;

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
    public const float SilentDb = -80f;

    /// <summary>The loudest a group may be set to, in decibels.</summary>
    public const float MaxDb = 20f;

    private readonly List<AudioMixerGroup> _groups = new();
    private readonly Dictionary<string, AudioMixerGroup> _exposed = new(StringComparer.Ordinal);

    /// <summary>Makes an empty mixer; add groups with <see cref="AddGroup"/>.</summary>
    public AudioMixer(string name) => Name = name;

    /// <summary>The mixer's asset path.</summary>
    public string Name { get; }

    /// <summary>The groups, parents before children.</summary>
    public IReadOnlyList<AudioMixerGroup> Groups => _groups;

    /// <summary>The names of the exposed parameters.</summary>
    public IEnumerable<string> ExposedParameters => _exposed.Keys;

    /// <summary>The linear gain of a volume in decibels: 10^(dB/20), and exactly 0 at -80 dB or below.</summary>
    public static float DecibelsToGain(float db) => db <= SilentDb ? 0f : MathF.Pow(10f, MathF.Min(db, MaxDb) / 20f);

    /// <summary>Adds a group under a parent (null for a top-level group) with a volume in decibels.</summary>
    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null, float volumeDb = 0f)
    {
        if (FindGroup(name) is not null)
            throw new ArgumentException($"mixer '{Name}' already has a group '{name}'", nameof(name));
        var group = new AudioMixerGroup(this, name, parent, volumeDb);
        _groups.Add(group);
        return group;
    }

    /// <summary>Exposes a group's volume as a named float parameter.</summary>
    public void Expose(string parameter, AudioMixerGroup group) => _exposed[parameter] = group;

    /// <summary>The group with a name, or null.</summary>
    public AudioMixerGroup? FindGroup(string name)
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
    public bool ClearFloat(string parameter)
    {
        if (!_exposed.TryGetValue(parameter, out var group))
            return false;
        group.VolumeDb = group.DefaultVolumeDb;
        return true;
    }

    /// <summary>Reads a mixer from its YAML text; throws <see cref="SceneDataException"/> naming the file and the group or parameter at fault.</summary>
    public static AudioMixer Parse(string text, string file, string name)
    {
        var stream = YamlFile.Load(text, file);
        if (stream.Documents.Count == 0 || stream.Documents[0].RootNode is not YamlMappingNode root)
            throw new SceneDataException(file, null, null, "expected a mapping with 'groups' and 'exposed'");
        var mixer = new AudioMixer(name);
        foreach (var (keyNode, value) in root.Children)
        {
            var key = ((YamlScalarNode)keyNode).Value;
            var line = (int)keyNode.Start.Line;
            if (value is not YamlMappingNode map)
                throw new SceneDataException(file, null, key, "expected a mapping", line);
            if (key == "groups")
                ReadGroups(mixer, map, file);
            else if (key == "exposed")
                ReadExposed(mixer, map, file);
            else
                throw new SceneDataException(file, null, key, "unknown key (expected 'groups' or 'exposed')", line);
        }
        if (mixer._groups.Count == 0)
            throw new SceneDataException(file, null, "groups", "a mixer needs at least one group");
        return mixer;
    }

    private static void ReadGroups(AudioMixer mixer, YamlMappingNode groups, string file)
    {
        foreach (var (keyNode, value) in groups.Children)
        {
            var groupName = ((YamlScalarNode)keyNode).Value ?? "";
            var line = (int)keyNode.Start.Line;
            SceneDataException Error(string field, string problem) => new(file, null, $"groups.{groupName}.{field}", problem, line);
            if (mixer.FindGroup(groupName) is not null)
                throw new SceneDataException(file, null, "groups." + groupName, "the group is defined twice", line);
            AudioMixerGroup? parent = null;
            var volume = 0f;
            if (value is YamlMappingNode fields)
            {
                foreach (var (fieldNode, fieldValue) in fields.Children)
                {
                    var field = ((YamlScalarNode)fieldNode).Value ?? "";
                    var scalar = (fieldValue as YamlScalarNode)?.Value ?? "";
                    switch (field)
                    {
                        case "parent":
                            parent = mixer.FindGroup(scalar) ?? throw Error(field, $"no group '{scalar}' before this one");
                            break;
                        case "volume":
                            if (!float.TryParse(scalar, NumberStyles.Float, CultureInfo.InvariantCulture, out volume) || float.IsNaN(volume))
                                throw Error(field, $"expected a number of decibels, got '{scalar}'");
                            break;
                        default:
                            throw Error(field, "unknown key (expected 'parent' or 'volume')");
                    }
                }
            }
            else if (!ValueReader.IsNull(value))
            {
                throw new SceneDataException(file, null, "groups." + groupName, "expected a mapping such as { parent: Master }", line);
            }
            mixer.AddGroup(groupName, parent, volume);
        }
    }

    private static void ReadExposed(AudioMixer mixer, YamlMappingNode exposed, string file)
    {
        foreach (var (keyNode, value) in exposed.Children)
        {
            var parameter = ((YamlScalarNode)keyNode).Value ?? "";
            var groupName = (value as YamlScalarNode)?.Value ?? "";
            var group = mixer.FindGroup(groupName)
                ?? throw new SceneDataException(file, null, "exposed." + parameter, $"no group '{groupName}'", (int)keyNode.Start.Line);
            mixer.Expose(parameter, group);
        }
    }
}
