/*
 * Checks the timing of dialogue requests: which lines appear, when the bubble closes, and what
 * happens to the text, face, canvas layer and guns. Most tests build a DialogueBox, call
 * StartDialoge, then StartClock, and compare the changes that Run records with an exact list.
 * StartClock comes after the request under test, so the line already on show is logged at 0.00. A
 * line followed by another lasts 2.7 seconds and the last one 5.5, and the text clears a second
 * after that.
 */
using Engine.Animation;
using Game.Hazards;
using Game.Story;

namespace Game.Tests.Story;

public sealed class DialogeManagerTests
{
    [Fact]
    public void A_request_shows_its_lines_in_turn_and_closes_the_box_after_the_last()
    {
        using var box = new DialogueBox();
        box.Manager.StartDialoge(3);
        box.StartClock();
        box.Run(13f);

        Assert.Equal(new[]
        {
            "0.00: L1|open|UI|Face0",
            "2.70: L2|open|UI|Face2",
            "5.40: L3|open|UI|Face3",
            // The last line stays 5.5 seconds; the text and face go a second after the bubble closes.
            "10.90: L3|closed|Player|Face3",
            "11.90: |closed|Player|Face1",
        }, box.Seen);
        // One beep for each line shown, not for each letter or for the closing.
        Assert.Equal(3, DialogueBox.Beeps);
        // Spoken lines leave the queue, so 5 minus 3 remain, and the emotions shrink in step with
        // them.
        Assert.Equal(2, box.Manager.dialogs.Count);
        Assert.Equal(2, box.Manager.Emotions.Count);
    }

