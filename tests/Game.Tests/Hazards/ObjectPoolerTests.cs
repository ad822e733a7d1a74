/*
 * Checks ObjectPooler, which makes its copies of each template up front and hands them out in turn
 * by pool index. The shared content holds one pool of three copies and one of none; each test
 * starts its own host on it or on content of its own, then spawns through the static
 * ObjectPooler.Instance. Copies are told apart by reference, and EnableCounter shows whether a
 * copy was switched on again or merely moved. The later tests cover bad indexes and a second
 * pooler that replaces the first.
 */
using System.Numerics;
using Engine;
using Game.Hazards;

namespace Game.Tests.Hazards;

public sealed class ObjectPoolerTests : IDisposable
{
    /// <summary>
    /// The depth of 4 differs from the 0 that a spawn sets, so the tests can tell a copy's resting
    /// place from a spawned position. PuffsIn finds the copies by this name.
    /// </summary>
    private const string Puff = """
        name: Puff
        position: [2, 3, 4]
        components: [EnableCounter]
        """;

    private readonly TempContent _content = GameContent.WithScenes("""
        objects:
          - name: Pooler
            components:
              - ObjectPooler:
                  pools:
                    - { Index: 1, prefab: templates/puff, size: 3 }
                    - { Index: 4, prefab: templates/puff, size: 0 }
        """).Write("templates/puff.yaml", Puff);

    /// <summary>
    /// Runs after the test method, whose own using has by then disposed the host that was started
    /// on this content.
    /// </summary>
    public void Dispose() => _content.Dispose();

    private static Quaternion Turn(float degrees) => Transform.FromZDegrees(degrees);

    [Fact]
    public void Copies_start_inactive_at_the_top_level_at_the_template_position()
    {
        using var host = _content.Start();
        var copies = PuffsIn(host.Runtime);

        // Three from the pool with Index 1 and none from the one of size 0.
        Assert.Equal(3, copies.Count);
        Assert.All(copies, c =>
        {
            Assert.False(c.ActiveSelf);
            Assert.Null(c.Transform.Parent);
            Assert.Equal(new Vector3(2, 3, 4), c.Transform.Position);
        });
    }

    [Fact]
    public void Spawns_rotate_through_the_copies_and_reuse_a_busy_one_by_moving_it()
    {
        using var host = _content.Start();
        var pooler = ObjectPooler.Instance!;

        var a = pooler.SpawnFromPool(1, new Vector2(1, 1), Turn(10));
        // Read after the first spawn, so the enable caused by that spawn is already included and
        // only a restart could raise the number.
        var enables = a.GetComponent<EnableCounter>()!.Enables;
        var b = pooler.SpawnFromPool(1, new Vector2(2, 2), Turn(20));
        var c = pooler.SpawnFromPool(1, new Vector2(3, 3), Turn(30));
        host.Step();
        var again = pooler.SpawnFromPool(1, new Vector2(-7.5f, 9), Turn(90));

        Assert.Equal(3, new HashSet<SceneObject> { a, b, c }.Count);
        Assert.Same(a, again);
        Assert.True(b.ActiveSelf && c.ActiveSelf);
        // The template sits at depth 4; a spawned copy is always at depth 0.
        Assert.Equal(new Vector3(-7.5f, 9, 0), a.Transform.Position);
        Assert.Equal(90f, Transform.ZDegrees(a.Transform.Rotation), 3);
        // A was still active when it was handed out again, so it was only moved, not restarted.
        Assert.Equal(enables, a.GetComponent<EnableCounter>()!.Enables);
    }

    [Fact]
    public void A_copy_that_switched_itself_off_is_switched_on_again_when_its_turn_comes()
    {
        using var host = _content.Start();
        var pooler = ObjectPooler.Instance!;
        var a = pooler.SpawnFromPool(1, Vector2.Zero, Quaternion.Identity);
        var enables = a.GetComponent<EnableCounter>()!.Enables;
        a.SetActive(false);
        // These two spawns use up the other two copies, so that the turn comes back to the first
        // one.
        pooler.SpawnFromPool(1, Vector2.Zero, Quaternion.Identity);
        pooler.SpawnFromPool(1, Vector2.Zero, Quaternion.Identity);

        Assert.Same(a, pooler.SpawnFromPool(1, Vector2.Zero, Quaternion.Identity));
        Assert.True(a.ActiveSelf);
        Assert.Equal(enables + 1, a.GetComponent<EnableCounter>()!.Enables);
    }

