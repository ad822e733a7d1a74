using System.Globalization;
using System.Numerics;
using Engine.Data;
using YamlDotNet.RepresentationModel;

namespace Engine.Physics;

/// <summary>
/// The project's physics settings: gravity, the step, which layers collide and how queries treat trigger
/// zones. Read from "settings/physics.yaml" in the content folder; a missing file gives the defaults.
/// </summary>
public sealed class PhysicsSettings
{
    /// <summary>Where the settings live under the content folder.</summary>
    public const string FilePath = "settings/physics.yaml";

    private readonly int[] _collides = new int[32];

    /// <summary>Makes the defaults: gravity (0, -9.81), steps of 0.02 s, every layer colliding with every other.</summary>
    public PhysicsSettings() => Array.Fill(_collides, -1);

    /// <summary>The acceleration of gravity in world units per second squared; bodies scale it.</summary>
    public Vector2 Gravity { get; set; } = new(0f, -9.81f);

    /// <summary>Seconds of game time one physics step covers.</summary>
    public float Step { get; set; } = 0.02f;

    /// <summary>Whether ray casts and overlap queries see trigger zones.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Whether a ray cast that starts inside a collider reports it at distance 0.</summary>
    public bool QueriesStartInColliders { get; set; } = true;

    /// <summary>True when colliders on the two layers may touch.</summary>
    public bool Collides(int layerA, int layerB) => (CollisionMask(layerA) & (1 << (layerB & 31))) != 0;

    /// <summary>The mask of the layers that a layer collides with.</summary>
    public int CollisionMask(int layer) => _collides[layer & 31];

    /// <summary>Lets two layers collide or not (both ways).</summary>
    public void SetCollides(int layerA, int layerB, bool collides)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        if (collides)
        {
            _collides[layerA] |= 1 << layerB;
            _collides[layerB] |= 1 << layerA;
        }
        else
        {
            _collides[layerA] &= ~(1 << layerB);
            _collides[layerB] &= ~(1 << layerA);
        }
    }

    private static void CheckLayer(int layer)
    {
        if (layer is < 0 or > 31)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "a layer is a number from 0 to 31");
    }

    /// <summary>Reads the settings file of a content folder, or gives the defaults when there is none; a broken file is logged and the defaults used.</summary>
    public static PhysicsSettings LoadOrDefault(ContentFolder content, Log log)
    {
        try
        {
            return content.Exists(FilePath) ? Parse(content.ReadAllText(FilePath), FilePath) : new PhysicsSettings();
        }
        catch (SceneDataException e)
        {
            log.Error("Physics settings not used: " + e.Message);
            return new PhysicsSettings();
        }
    }

    /// <summary>Parses settings text; errors name the file, the field and the line.</summary>
    public static PhysicsSettings Parse(string text, string file)
    {
        var stream = YamlFile.Load(text, file);
        var settings = new PhysicsSettings();
        if (stream.Documents.Count == 0)
            return settings;
        if (stream.Documents[0].RootNode is not YamlMappingNode map)
            throw new SceneDataException(file, null, null, "expected a mapping of settings");
        foreach (var (keyNode, value) in map.Children)
        {
            var key = ((YamlScalarNode)keyNode).Value ?? "";
            var line = (int)value.Start.Line;
            switch (key)
            {
                case "gravity":
                    settings.Gravity = ReadVector(value, file, key);
                    break;
                case "step":
                    var step = ReadFloat(value, file, key);
                    if (!(step > 0f) || step > 1f)
                        throw new SceneDataException(file, null, key, "the step is a number of seconds above 0 and at most 1", line);
                    settings.Step = step;
                    break;
                case "queriesHitTriggers":
                    settings.QueriesHitTriggers = ReadBool(value, file, key);
                    break;
                case "queriesStartInColliders":
                    settings.QueriesStartInColliders = ReadBool(value, file, key);
                    break;
                case "ignore":
                    if (value is not YamlSequenceNode pairs)
                        throw new SceneDataException(file, null, key, "expected a list of layer pairs such as [5, 8]", line);
                    foreach (var pair in pairs.Children)
                    {
                        if (pair is not YamlSequenceNode { Children.Count: 2 } two)
                            throw new SceneDataException(file, null, key, "each entry is a pair of layers such as [5, 8]", (int)pair.Start.Line);
                        settings.SetCollides(ReadLayer(two[0], file, key), ReadLayer(two[1], file, key), false);
                    }
                    break;
                default:
                    throw new SceneDataException(file, null, key, "unknown setting (known: gravity, step, queriesHitTriggers, queriesStartInColliders, ignore)", (int)keyNode.Start.Line);
            }
        }
        return settings;
    }

    private static float ReadFloat(YamlNode node, string file, string key)
    {
        if (node is YamlScalarNode { Value: { } s } && float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v))
            return v;
        throw new SceneDataException(file, null, key, "expected a number", (int)node.Start.Line);
    }

    private static bool ReadBool(YamlNode node, string file, string key)
    {
        if (node is YamlScalarNode { Value: { } s } && bool.TryParse(s, out var v))
            return v;
        throw new SceneDataException(file, null, key, "expected true or false", (int)node.Start.Line);
    }

    private static Vector2 ReadVector(YamlNode node, string file, string key)
    {
        if (node is YamlSequenceNode { Children.Count: 2 } seq)
            return new Vector2(ReadFloat(seq[0], file, key), ReadFloat(seq[1], file, key));
        throw new SceneDataException(file, null, key, "expected two numbers such as [0, -9.81]", (int)node.Start.Line);
    }

    private static int ReadLayer(YamlNode node, string file, string key)
    {
        if (node is YamlScalarNode { Value: { } s } && int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v is >= 0 and <= 31)
            return v;
        throw new SceneDataException(file, null, key, "a layer is a whole number from 0 to 31", (int)node.Start.Line);
    }
}