    [Fact]
    public void A_request_for_more_lines_than_remain_shows_the_rest_and_still_closes()
    {
        using var box = new DialogueBox();
        box.Manager.StartDialoge(3);
        // The first request needs 11.9 seconds to finish, so the second one starts from a closed
        // and cleared box.
        box.Run(13f);
        box.Manager.StartDialoge(3);
        box.StartClock();
        box.Run(10f);

        Assert.Equal(new[]
        {
            "0.00: L4|open|UI|Face4",
            "2.70: L5|open|UI|Face5",
            "8.20: L5|closed|Player|Face5",
            "9.20: |closed|Player|Face1",
        }, box.Seen);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    [InlineData(-2)]
    public void A_request_for_one_line_or_fewer_shows_exactly_one(int howMany)
    {
        using var box = new DialogueBox();
        box.Manager.StartDialoge(howMany);
        box.StartClock();
        box.Run(7f);

        Assert.Equal(new[] { "0.00: L1|open|UI|Face0", "5.50: L1|closed|Player|Face0", "6.50: |closed|Player|Face1" }, box.Seen);
        // Even a count of 0 or -2 uses up one line of the five.
        Assert.Equal(4, box.Manager.dialogs.Count);
    }

    [Fact]
    public void A_second_request_during_a_request_restarts_the_count_with_the_next_unspoken_line()
    {
        using var box = new DialogueBox();
        box.Manager.StartDialoge(3);
        box.Run(3f);
        // At 3 seconds L2 is on show, so L1 and L2 are spent and the new request takes L3 and L4.
        // Had the old request kept running, its next line would have come 2.4 seconds into the new
        // clock.
        box.Manager.StartDialoge(2);
        box.StartClock();
        box.Run(10f);

        Assert.Equal(new[]
        {
            "0.00: L3|open|UI|Face3",
            "2.70: L4|open|UI|Face4",
            "8.20: L4|closed|Player|Face4",
            "9.20: |closed|Player|Face1",
        }, box.Seen);
        Assert.Equal("L5", Assert.Single(box.Manager.dialogs));
    }

    [Fact]
    public void A_request_with_no_line_left_only_clears_the_text()
    {
        using var box = new DialogueBox();
        box.Manager.StartDialoge(5);
        // Five lines take 4 times 2.7 plus 5.5 plus 1, or 17.3 seconds, so nothing is still
        // running after 20.
        box.Run(20f);
        var beeps = DialogueBox.Beeps;
        // A marker text, since the box is already empty and clearing it again would not show.
        box.Text.Text = "leftover";

        box.Manager.StartDialoge(2);

        Assert.Equal("", box.Text.Text);
        Assert.False(box.Talking);
        Assert.Equal("Player", box.Manager.canvas!.SortingLayer);
        Assert.Equal(beeps, DialogueBox.Beeps);
    }

    [Fact]
    public void Each_line_fades_in_by_twice_the_frame_time_and_keeps_the_last_alpha_set()
    {
        using var box = new DialogueBox();
        box.Manager.StartDialoge(1);
        // The first entry is taken before any frame runs, so the index in the list equals the
        // number of frames since the request.
        var alphas = new List<float> { box.Alpha };
        for (var frame = 0; frame < 40; frame++)
        {
            // Run stops just short of the requested time, so this is exactly one step, which adds
            // 2/60 to the alpha.
            box.Run(1f / 60f);
            alphas.Add(box.Alpha);
        }

        // 0, 1/30, 2/30, ... one step a frame; the fade ends at the first value above 1 without setting it.
        for (var k = 0; k <= 29; k++)
            Assert.Equal(k / 30f, alphas[k], 4);
        // A range, because rounding decides whether the thirtieth step lands above 1 and is
        // dropped or is still set.
        Assert.InRange(alphas[^1], 29f / 30f, 1f);
        Assert.Equal(alphas[31], alphas[^1]);
    }

    [Fact]
    public void Closing_early_hides_the_bubble_but_the_next_line_of_the_request_still_comes_on_time()
    {
        using var box = new DialogueBox();
        box.Manager.StartDialoge(2);
        box.StartClock();
        box.Run(1f);
        // What a shot or a landed grapple does.
        DialogeManager.CloseIfOpen();
        // The close happens between frames, so it is recorded now; otherwise it would carry the
        // time of the next frame.
        box.Look();
        // Ends at about 9 seconds, before the text of L2 clears at 9.2, which is why the list
        // stops at the closing.
        box.Run(8f);

        Assert.Equal(new[]
        {
            "0.00: L1|open|UI|Face0",
            "1.00: L1|closed|UI|Face0",
            "1.50: L1|closed|Player|Face0",
            "2.00: |closed|Player|Face1",
            "2.70: L2|open|UI|Face2",
            "8.20: L2|closed|Player|Face2",
        }, box.Seen);
    }

    [Fact]
    public void The_kill_routine_freezes_the_box_where_it_is()
    {
        using var scene = new Hazards.KillScene(DialogueBox.Objects);
        var box = DialogeManager.Instance!;
        box.StartDialoge(2);
        // L2 is due at 2.7 seconds, so the kill comes while L1 is on show and a line is still
        // pending.
        scene.Host.RunSeconds(1f);

        LavaOrSomething.DeadSelf();
        // The death screen reloads the level after 4.7 seconds; until then the box holds still.
        scene.Host.RunSeconds(4f);

        // The same instance shows that the level has not reloaded yet, so the checks below look at
        // the frozen box and not a new one.
        Assert.Same(box, DialogeManager.Instance);
        Assert.Equal("L1", box.text!.Text);
        Assert.True(box.bubble!.GetBool("IsTalking"));
        Assert.Equal("UI", box.canvas!.SortingLayer);
    }

    // A player with a grappling gun and, when asked for, a plain gun too.
    private static string Guns(bool withPlainGun) => """
          - name: Camera
            tag: MainCamera
            components: [Camera]
          - name: Player
            components: [SpriteRenderer]
            children:
              - name: Grapple
                components:
                  - AnimationStateMachine
                  - GrapplingGun

        """ + (withPlainGun ? """
              - name: NormGun
                components:
                  - AnimationStateMachine
                  - NormGun: { SP: "@..:SpriteRenderer", FirePoint: "@..", FireEffect: templates/flash }

        """ : "");

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_gun_takes_its_conversation_pose_while_a_request_runs_and_the_plain_gun_wins_over_the_grapple(bool withPlainGun)
    {
        using var box = new DialogueBox(Guns(withPlainGun));
        // The gun expected to react: the plain gun when there is one, otherwise the grapple.
        var asked = box.Host.Runtime.FindObject(withPlainGun ? "NormGun" : "Grapple")!.GetComponent<AnimationStateMachine>()!;
        var grapple = box.Host.Runtime.FindObject("Grapple")!.GetComponent<AnimationStateMachine>()!;

        box.Manager.StartDialoge(2);
        Assert.False(asked.GetBool("IsShooting"));
        // With a plain gun present the grapple must stay in its shooting pose; without one it has
        // to leave it.
        Assert.Equal(!withPlainGun, !grapple.GetBool("IsShooting"));
        box.Run(3f);
        Assert.False(asked.GetBool("IsShooting"));
        box.Run(4f);
        Assert.False(asked.GetBool("IsShooting"));
        // Brings the total to 9.5 seconds, past the closing at 8.2 and the clearing at 9.2.
        box.Run(2.5f);
        Assert.True(asked.GetBool("IsShooting"));
        // A request that ends by itself restores the pose without the trigger; only the early
        // close below sets it.
        Assert.False(asked.IsTriggerSet("ShootNow"));

        box.Manager.StartDialoge(1);
        DialogeManager.CloseIfOpen();
        // No frame runs between the close and this check, so the pose has to return within the
        // call itself.
        Assert.True(asked.GetBool("IsShooting"));
        Assert.True(asked.IsTriggerSet("ShootNow"));
        Assert.True(grapple.GetBool("IsShooting"));
    }
}
