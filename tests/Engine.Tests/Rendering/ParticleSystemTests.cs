/*
 * Checks the particle system's emission, ageing, pausing, pooling and simulation space, mostly by
 * calling Simulate with chosen times and counting what is alive. Make builds a silent system that
 * emits only what a test asks for, so counts can be exact. The last test instead lets the headless
 * host run frames, which drives the system by game time.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class ParticleSystemTests : IDisposable
{
    private readonly TempContent _content = EngineContent.WithScenes("name: T\n");
    private readonly Engine.Hosting.HeadlessHost _host;

    public ParticleSystemTests() => _host = _content.Start();

    public void Dispose()
    {
        _host.Dispose();
        _content.Dispose();
    }

    /// <summary>
    /// The object stays inactive while the settings go in, so activation sees them complete. The
    /// setup runs after the quiet defaults and can therefore override them, as the pool test does
    /// with its rate.
    /// </summary>
    private ParticleSystem Make(Action<ParticleSystem> setup)
    {
        var o = _host.Runtime.CreateObject("Fx");
        o.SetActive(false);
        var p = o.AddComponent<ParticleSystem>();
        p.RateOverTime = 0f;
        p.PlayOnAwake = false;
        setup(p);
        o.SetActive(true);
        return p;
    }

    [Fact]
    public void Particles_live_their_lifetime_and_move_fall_shrink_and_fade_over_it()
    {
        var p = Make(s =>
        {
            s.Lifetime = 1f;
            s.StartSpeedMin = s.StartSpeedMax = 2f;
            s.Direction = 0f;
            s.Spread = 0f;
            s.Gravity = 10f;
            s.StartSize = 1f;
            s.EndSize = 0f;
            s.StartColor = Color.White;
            s.EndColor = new Color(1f, 0f, 0f, 0f);
        });
        p.Emit(3);
        Assert.Equal(3, p.ParticleCount);
        // Emit alone counts as playing, without a call to Play.
        Assert.True(p.IsPlaying);

        // Half of the one second life has passed: 2 * 0.5 = 1 unit along x, size halfway from 1 to
        // 0, and each colour channel halfway from white to (1, 0, 0, 0).
        p.Simulate(0.5f);
        var particle = p.Particles[0];
        Assert.Equal(1f, particle.Position.X, 3);
        Assert.True(particle.Position.Y < 0f, "gravity pulls it down");
        Assert.Equal(0.5f, p.SizeOf(particle), 3);
        Assert.Equal(new Color(1f, 0.5f, 0.5f, 0.5f), p.ColorOf(particle));

        // The age reaches 0.99, just short of the lifetime, and the next call takes it to 1.01.
        // When the last particle dies the system stops playing too.
        p.Simulate(0.49f);
        Assert.Equal(3, p.ParticleCount);
        p.Simulate(0.02f);
        Assert.Equal(0, p.ParticleCount);
        Assert.False(p.IsPlaying);
    }

    [Fact]
    public void Bursts_fire_at_their_time_in_each_loop_and_a_time_zero_burst_fires_on_play()
    {
        var p = Make(s =>
        {
            // With a life of 100 s no particle dies during the test, so the count only grows by
            // the bursts until the clear.
            s.Lifetime = 100f;
            s.Duration = 1f;
            s.Looping = true;
            s.Bursts = [new ParticleBurst { Time = 0f, Count = 5 }, new ParticleBurst { Time = 0.5f, Count = 2 }];
        });
        p.Play();
        Assert.Equal(5, p.ParticleCount);
        p.Simulate(0.4f);
        Assert.Equal(5, p.ParticleCount);
        // Time 0.6 has passed the burst at 0.5, so 5 + 2 = 7. The next call reaches 1.1, past the
        // loop's end but short of the second burst at 1.5, so 7 + 5 = 12.
        p.Simulate(0.2f);
        Assert.Equal(7, p.ParticleCount);
        // Crossing the loop's end: the next cycle's time-zero burst fires.
        p.Simulate(0.5f);
        Assert.Equal(12, p.ParticleCount);

        p.Stop();
        // Two seconds would hold two more loops of bursts. A plain Stop ends emission and leaves
        // the living particles alone; clear removes them.
        p.Simulate(2f);
        Assert.Equal(12, p.ParticleCount);
        Assert.False(p.IsEmitting);
        p.Stop(clear: true);
        Assert.Equal(0, p.ParticleCount);
    }

    [Fact]
    public void The_pool_caps_live_particles_and_running_allocates_nothing()
    {
        var p = Make(s =>
        {
            s.Lifetime = 0.5f;
            s.MaxParticles = 20;
            s.RateOverTime = 1000f;
        });
        p.Play();
        // The rate asks for 1000 * 0.1 = 100 particles and the pool holds 20. The surplus is
        // dropped, as are the 50 emitted next.
        p.Simulate(0.1f);
        Assert.Equal(20, p.ParticleCount);
        p.Emit(50);
        Assert.Equal(20, p.ParticleCount);

        // Measured after the system has already run, so one-time start-up allocations stay out of
        // the count. The 200 frames last about 3.3 s, more than six lifetimes, so the measured
        // stretch includes deaths and new particles from the full pool.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
            p.Simulate(1f / 60f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.InRange(p.ParticleCount, 1, 20);
    }

    [Fact]
    public void Pause_freezes_and_play_resumes_the_same_particles()
    {
        var p = Make(s => s.Lifetime = 1f);
        p.Emit(4);
        p.Pause();
        Assert.False(p.IsPlaying);
        // Five seconds would outlive the particles five times over, but paused time does not age
        // them. After Play they still need their whole second to die.
        p.Simulate(5f);
        Assert.Equal(4, p.ParticleCount);
        p.Play();
        Assert.True(p.IsPlaying);
        p.Simulate(1.01f);
        Assert.Equal(0, p.ParticleCount);
    }

    [Theory]
    [InlineData(SimulationSpace.World, 0f)]
    [InlineData(SimulationSpace.Local, 5f)]
    public void World_space_particles_stay_put_when_the_emitter_moves_and_local_ones_follow(SimulationSpace space, float expectedX)
    {
        var p = Make(s =>
        {
            s.SimulationSpace = space;
            s.StartSpeedMin = s.StartSpeedMax = 0f;
        });
        p.Emit(1);
        // The particle was emitted at x = 0 with no speed, so a change in its world x can only
        // come from moving the emitter.
        p.Transform.Position = new Vector3(5f, 0f, 0f);
        p.Simulate(0.1f);
        Assert.Equal(expectedX, p.WorldPositionOf(p.Particles[0]).X, 3);
    }

    [Fact]
    public void Lower_graphics_quality_emits_fewer_particles()
    {
        var quality = RenderSettings.Of(_host.Runtime).Quality;
        var low = 0;
        // Finds the first level that thins particles out. It relies on there being one; otherwise
        // the index would run off the list.
        while (quality.Levels[low].Particles >= 1f)
            low++;
        quality.SetLevel(low);
        var p = Make(s => s.Lifetime = 10f);
        p.Emit(40);
        // The scaled count is rounded up, so a factor of 0.33 would turn 40 into 13.2 and then 14.
        Assert.Equal((int)MathF.Ceiling(40 * quality.Current.Particles), p.ParticleCount);
        quality.SetLevel(quality.Levels.Count - 1);
    }

    [Fact]
    public void Play_on_awake_starts_with_the_object_and_runs_on_game_time()
    {
        var o = _host.Runtime.CreateObject("Auto");
        var p = o.AddComponent<ParticleSystem>();
        p.RateOverTime = 60f;
        p.Lifetime = 10f;
        Assert.True(p.IsEmitting);
        _host.RunFrames(30);
        // Thirty frames at 60 a second are half a second, which at a rate of 60 makes about 30
        // particles. The range leaves room for rounding at either end.
        Assert.InRange(p.ParticleCount, 28, 31);
        _host.Runtime.Time.TimeScale = 0f;
        _host.RunFrames(30);
        Assert.InRange(p.ParticleCount, 28, 31);
        _host.Runtime.Time.TimeScale = 1f;
    }
}
