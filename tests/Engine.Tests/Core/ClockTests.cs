/*
 * Checks that the clocks stay exact: float durations become the ticks of the value as written, a
 * stall is capped in game time but not in real time, and waits end on the right frame late in a
 * long run. The tests set FrameStep on a headless host to choose the length of each frame, and
 * Probe reports the resumed routines and delayed calls in its journal.
 */
using Engine.Hosting;
using Engine.Routines;

namespace Engine.Tests.Core;

[Collection("Runtime")]
public sealed class ClockTests : IDisposable
{
    private readonly TempContent _content = EngineContent.WithScenes("name: R\nobjects:\n  - name: A\n    components: [Probe]\n");

    public ClockTests() => Probe.Journal.Clear();

    public void Dispose() => _content.Dispose();

    [Theory]
    [InlineData(0.3f, 0.3)]
    [InlineData(1f / 60f, 1.0 / 60.0)]
    [InlineData(0.02f, 0.02)]
    [InlineData(3.7f, 3.7)]
    [InlineData(0.1f, 0.1)]
    [InlineData(524300f, 524300.0)]
    public void A_float_duration_is_the_round_value_it_was_written_as(float seconds, double exact)
    {
        // Widened to double, 0.3f is about 0.3000000119; the ticks must be those of 0.3, not of
        // that nearby value.
        Assert.Equal((long)Math.Round(exact * GameTime.TicksPerSecond), GameTime.FromSeconds(seconds));
    }

    [Fact]
    public void A_stall_counts_in_full_as_real_time_and_at_most_a_third_of_a_second_as_game_time()
    {
        using var host = _content.Start();
        host.FrameStep = 5f;
        var time = host.Runtime.Time;
        var (game, real) = (time.TimeAsDouble, time.UnscaledTimeAsDouble);
        host.Step();
        Assert.Equal(GameTime.MaximumDelta, time.TimeAsDouble - game, 6);
        Assert.Equal(5.0, time.UnscaledTimeAsDouble - real, 9);
        Assert.Equal(5f, time.UnscaledDeltaTime);
    }

    // A float clock summed frame by frame drifted a frame late after about 15 s: each wait here must end
    // on the very frame that reaches it.
    [Theory]
    [InlineData(0)]
    [InlineData(15)]
    [InlineData(60)]
    [InlineData(600)]
    public void Waits_and_delayed_calls_end_on_their_frame_however_long_the_run_has_lasted(int startSeconds)
    {
        using var host = _content.Start();
        // This must come before FrameStep is set, because Advance leaves its own quarter second
        // there.
        Advance(host, startSeconds);
        host.FrameStep = 1f / 60f;
        var probe = host.Runtime.FindObject("A")!.GetComponent<Probe>()!;
        var start = host.Runtime.Time.FrameCount;
        probe.StartRoutine(probe.Waits(new WaitForSeconds(0.7f), 1));
        var real = host.Runtime.CreateObject("R").AddComponent<Probe>();
        real.StartRoutine(real.Waits(new WaitForRealSeconds(4.7f), 1));
        probe.Invoke(nameof(Probe.Ping), 0.3f);
        Probe.Journal.Clear();

        host.RunFrames(300);

        // FrameCount counts finished frames: a resume inside frame n + 1 reads n.
        Assert.Contains($"A.done@{start + 41}", Probe.Journal);
        // At 60 frames a second 4.7 s is 282 frames, read as 281; likewise 0.7 s is 42, read as
        // 41.
        Assert.Contains($"R.done@{start + 281}", Probe.Journal);
        Assert.Contains(FormattableString.Invariant($"A.Ping@{startSeconds + 0.3:0.00}"), Probe.Journal);
    }

    [Fact]
    public void A_run_limited_in_seconds_ends_late_in_a_long_run()
    {
        using var host = _content.Create(new HostOptions { Seconds = 524_300 });
        Assert.True(host.Start());
        // Hour-long frames reach the limit on the 146th, within the 200 allowed. Game time is
        // capped per frame, so the limit has to count real time.
        host.FrameStep = 3600f;
        Assert.True(host.RunUntil(() => host.Session.ShouldEnd, 200));
        Assert.True(host.Runtime.Time.UnscaledTimeAsDouble >= 524_300);
    }

    // Moves both clocks forward in frames of a quarter second, which even a float clock adds exactly.
    private static void Advance(HeadlessHost host, int seconds)
    {
        host.FrameStep = 0.25f;
        // A quarter second is below the cap on a frame's game time, so both clocks advance
        // equally.
        while (host.Runtime.Time.TimeAsDouble < seconds)
            host.Step();
    }
}
