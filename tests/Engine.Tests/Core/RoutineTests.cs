/*
 * Checks when routines and delayed calls resume, measured in frames, game time, real time and
 * physics steps, and what ends them early. The constructor starts a scene with one Probe named A,
 * runs a frame to get its first callbacks over with, and clears the journal. Each test then starts
 * something on that probe, moves the headless host forward and reads what was written.
 */
using Engine.Routines;

namespace Engine.Tests.Core;

[Collection("Runtime")]
public sealed class RoutineTests : IDisposable
{
    private readonly TempContent _content = EngineContent.WithScenes("name: R\nobjects:\n  - name: A\n    components: [Probe]\n");
    private readonly Engine.Hosting.HeadlessHost _host;
    private readonly Probe _probe;

    public RoutineTests()
    {
        Probe.Journal.Clear();
        _host = _content.Start();
        _probe = _host.Runtime.FindObject("A")!.GetComponent<Probe>()!;
        _host.Step();
        Probe.Journal.Clear();
    }

    /// <summary>
    /// The host was started from the content, so it is shut down before the content goes.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        _content.Dispose();
    }

    private int Frame => _host.Runtime.Time.FrameCount;

    [Fact]
    public void First_step_runs_at_once_and_null_waits_one_frame()
    {
        // FrameCount counts finished frames, so a step inside the next frame still reads the same count.
        var start = Frame;
        _probe.StartRoutine(_probe.Waits(null, 2));
        Assert.Equal($"A.step0@{start}", Assert.Single(Probe.Journal));
        _host.RunFrames(2);
        // step1 runs inside the first frame, before the count goes up, and so has the same number
        // as step0. The second frame writes done with start + 1.
        Assert.Equal(new[] { $"A.step0@{start}", $"A.step1@{start}", $"A.done@{start + 1}" }, Probe.Journal.Where(e => e.Contains('@')));
    }

    [Fact]
    public void Game_seconds_stand_still_at_time_scale_zero_and_real_seconds_do_not()
    {
        _host.Runtime.Time.TimeScale = 0f;
        _probe.StartRoutine(_probe.Waits(new WaitForSeconds(0.5f), 1));
        var real = _host.Runtime.CreateObject("R").AddComponent<Probe>();
        real.StartRoutine(real.Waits(new WaitForRealSeconds(0.5f), 1));
        // One real second is twice the wait of 0.5 s. R has to finish in it, while A's wait must
        // not have moved at all.
        _host.RunSeconds(1f);
        Assert.DoesNotContain(Probe.Journal, e => e.StartsWith("A.done"));
        Assert.Contains(Probe.Journal, e => e.StartsWith("R.done"));

        _host.Runtime.Time.TimeScale = 1f;
        // The stopped second does not count towards A's wait: 0.45 s is just short of 0.5 s, and
        // the next 0.1 s takes it past.
        _host.RunSeconds(0.45f);
        Assert.DoesNotContain(Probe.Journal, e => e.StartsWith("A.done"));
        _host.RunSeconds(0.1f);
        Assert.Contains(Probe.Journal, e => e.StartsWith("A.done"));
    }

    [Fact]
    public void A_wait_of_exactly_the_elapsed_time_resumes_that_frame()
    {
        // 30 frames of 1/60 s: floating-point sums must not push the wait a frame late.
        var start = Frame;
        _probe.StartRoutine(_probe.Waits(new WaitForSeconds(0.5f), 1));
        _host.RunFrames(30);
        // The thirtieth frame runs while the count is still start + 29. A wait that ended one
        // frame late would write start + 30.
        Assert.Contains($"A.done@{start + 29}", Probe.Journal);
    }

    [Fact]
    public void End_of_frame_wait_resumes_after_late_update_of_the_same_frame()
    {
        _probe.StartRoutine(_probe.WaitEndOfFrame());
        _host.Step();
        Assert.True(Probe.Journal.IndexOf("endOfFrame") > Probe.Journal.IndexOf("A.LateUpdate"));
    }

    [Fact]
    public void Physics_step_wait_resumes_in_the_next_step_and_not_at_time_scale_zero()
    {
        _host.Runtime.Time.TimeScale = 0f;
        _probe.StartRoutine(_probe.Waits(new WaitForPhysicsStep(), 1));
        _host.RunFrames(5);
        Assert.DoesNotContain(Probe.Journal, e => e.StartsWith("A.done"));
        _host.Runtime.Time.TimeScale = 1f;
        // The frame now holds one physics step of 0.02 s, so the wait has to end within this
        // single frame.
        _host.FrameStep = 0.02f;
        Probe.Journal.Clear();
        _host.Step();
        var done = Probe.Journal.FindIndex(e => e.StartsWith("A.done"));
        // FindIndex gives -1 when there is no entry, and that would pass the order check below, so
        // the entry's presence is checked first.
        Assert.True(done >= 0);
        Assert.True(done < Probe.Journal.IndexOf("A.Update"), "resumes with the physics step, before the frame update");
    }

    [Fact]
    public void Nested_routine_runs_to_its_end_before_the_outer_goes_on()
    {
        _probe.StartRoutine(_probe.Outer());
        _host.RunFrames(3);
        // Keeps only the routines' own entries and cuts off the frame number after "@", so that
        // just the order is compared.
        var order = Probe.Journal.Where(e => e.StartsWith("outer") || e.StartsWith("A.step") || e.StartsWith("A.done")).Select(e => e.Split('@')[0]);
        Assert.Equal(new[] { "outer.begin", "A.step0", "A.step1", "A.done", "outer.end" }, order);
    }

    [Fact]
    public void Stop_all_and_destruction_end_routines()
    {
        _probe.StartRoutine(_probe.Waits(null, 100));
        _probe.StopAllRoutines();
        _host.RunFrames(2);
        // step0 was written inside StartRoutine, before the stop, so one entry is right and a
        // second would mean that the routine went on.
        Assert.Single(Probe.Journal, e => e.StartsWith("A.step"));

        Probe.Journal.Clear();
        _probe.StartRoutine(_probe.Waits(null, 100));
        _host.Runtime.Destroy(_probe.SceneObject);
        _host.RunFrames(3);
        // Destruction waits for the end of the frame, so the routine may resume once more: step0
        // at the start and step1 in that frame make at most two.
        Assert.True(Probe.Journal.Count(e => e.StartsWith("A.step")) <= 2);
        Assert.Equal(0, _host.Runtime.Routines.Count);
    }

    [Fact]
    public void Delayed_calls_count_game_time_cancel_by_name_and_end_with_their_object()
    {
        _probe.Invoke(nameof(Probe.Ping), 0.25f);
        Assert.True(_probe.IsInvoking(nameof(Probe.Ping)));
        // 0.2 s is short of the 0.25 s delay, and the next 0.1 s passes it.
        _host.RunSeconds(0.2f);
        Assert.DoesNotContain(Probe.Journal, e => e.StartsWith("A.Ping"));
        _host.RunSeconds(0.1f);
        Assert.Single(Probe.Journal, e => e.StartsWith("A.Ping"));

        _probe.Invoke(nameof(Probe.Ping), 0.1f);
        _probe.CancelInvoke(nameof(Probe.Ping));
        _host.RunSeconds(0.3f);
        // The journal is not cleared in between, so the single entry is still the one from the
        // first call. The same holds for the check after the destruction below.
        Assert.Single(Probe.Journal, e => e.StartsWith("A.Ping"));

        _probe.Invoke(nameof(Probe.Ping), 0.1f);
        _host.Runtime.Destroy(_probe.SceneObject);
        _host.RunSeconds(0.3f);
        Assert.Single(Probe.Journal, e => e.StartsWith("A.Ping"));
    }

    [Fact]
    public void Delayed_call_to_a_missing_method_logs_an_error()
    {
        // The method is named by a string, so a wrong name shows only at run time. It has to end
        // as an error in the log, not as an exception out of Invoke or Step.
        _probe.Invoke("NoSuchMethod", 0f);
        _host.Step();
        Assert.True(_host.Runtime.Log.Contains(LogLevel.Error, "NoSuchMethod"));
    }
}
