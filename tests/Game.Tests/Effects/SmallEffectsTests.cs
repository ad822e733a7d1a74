/*
 * Checks four small effect components in short scenes: a scale mirror, a sprite flip copier, a
 * delayed effect and pooled particles. Start writes the scene and its extra files, starts a host
 * and steps it once, so components have been created before a test looks at them. Tests then
 * change a followed object or let time run, and read the outcome. Setting TimeScale to 0 separates
 * work done every frame from work that waits for game time.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Game.Effects;
using Game.Hazards;

namespace Game.Tests.Effects;

public sealed class SmallEffectsTests : IDisposable
{
    /// <summary>
    /// Kept in a field because Start returns only the host. xUnit builds a new instance for each
    /// test case, so cases don't share it, and it is null if a test fails before Start.
    /// </summary>
    private TempContent? _content;

    public void Dispose() => _content?.Dispose();

    private HeadlessHost Start(string objects, params (string Path, string Text)[] files)
    {
        _content = GameContent.WithScenes("objects:\n" + objects);
        // The files must be in place before the host starts, since the scene refers to templates
        // by path.
        foreach (var (path, text) in files)
            _content.Write(path, text);
        var host = _content.Start();
        host.Step();
        return host;
    }

    // A pool of one copy of a particle effect: a 0.2 s burst that does not play by itself and ends its copy
    // deathTime seconds after a take.
    private HeadlessHost StartPooledParticles(int index, string name, float deathTime)
    {
        // The pool's prefab entry and the file written below must agree on this path, so both are
        // built from it.
        var template = "templates/" + name.ToLowerInvariant();
        return Start($$"""
              - name: Pool
                components:
                  - ObjectPooler:
                      pools:
                        - { Index: {{index}}, prefab: {{template}}, size: 1 }
            """, (template + ".yaml", $$"""
                name: {{name}}
                components:
                  - ParticleSystem: { PlayOnAwake: false, Looping: false, Duration: 0.2, RateOverTime: 20 }
                  - Particles: { DeathTime: {{deathTime.ToString(System.Globalization.CultureInfo.InvariantCulture)}} }
                """));
    }

    /// <summary>
    /// Looks through root objects only, inactive ones included, and throws when none has the name,
    /// so a missing object fails the test here.
    /// </summary>
    private static SceneObject Find(HeadlessHost host, string name) => host.Runtime.RootObjects.First(o => o.Name == name);

    /// <summary>
    /// Only the sign of the followed x counts: -1 turns the creation scale 2 into -2, 0 counts as
    /// not flipped, and 0.5 leaves the size at 2.
    /// </summary>
    [Theory]
    [InlineData(-1f, -2f)]
    [InlineData(0f, 2f)]
    [InlineData(0.5f, 2f)]
    public void Scaler_mirrors_its_creation_scale_while_the_followed_transform_is_flipped(float followedX, float expectedX)
    {
        using var host = Start("""
              - name: Body
              - name: Badge
                scale: [2, 3, 1]
                components:
                  - Scaler: { t: "@/Body" }
            """);
        var badge = Find(host, "Badge").Transform;
        host.Runtime.Time.TimeScale = 0f; // frame updates go on while frozen

        Find(host, "Body").Transform.LocalScale = new Vector3(followedX, 1f, 1f);
        host.Step();
        Assert.Equal(new Vector3(expectedX, 3f, 1f), badge.LocalScale);
        host.Step(); // from the creation scale every frame, not flipped again from the last one
        Assert.Equal(new Vector3(expectedX, 3f, 1f), badge.LocalScale);
    }

    [Fact]
    public void LightUp_copies_the_followed_sprites_flip_every_frame()
    {
        using var host = Start("""
              - name: Player
                components: [SpriteRenderer]
              - name: Visor
                components:
                  - SpriteRenderer
                  - LightUp: { MainSP: "@/Player:SpriteRenderer" }
            """);
        var main = Find(host, "Player").GetComponent<SpriteRenderer>()!;
        var visor = Find(host, "Visor").GetComponent<SpriteRenderer>()!;
        host.Runtime.Time.TimeScale = 0f;
        // The sequence goes back to false and then to true again, so a component that only ever
        // switched the flip on, or copied it once, would fail.
        foreach (var flip in new[] { true, false, true })
        {
            main.FlipX = flip;
            host.Step();
            Assert.Equal(flip, visor.FlipX);
        }
    }

    [Fact]
    public void EffectController_shows_its_effect_after_1_5_seconds_and_goes_itself_after_3_keeping_the_effect_shown()
    {
        using var host = Start("""
              - name: Director
                components:
                  - EffectController: { effect: "@/Banner" }
              - name: Banner
                active: false
            """);
        var banner = Find(host, "Banner");
        host.Runtime.Time.TimeScale = 0f;
        // Three seconds would be enough for both delays if they ran on real time; with the scale
        // at 0 the banner must still be hidden.
        host.RunSeconds(3f);
        Assert.False(banner.ActiveSelf); // game time

        host.Runtime.Time.TimeScale = 1f;
        // The waits stop a little before and just after each limit: 1.44 and 1.5 s around the
        // showing, then 2.94 and 3.04 s around the removal.
        host.RunSeconds(1.44f);
        Assert.False(banner.ActiveSelf);
        host.RunSeconds(0.06f);
        Assert.True(banner.ActiveSelf);

        host.RunSeconds(1.44f);
        Assert.NotNull(Find(host, "Director").GetComponent<EffectController>());
        host.RunSeconds(0.1f);
        // Only the component goes; Find would throw if the Director object had gone with it.
        Assert.Null(Find(host, "Director").GetComponent<EffectController>());
        Assert.True(banner.ActiveSelf);
    }

    [Fact]
    public void A_pooled_particle_effect_plays_on_each_activation_and_a_second_take_while_active_does_not_restart_it()
    {
        using var host = StartPooledParticles(5, "Sparks", deathTime: 0.5f);
        // Waits longer than the death time before the first take, so a countdown begun when the
        // pool was filled would already be spent.
        host.RunSeconds(0.6f);
        var pooler = ObjectPooler.Instance!;
        var sparks = pooler.SpawnFromPool(5, Vector2.Zero, Quaternion.Identity);
        var system = sparks.GetComponent<ParticleSystem>()!;
        Assert.True(system.IsEmitting);

        host.RunSeconds(0.3f);
        Assert.False(system.IsEmitting); // its 0.2 s cycle is over
        // With a pool of one, the second take has to return the copy still in use. It comes 0.3 s
        // after the first, so a restarted countdown would end at 0.8 s instead of 0.5 s.
        Assert.Same(sparks, pooler.SpawnFromPool(5, Vector2.One, Quaternion.Identity));
        Assert.False(system.IsEmitting);
        host.RunSeconds(0.18f);
        Assert.True(sparks.ActiveSelf);
        host.RunSeconds(0.04f);
        Assert.False(sparks.ActiveSelf); // 0.5 s after the first take

        // The copy is inactive now, so this take activates it again, which restarts both the burst
        // and the full 0.5 s.
        pooler.SpawnFromPool(5, Vector2.Zero, Quaternion.Identity);
        Assert.True(system.IsEmitting);
        host.RunSeconds(0.48f);
        Assert.True(sparks.ActiveSelf);
        host.RunSeconds(0.04f);
        Assert.False(sparks.ActiveSelf);
    }

    [Fact]
    public void A_pooled_particle_effect_lives_its_death_time_from_its_first_take_not_from_the_pool_set_up()
    {
        using var host = StartPooledParticles(1, "Puff", deathTime: 2f);
        host.RunSeconds(0.2f);
        var puff = ObjectPooler.Instance!.SpawnFromPool(1, Vector2.Zero, Quaternion.Identity);

        // By now 0.2 + 1.98 = 2.18 s have passed since the set-up, more than the death time, yet
        // the copy must live because only 1.98 s count from its take.
        host.RunSeconds(1.98f);
        Assert.True(puff.ActiveSelf);
        host.RunSeconds(0.04f);
        Assert.False(puff.ActiveSelf);
    }
}
