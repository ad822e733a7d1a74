using System.Numerics;
using Engine.Data;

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
    internal Vector2 Gravity { get; set; } = new(0f, -9.81f);

    /// <summary>Seconds of game time one physics step covers.</summary>
    public float Step { get; set; } = 0.02f;

    /// <summary>Whether ray casts and overlap queries see trigger zones.</summary>
    internal bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Whether a ray cast that starts inside a collider reports it at distance 0.</summary>
    internal bool QueriesStartInColliders { get; set; } = true;

    /// <summary>True when colliders on the two layers may touch.</summary>
    internal bool Collides(int layerA, int layerB) => (CollisionMask(layerA) & (1 << (layerB & 31))) != 0;

    /// <summary>The mask of the layers that a layer collides with.</summary>
    internal int CollisionMask(int layer) => _collides[layer & 31];

    /// <summary>Lets two layers collide or not (both ways).</summary>
    internal void SetCollides(int layerA, int layerB, bool collides)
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

    /// <summary>Parses settings text; errors name the file, the field and the line.</summary>
    public static PhysicsSettings Parse(string text, string file)
    {
        var fields = SettingsFile.Parse<Fields>(text, file);
        var settings = new PhysicsSettings
        {
            Gravity = fields.gravity,
            Step = fields.step,
            QueriesHitTriggers = fields.queriesHitTriggers,
            QueriesStartInColliders = fields.queriesStartInColliders,
        };
        foreach (var pair in fields.ignore)
            settings.SetCollides(pair[0], pair[1], false);
        return settings;
    }

    // The file's fields, named as the file writes them.
    private sealed class Fields : IDataCheck
    {
        public Vector2 gravity = new(0f, -9.81f);
        public float step = 0.02f;
        public bool queriesHitTriggers = true;
        public bool queriesStartInColliders = true;
        public List<int[]> ignore = new();

        public void Check(DataCheck check)
        {
            if (!(step > 0f) || step > 1f)
                throw check.Fail("step", "the step is a number of seconds above 0 and at most 1");
            for (var i = 0; i < ignore.Count; i++)
            {
                if (ignore[i].Length != 2)
                    throw check.Fail($"ignore[{i}]", "each entry is a pair of layers such as [5, 8]");
                for (var j = 0; j < 2; j++)
                    if (ignore[i][j] is < 0 or > 31)
                        throw check.Fail($"ignore[{i}][{j}]", "a layer is a whole number from 0 to 31");
            }
        }
    }
}