    [Theory]
    [InlineData(7)] // no pool with this index
    [InlineData(4)] // a pool of size 0
    public void A_spawn_that_finds_no_copy_fails_and_activates_nothing(int index)
    {
        using var host = _content.Start();

        // ThrowsAny accepts any exception type, as the two cases need not fail in the same way.
        Assert.ThrowsAny<Exception>(() => ObjectPooler.Instance!.SpawnFromPool(index, Vector2.Zero, Quaternion.Identity));
        Assert.All(PuffsIn(host.Runtime), c => Assert.False(c.ActiveSelf));
    }

    /// <summary>
    /// SpawnOnUpdate sets WentOn only after its spawn returns. The exception ends that Update, and
    /// the runtime logs it instead of letting it out of Step.
    /// </summary>
    [Fact]
    public void A_missing_index_stops_the_calling_routine_with_an_error_in_the_log()
    {
        using var host = _content.Start();
        var spawner = host.Runtime.CreateObject("Spawner").AddComponent<SpawnOnUpdate>();
        spawner.Index = 7;

        host.Step();

        Assert.False(spawner.WentOn);
        Assert.True(host.Runtime.Log.Contains(LogLevel.Error, "no pool with Index 7"));
    }

    /// <summary>
    /// The first entry with Index 2 stays in use with its single copy, so two spawns in a row
    /// return the same object. The refused entry would have had two copies to alternate between.
    /// </summary>
    [Fact]
    public void A_duplicate_index_stops_the_set_up_at_that_entry()
    {
        using var content = GameContent.WithScenes("""
            objects:
              - name: Pooler
                components:
                  - ObjectPooler:
                      pools:
                        - { Index: 2, prefab: templates/puff, size: 1 }
                        - { Index: 2, prefab: templates/puff, size: 2 }
                        - { Index: 3, prefab: templates/puff, size: 1 }
            """).Write("templates/puff.yaml", Puff);
        using var host = content.Start();
        var pooler = ObjectPooler.Instance!;

        Assert.True(host.Runtime.Log.Contains(LogLevel.Error, "Index 2"));
        var first = pooler.SpawnFromPool(2, Vector2.Zero, Quaternion.Identity);
        Assert.Same(first, pooler.SpawnFromPool(2, Vector2.Zero, Quaternion.Identity));
        Assert.ThrowsAny<Exception>(() => pooler.SpawnFromPool(3, Vector2.Zero, Quaternion.Identity));
        // The refused entry's two copies were made but are never handed out; the entry after it made none.
        var copies = PuffsIn(host.Runtime);
        Assert.Equal(3, copies.Count);
        // Of the 1 + 2 + 0 copies, only the one that was spawned is active.
        Assert.Equal(2, copies.Count(c => !c.ActiveSelf));
    }

    [Fact]
    public void A_later_pooler_in_the_same_scene_takes_over_the_spawns()
    {
        using var host = _content.Start();
        var first = ObjectPooler.Instance!;
        var holder = host.Runtime.CreateObject("Second");
        // The holder is off while the component is added, so that the pool list is filled before
        // activation sets the pooler up.
        holder.SetActive(false);
        var second = holder.AddComponent<ObjectPooler>();
        second.pools.Add(new Pool { Index = 1, prefab = host.Runtime.Assets.Load<Engine.Data.Template>("templates/puff"), size = 1 });
        holder.SetActive(true);

        Assert.Same(second, ObjectPooler.Instance);
        var copy = ObjectPooler.Instance!.SpawnFromPool(1, Vector2.Zero, Quaternion.Identity);
        // The new pool has one copy, so it comes straight back; the first pooler, with three,
        // would have handed out a different one.
        Assert.Same(copy, ObjectPooler.Instance.SpawnFromPool(1, Vector2.Zero, Quaternion.Identity));
        Assert.NotSame(first, second);
    }

    /// <summary>
    /// Looks at root objects only and includes inactive ones, so a copy placed under a parent would
    /// be missed.
    /// </summary>
    private static List<SceneObject> PuffsIn(Runtime runtime)
    {
        var list = new List<SceneObject>();
        foreach (var root in runtime.RootObjects)
            if (root.Name == "Puff")
                list.Add(root);
        return list;
    }
}
