/*
 * Checks the camera shake through the one value it drives, the amplitude gain of the camera's
 * noise channel. Each test starts a host at a chosen frame length, calls the static
 * CameraShake.Instance, and follows the gain over frames. Soft shakes lose a fixed amount per
 * frame, hard ones hold until a timer cuts them, and both write to the same gain.
 */
using Engine.Hosting;
using Game.Effects;

namespace Game.Tests.Effects;

public sealed class CameraShakeTests : IDisposable
{
    private const string Scene = "name: Cam\nobjects:\n  - name: Camera\n    components: [FollowCamera, CameraShake]\n";

    private readonly TempContent _content = GameContent.WithScenes(Scene);

    public void Dispose() => _content.Dispose();

    private HeadlessHost Start(float frameStep)
    {
        var host = _content.Start();
        host.FrameStep = frameStep;
        host.Step(); // the soft shake's step is taken from the last frame's length
        return host;
    }

    private static float Gain => CameraShake.Instance!.CM!.GetNoiseChannel().AmplitudeGain;

    /// <summary>
    /// Counts the steps until the gain is exactly zero. The cap of 1000 ends the wait for a shake
    /// that never stops, and the callers' ranges then reject the count.
    /// </summary>
    private static int FramesUntilStill(HeadlessHost host)
    {
        var frames = 0;
        while (Gain != 0f && frames < 1000)
        {
            host.Step();
            frames++;
        }
        return frames;
    }

    [Theory]
    [InlineData(60)]
    [InlineData(30)]
    public void Soft_shake_falls_by_a_fixed_step_per_frame_and_lasts_its_duration_at_a_steady_rate(int fps)
    {
        using var host = Start(1f / fps);
        CameraShake.Instance!.SoftShaker(0.5f, 6f);
        var step = 6f / 0.5f / fps;
        Assert.Equal(6f - step, Gain, 4); // the first frame already shows one step taken
        host.Step();
        Assert.Equal(6f - 2f * step, Gain, 4);
        // At 60 frames per second the step is 0.2, so 6 takes 30 steps. Two are already taken,
        // which leaves 28; the range allows two more for float remainders.
        Assert.InRange(FramesUntilStill(host), fps / 2 - 2, fps / 2);
    }

    [Fact]
    public void Soft_shake_keeps_its_first_step_when_the_frame_rate_drops()
    {
        using var host = Start(1f / 60f);
        CameraShake.Instance!.SoftShaker(0.5f, 6f);
        // Halving the frame rate after the start would give about 15 frames if the step were
        // worked out anew each frame.
        host.FrameStep = 1f / 30f;
        Assert.InRange(FramesUntilStill(host), 28, 31); // 0.2 per frame: about a second at 30 frames per second
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    public void Soft_shake_without_power_ends_at_once_at_zero(float power)
    {
        using var host = Start(1f / 60f);
        CameraShake.Instance!.SoftShaker(0.5f, power);
        Assert.Equal(0f, Gain);
    }

    [Fact]
    public void Hard_shake_holds_its_power_for_its_game_time_then_cuts_to_zero()
    {
        using var host = Start(1f / 60f);
        CameraShake.Instance!.ShakeCamNormal(0f, 5f);
        Assert.Equal(5f, Gain);
        // A time of zero still shows the power until the next frame.
        host.Step();
        Assert.Equal(0f, Gain);

        host.Runtime.Time.TimeScale = 0f;
        CameraShake.Instance.ShakeCamNormal(0.3f, 5.7f);
        // A second of frozen frames uses up none of the 0.3 s. The 0.28 s and 0.04 s that follow
        // fall on either side of its end.
        host.RunSeconds(1f);
        Assert.Equal(5.7f, Gain);
        host.Runtime.Time.TimeScale = 1f;
        host.RunSeconds(0.28f);
        Assert.Equal(5.7f, Gain);
        host.RunSeconds(0.04f);
        Assert.Equal(0f, Gain);
    }

    [Fact]
    public void Hard_shake_during_a_soft_one_shares_the_gain_and_its_end_stops_both()
    {
        using var host = Start(1f / 60f);
        var shake = CameraShake.Instance!;
        shake.SoftShaker(4.5f, 30f);
        var softStep = 30f / 4.5f / 60f;
        host.RunFrames(10);
        shake.ShakeCamNormal(0.3f, 5.7f);
        Assert.Equal(5.7f, Gain);
        host.RunFrames(6);
        // The hard shake replaced the gain, but the soft one goes on subtracting its 0.111 per
        // frame: 5.7 - 0.667 is about 5.03.
        Assert.Equal(5.7f - 6 * softStep, Gain, 3);
        // On its own the soft shake would need some 51 frames to bring 5.7 down to zero. Zero
        // after about 24 shows that the hard shake's end cut it.
        host.RunSeconds(0.3f);
        Assert.Equal(0f, Gain);
        host.RunSeconds(1f);
        Assert.Equal(0f, Gain);
    }

    [Fact]
    public void Soft_shake_started_while_frozen_holds_its_power()
    {
        using var host = Start(1f / 60f);
        host.Runtime.Time.TimeScale = 0f;
        // This frame has no game time, so a soft shake started after it takes a step of zero and
        // never falls.
        host.Step();
        CameraShake.Instance!.SoftShaker(0.5f, 4.5f);
        host.RunSeconds(1f);
        Assert.Equal(4.5f, Gain);
    }
}
