/*
 * Checks how InputHandler turns the raw horizontal axis into a smooth value and a jump press into
 * a one-frame signal. A headless host runs a scene with just that component at a fixed frame
 * length, Hold steps it and collects XInput after each frame, and a draw callback records the
 * value seen while drawing. XInput and JumpKey are static, so they outlive a scene load.
 */
using Engine;
using Engine.Hosting;
using Game.Player;

namespace Game.Tests.Player;

public sealed class InputHandlerTests : IDisposable
{
    // A frame of 1/16 s keeps every ramp value exact in binary: up by 5/16, down by 7/16 per frame.
    private const float Frame = 1f / 16f;

    private readonly TempContent _content = GameContent.WithScenes("""
        objects:
          - name: Input
            components: [InputHandler]
        """);
    private readonly HeadlessHost _host;
    private float _drawn;

    public InputHandlerTests()
    {
        _host = _content.Start();
        _host.FrameStep = Frame;
        // The ramp moves on after drawing, so the value drawn and the value left at the end of a
        // frame can differ.
        _host.Runtime.OnPhase(FramePhase.Draw, () => _drawn = InputHandler.XInput);
    }

    public void Dispose()
    {
        _host.Dispose();
        _content.Dispose();
    }

    /// <summary>
    /// The axis stays set after the call, so consecutive calls form one continuous input.
    /// </summary>
    private float[] Hold(float axis, int frames)
    {
        _host.Runtime.Input.SetAxis("Horizontal", axis);
        var values = new float[frames];
        for (var i = 0; i < frames; i++)
        {
            _host.Step();
            values[i] = InputHandler.XInput;
        }
        return values;
    }

    [Fact]
    public void Holding_right_ramps_up_by_five_per_second_and_lands_on_the_raw_value()
    {
        // Three steps of 5/16 reach 15/16; the fourth would give 1.25 and is held at the raw value
        // 1.
        Assert.Equal(new[] { 0.3125f, 0.625f, 0.9375f, 1f, 1f }, Hold(1f, 5));
    }

    // One frame, with the value the frame is drawn with and the value after its end.
    private (float Drawn, float After) StepSeeingTheDrawnValue()
    {
        _host.Step();
        return (_drawn, InputHandler.XInput);
    }

    [Fact]
    public void The_frame_update_that_sees_the_press_starts_from_zero()
    {
        _host.Runtime.Input.SetAxis("Horizontal", 1f);
        Assert.Equal((0f, 0.3125f), StepSeeingTheDrawnValue());
    }

    [Fact]
    public void Releasing_after_a_full_ramp_falls_by_seven_per_second_to_exactly_zero()
    {
        Hold(1f, 5);
        // From 1 the steps of 7/16 give 9/16 and 2/16, and the third would fall below zero and
        // stops there.
        Assert.Equal(new[] { 0.5625f, 0.125f, 0f, 0f }, Hold(0f, 4));
    }

    [Fact]
    public void Releasing_mid_ramp_falls_from_where_the_ramp_was()
    {
        Hold(1f, 2);
        Assert.Equal(0.625f, InputHandler.XInput);
        // The fall is a share of the starting value, so it takes as long from 0.625 as from 1.
        Assert.Equal(new[] { 0.625f * (1 - 0.4375f), 0.625f * (1 - 0.875f), 0f }, Hold(0f, 3));
    }

    [Theory]
    [InlineData(-1f, 1f)]
    [InlineData(0.5f, 1f)]
    public void A_change_between_two_non_zero_values_restarts_the_ramp_from_zero(float from, float to)
    {
        Hold(from, 5);
        _host.Runtime.Input.SetAxis("Horizontal", to);
        Assert.Equal(0f, StepSeeingTheDrawnValue().Drawn);
        // The step above already used the first ramp frame, so these values begin at the second, 2
        // * 5/16.
        Assert.Equal(new[] { 0.625f * to, 0.9375f * to, to }, Hold(to, 3));
    }

    [Fact]
    public void A_ramp_makes_no_progress_while_time_stands_still()
    {
        Hold(1f, 5);
        _host.Runtime.Time.TimeScale = 0f;
        Assert.Equal(new[] { 1f, 1f, 1f }, Hold(0f, 3));
        _host.Runtime.Time.TimeScale = 1f;
        // The ramp uses its step before adding the frame's time, so it sets off one frame after the thaw.
        Assert.Equal(new[] { 1f, 0.5625f }, Hold(0f, 2));
    }

    [Theory]
    [InlineData(0f, new[] { 0.5625f, 0.125f, 0f, 0f })]
    [InlineData(1f, new[] { 0.3125f, 0.625f, 0.9375f, 1f })]
    public void A_value_left_over_from_a_frozen_scene_is_let_go_by_the_next_scene_unless_still_held(float axis, float[] expected)
    {
        // A release while the game is frozen for the death screen makes no progress before the reload.
        Hold(1f, 5);
        _host.Runtime.Time.TimeScale = 0f;
        // With time stopped, neither a release nor a held key changes the value, so 1 is carried
        // into the reload.
        Hold(axis, 2);
        _host.Runtime.Time.TimeScale = 1f;
        _host.Runtime.SceneManager.LoadScene(0);
        _host.Step();
        // A released key falls from the left-over 1, while a held key starts again from 0.
        Assert.Equal(expected, Hold(axis, 4));
    }

    [Fact]
    public void Jump_is_latched_for_one_frame_however_long_it_is_held()
    {
        _host.Runtime.Input.SetButton("Jump", true);
        var seen = new List<bool>();
        // The button is down for all four frames, but just the first may report a jump.
        for (var i = 0; i < 4; i++)
        {
            _host.Step();
            seen.Add(InputHandler.JumpKey);
        }
        _host.Runtime.Input.SetButton("Jump", false);
        _host.Step();
        seen.Add(InputHandler.JumpKey);

        Assert.Equal(new[] { true, false, false, false, false }, seen);
    }
}
