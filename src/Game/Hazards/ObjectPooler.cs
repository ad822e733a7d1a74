using System.Numerics;
using Engine;

namespace Game.Hazards;

/// <summary>
/// The scene's fixed stock of ready-made copies (projectiles, dust, effects). Spawners ask for a copy by
/// pool index; each index hands out its copies strictly in turn, never growing and never checking whether
/// a copy is still in use.
/// </summary>
public sealed class ObjectPooler : Component
{
    private static readonly PerRuntime<ObjectPooler?> CurrentInstance = new();

    /// <summary>The pooler of the current scene.</summary>
    public static ObjectPooler? Instance { get => CurrentInstance.Value; set => CurrentInstance.Value = value; }

    public List<Pool> pools = new();

    private Dictionary<int, Queue<SceneObject>> poolDictionary = new();

    protected override void OnCreate()
    {
        Instance = this;
        poolDictionary = new Dictionary<int, Queue<SceneObject>>();
        foreach (var pool in pools)
        {
            if (pool.prefab is null)
                throw new InvalidOperationException($"the pool with Index {pool.Index} has no prefab");
            var objectPool = new Queue<SceneObject>();
            for (var i = 0; i < pool.size; i++)
            {
                // Made inactive, not made and switched off: no copy's activation step may run before its first spawn.
                objectPool.Enqueue(Runtime.InstantiateInactive(pool.prefab));
            }
            // A second pool under the same index stops the set-up here: it and every later pool get no queue.
            if (!poolDictionary.TryAdd(pool.Index, objectPool))
                throw new ArgumentException($"a second pool has Index {pool.Index}; it and the pools after it are not set up");
        }
    }

    /// <summary>
    /// Hands out the next copy of pool <paramref name="Index"/>, active, at (<paramref name="pos"/>, 0) with
    /// world rotation <paramref name="rot"/>; a copy still in use is simply moved. Throws when the scene has
    /// no such pool or the pool is empty.
    /// </summary>
    public SceneObject SpawnFromPool(int Index, Vector2 pos, Quaternion rot)
    {
        if (!poolDictionary.TryGetValue(Index, out var queue))
            throw new KeyNotFoundException($"ObjectPooler on '{SceneObject.Path}' has no pool with Index {Index}");
        if (!queue.TryDequeue(out var objectToSpawn))
            throw new InvalidOperationException($"ObjectPooler on '{SceneObject.Path}': the pool with Index {Index} has no copies");
        objectToSpawn.SetActive(true);
        objectToSpawn.Transform.Position = new Vector3(pos.X, pos.Y, 0f);
        objectToSpawn.Transform.Rotation = rot;
        queue.Enqueue(objectToSpawn);
        return objectToSpawn;
    }
}
