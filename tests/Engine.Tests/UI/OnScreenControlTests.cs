/*
 * Drives an on-screen stick and two buttons with a simulated pointer and checks what the game then
 * reads from its input. Each test builds its own scene from the shared YAML, makes the controls
 * appear by forcing them or by marking touch as used, then presses at the positions laid out
 * there. A press or release already runs one frame, and the extra step after it lets the value set
 * in that frame be read.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class OnScreenControlTests
{
    // Stick centred at (200,600), 200 x 200; Jump at (1100,600); Fire at (950,600); each 100 x 100 but the stick.
    private const string Controls = """
        name: Controls
        objects:
          - name: UI
            components: [Canvas]
            children:
              - name: Controller
                children:
                  - name: Stick
                    components:
                      - UIRect: { AnchorMin: [0, 0], AnchorMax: [0, 0], AnchoredPosition: [200, 600], Size: [200, 200] }
                      - OnScreenStick: { Axis: Horizontal, MovementRange: 80 }
                  - name: Jump
                    components:
                      - UIRect: { AnchorMin: [0, 0], AnchorMax: [0, 0], AnchoredPosition: [1100, 600], Size: [100, 100] }
                      - OnScreenButton: { Control: Jump, Label: JUMP }
                  - name: Fire
                    components:
                      - UIRect: { AnchorMin: [0, 0], AnchorMax: [0, 0], AnchoredPosition: [950, 600], Size: [100, 100] }
                      - OnScreenButton: { Control: Fire, Axis: true }
        """;

    [Fact]
    public void Stick_feeds_the_horizontal_axis_by_how_far_it_is_dragged()
    {
        using var scene = new UITestScene(Controls);
        scene.UI.ForceOnScreenControls = true;
        var input = scene.Runtime.Input;
        scene.Press(200, 600);
        // The pointer is already down, so this is a drag: 40 pixels right of the stick's centre
        // over a MovementRange of 80 gives 0.5.
        scene.Press(240, 600);
        scene.Host.Step(); // the value set in one frame is read at the start of the next
        Assert.Equal(0.5f, input.GetAxis("Horizontal"), 3);
        scene.Press(0, 650); // far to the left, off the stick: still held by it
        scene.Host.Step();
        // The drag is 200 pixels left, 2.5 times the range, so the axis is held at -1.
        Assert.Equal(-1f, input.GetAxis("Horizontal"));
        scene.Release(0, 650);
        scene.Host.Step();
        Assert.Equal(0f, input.GetAxis("Horizontal"));
    }

    [Fact]
    public void Buttons_hold_their_button_or_axis_while_pressed_and_add_to_the_devices()
    {
        using var scene = new UITestScene(Controls);
        // Touch having been seen is the other way to show the controls, so nothing is forced here.
        scene.Runtime.Input.TouchUsed = true;
        var input = scene.Runtime.Input;
        scene.Press(1100, 600);
        scene.Host.Step();
        Assert.True(input.GetButton("Jump"));
        input.SetButton("Jump", false); // a keyboard reporting nothing does not cancel the screen's press
        scene.Host.Step();
        Assert.True(input.GetButton("Jump"));
        scene.Release(1100, 600);
        scene.Host.Step();
        Assert.False(input.GetButton("Jump"));

        // Fire has Axis set, so holding it is read as an axis at full value and not as a button.
        scene.Press(950, 600);
        scene.Host.Step();
        Assert.Equal(1f, input.GetAxis("Fire"));
        scene.Runtime.FindObject("Controller")!.SetActive(false); // the pause menu hides them mid-press
        scene.Host.Step();
        Assert.Equal(0f, input.GetAxis("Fire"));
    }

    [Fact]
    public void Controls_stay_hidden_and_untouchable_until_touch_is_seen_or_they_are_forced()
    {
        using var scene = new UITestScene(Controls);
        var items = new List<UIDrawItem>();
        scene.Get<Canvas>("UI").CollectElements(items);
        Assert.Empty(items);
        // The point lies on Jump, yet the hidden button must not take the press.
        scene.Press(1100, 600);
        scene.Host.Step();
        Assert.False(scene.Runtime.Input.GetButton("Jump"));
        scene.Release(1100, 600);

        scene.UI.ForceOnScreenControls = true;
        scene.Get<Canvas>("UI").CollectElements(items);
        // One item for each of the stick, Jump and Fire; the list was still empty before this
        // call.
        Assert.Equal(3, items.Count);
    }
}
