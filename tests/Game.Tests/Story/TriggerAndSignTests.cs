/*
 * Checks the dialogue zone, the sign and the console that types the sign's text. Enter hands a
 * contact straight to a zone, so no body has to be moved by physics, and WalkThrough builds a
 * whole visit from such contacts. The player has two tagged colliders that arrive together, and
 * the tests require that such a double contact counts as one entry. Results are read from the
 * dialogue box's record, the console's text and its InAndOut flag.
 */
using Engine.Animation;
using Engine.Physics;
using Game.Story;

namespace Game.Tests.Story;

public sealed class TriggerAndSignTests
{
    // A player of two colliders (body and feet, both tagged), a rock, a dialogue zone, a sign and the console.
    private const string Level = """
          - name: Player
            tag: Player
            components:
              - BoxCollider: { Size: [1, 1] }
            children:
              - name: Feet
                tag: Player
                components:
                  - BoxCollider: { IsTrigger: true, Size: [1, 0.2] }
          - name: Rock
            components:
              - BoxCollider: { Size: [1, 1] }
          - name: Zone
            components:
              - BoxCollider: { IsTrigger: true, Size: [2, 2] }
              - DialogeTrigger: { triggeredDialogs: LINES, NumberOfUses: USES }
          - name: Sign
            components:
              - BoxCollider: { IsTrigger: true, Size: [2, 2] }
              - Signs: { ToSay: abc, WaitTime: 4, Attention: "@Marker" }
            children:
              - name: Marker
          - name: Console
            components:
              - AnimationStateMachine
              - Command: { text: "@Line:UIText" }
            children:
              - name: Line
                components: [UIText]

        """;

    private static DialogueBox Scene(int lines = 1, int uses = 1) =>
        new(Level.Replace("LINES", lines.ToString()).Replace("USES", uses.ToString()));

    /// <summary>
    /// The visitor must exist, but the zone may be gone.
    /// </summary>
    private static void Enter(DialogueBox box, string zone, string visitor, ContactPhase phase = ContactPhase.Enter)
    {
        var runtime = box.Host.Runtime;
        // A spent zone removes itself, so the later contacts of a walk, such as its exits, find
        // nothing and are skipped.
        if (runtime.FindObject(zone) is not { } target)
            return;
        runtime.DispatchZone(target, runtime.FindObject(visitor)!.GetComponent<Collider>()!, phase);
    }

    // The player walks in (both colliders at once), stays a moment and walks out again.
    private static void WalkThrough(DialogueBox box, string zone, float stay)
    {
        Enter(box, zone, "Player");
        Enter(box, zone, "Feet");
        box.Look();
        box.Run(stay);
        Enter(box, zone, "Player", ContactPhase.Exit);
        Enter(box, zone, "Feet", ContactPhase.Exit);
    }

    /// <summary>
    /// False both when no object is found and when the one found is already destroyed.
    /// </summary>
    private static bool Exists(DialogueBox box, string name) => box.Host.Runtime.FindObject(name) is { IsDestroyed: false };

    [Theory]
    // uses, lines per use, then for each walk through the zone: the line it started ("-" none), "x" once the zone is gone
    [InlineData(1, 1, "L1", "x")]
    [InlineData(2, 2, "L1 L2", "L3 L4", "x")]
    [InlineData(0, 1, "x")]
    public void A_dialogue_zone_starts_its_lines_once_per_entry_of_the_player_until_it_is_spent(int uses, int lines, params string[] walks)
    {
        using var box = Scene(lines, uses);
        foreach (var expected in walks)
        {
            // The checks below take Seen as the record of this walk alone: an "x" allows no opened
            // line, even if earlier walks opened some.
            box.StartClock();
            WalkThrough(box, "Zone", 0.1f);
            box.Run(10f);
            // A zone outlives its last use and goes at the next entry. With 2 uses of 2 lines, the
            // walks show L1 L2, then L3 L4, and the third removes the zone without a line. With 0
            // uses the first walk does that.
            if (expected == "x")
            {
                Assert.False(Exists(box, "Zone"));
                Assert.DoesNotContain(box.Seen, s => s.Contains("|open|"));
                continue;
            }
            Assert.True(Exists(box, "Zone"));
            // Takes the line's name from between ": " and the next bar, so "...: L1|open|..."
            // gives L1.
            var shown = box.Seen.Where(s => s.Contains("|open|")).Select(s => s.Split(": ")[1].Split('|')[0]);
            Assert.Equal(expected.Split(' '), shown);
        }
    }

    [Fact]
    public void Anything_but_the_player_entering_a_dialogue_zone_removes_it_unused()
    {
        using var box = Scene();
        Enter(box, "Zone", "Rock");
        box.Run(0.1f);

        Assert.False(Exists(box, "Zone"));
        // The manager still counts 5 dialogs, so the rock used up no line.
        Assert.Equal(5, box.Manager.dialogs.Count);
    }

    [Fact]
    public void A_sign_types_its_text_once_for_the_player_only_and_its_marker_goes()
    {
        using var box = Scene();
        var runtime = box.Host.Runtime;
        var console = runtime.FindObject("Console")!;
        var text = runtime.FindObject("Line")!.GetComponent<Engine.UI.UIText>()!;
        var slide = console.GetComponent<AnimationStateMachine>()!;

        // The rock comes first to show that it neither starts the sign nor spends it, unlike a
        // dialogue zone, which it would remove.
        Enter(box, "Sign", "Rock");
        Assert.False(slide.GetBool("InAndOut"));
        Assert.True(Exists(box, "Marker"));

        // If both colliders started the typing, the two runs would mix their letters and the
        // sequence below would not match.
        Enter(box, "Sign", "Feet");
        Enter(box, "Sign", "Player");
        Assert.True(slide.GetBool("InAndOut"));
        var typed = new List<string> { text.ShownText.ToString() };
        for (var frame = 0; frame < 3; frame++)
        {
            box.Run(1f / 60f);
            typed.Add(text.ShownText.ToString());
        }

        // One character a frame: the first at once, then one at each end of frame.
        Assert.Equal(new[] { "a", "ab", "abc", "abc" }, typed);
        Assert.False(Exists(box, "Marker"));
        // Three frames have passed, so this reaches 4.00 s after the entry. The wait of 4 s runs
        // from the end of typing, about two frames in, so the box is still there now and gone by
        // 4.05 s.
        box.Run(3.95f);
        Assert.True(slide.GetBool("InAndOut"));
        box.Run(0.05f);
        Assert.False(slide.GetBool("InAndOut"));

        WalkThrough(box, "Sign", 0.1f);
        Assert.False(slide.GetBool("InAndOut"));
    }

    [Fact]
    public void A_second_message_while_the_first_is_typing_types_beside_it_and_the_first_to_finish_slides_the_box_out()
    {
        using var box = Scene();
        var console = Command.Instance!;
        var slide = console.animator!;
        console.GoOut("abcdef", 1f);
        // The first message has typed abc by now. The second call replaces that with x, and then
        // both append in turn: d and y in the next frame, then e and f from the first alone.
        box.Run(2f / 60f);
        console.GoOut("xy", 5f);
        var typed = new List<string> { console.text!.ShownText.ToString() };
        for (var frame = 0; frame < 4; frame++)
        {
            box.Run(1f / 60f);
            typed.Add(console.text.ShownText.ToString());
        }

        Assert.Equal(new[] { "x", "xdy", "xdye", "xdyef", "xdyef" }, typed);
        // The first message's wait of 1 s is over here, while the second's 5 s are not, yet the
        // box goes out.
        box.Run(1f);
        Assert.False(slide.GetBool("InAndOut"));
    }
}
