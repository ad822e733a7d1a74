/*
 * Plays pointer and Submit input against buttons, sliders and toggles and compares the calls that
 * reach MenuProbe. The controls are bound in scene YAML: a binding names a target component, a
 * method and, where needed, a fixed argument or a reference to another object. Loading the scene
 * resolves the bindings, and a click or a value change then runs them in their listed order. Bad
 * bindings and throwing methods are looked for in the runtime's log, as they do not surface as
 * exceptions in the test.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class ControlTests
{
    // Play at (100,100)-(300,150), Volume (0..100, whole) at (100,200)-(300,220), LowDetail at (100,300)-(140,340).
    private const string Menu = """
        name: Menu
        objects:
          - name: Menu
            components: [MenuProbe]
          - name: UI
            components: [Canvas]
            children:
              - name: Play
                components:
                  - UIRect: { AnchorMin: [0, 0], AnchorMax: [0, 0], Pivot: [0, 0], AnchoredPosition: [100, 100], Size: [200, 50] }
                  - UIButton:
                      OnClick:
                        - { target: "@/Menu:MenuProbe", method: EnterLevel, argument: 5 }
                        - { target: "@/Menu:MenuProbe", method: Plain }
                        - { target: "@/Menu:MenuProbe", method: Link, argument: "https://example.org" }
                children:
                  - name: Label
                    components: [UIText: { Text: Play }, UIImage]
              - name: Volume
                components:
                  - UIRect: { AnchorMin: [0, 0], AnchorMax: [0, 0], Pivot: [0, 0], AnchoredPosition: [100, 200], Size: [200, 20] }
                  - UISlider:
                      Value: 50
                      MinValue: 0
                      MaxValue: 100
                      WholeNumbers: true
                      OnValueChanged:
                        - { target: "@/Menu:MenuProbe", method: Volume }
                        - { target: "@/Menu:MenuProbe", method: Slidervalue, reference: "@/UI/Volume" }
              - name: LowDetail
                components:
                  - UIRect: { AnchorMin: [0, 0], AnchorMax: [0, 0], Pivot: [0, 0], AnchoredPosition: [100, 300], Size: [40, 40] }
                  - UIToggle:
                      OnValueChanged: [{ target: "@/Menu:MenuProbe", method: Toggled }]
        """;

    [Fact]
    public void A_click_calls_the_bound_operations_in_order_with_their_arguments()
    {
        using var scene = new UITestScene(Menu);
        // The click lands on the label's image, which belongs to the button beneath it.
        scene.Click(150, 125);
        // The journal shows order and conversion at once: the YAML value 5 reaches an int
        // parameter and the address a string one.
        Assert.Equal(["EnterLevel:5", "Plain", "Link:https://example.org"], scene.Probe.Calls);
        Assert.DoesNotContain(scene.Runtime.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void A_press_counts_only_when_released_over_the_same_button()
    {
        using var scene = new UITestScene(Menu);
        // Two half clicks: pressed on Play and released outside it, then pressed outside and
        // released on Play. Neither may call a binding.
        scene.Press(150, 125);
        Assert.True(scene.Get<UIButton>("Play").IsPressed);
        scene.Release(600, 600);
        scene.Press(600, 600);
        scene.Release(150, 125);
        Assert.Empty(scene.Probe.Calls);
    }

    /// <summary>
    /// These strings select the cases of the switch in the test below. A new entry without its own
    /// case would block nothing, so the click would go through and the test would fail.
    /// </summary>
    public static TheoryData<string> Blockers => new()
    {
        "button not interactable",
        "group alpha 0",
        "group not interactable",
        "panel over the button",
    };

    [Theory]
    [MemberData(nameof(Blockers))]
    public void Clicks_are_ignored_where_the_button_cannot_take_them(string blocker)
    {
        using var scene = new UITestScene(Menu);
        var play = scene.Runtime.FindObject("Play")!;
        switch (blocker)
        {
            case "button not interactable":
                play.GetComponent<UIButton>()!.Interactable = false;
                break;
            case "group alpha 0":
                play.AddComponent<CanvasGroup>().Alpha = 0f;
                break;
            case "group not interactable":
                // This group sits on the canvas object, not on the button, so the case shows that
                // a parent's group also governs the controls under it.
                scene.Runtime.FindObject("UI")!.AddComponent<CanvasGroup>().Interactable = false;
                break;
            case "panel over the button":
                // Added to UI after Play, the panel is drawn over it. Its image catches the
                // pointer although it has nothing to click.
                var panel = scene.Runtime.CreateObject("Panel", scene.Runtime.FindObject("UI")!.Transform);
                panel.AddComponent<UIImage>();
                break;
        }
        scene.Click(150, 125);
        Assert.Empty(scene.Probe.Calls);
    }

    [Fact]
    public void A_group_that_does_not_block_lets_the_pointer_through_to_the_button_beneath()
    {
        using var scene = new UITestScene(Menu);
        var panel = scene.Runtime.CreateObject("Panel", scene.Runtime.FindObject("UI")!.Transform);
        panel.AddComponent<UIImage>();
        // The same panel without this group is the blocking case of the previous test, so this
        // flag alone makes the difference.
        panel.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        scene.Click(150, 125);
        Assert.Contains("Plain", scene.Probe.Calls);
    }

    /// <summary>
    /// The range is 0 to 100 in whole numbers: 42.4 and 42.6 round to 42 and 43, -5 and 250 stop at
    /// the ends. The starting value is 50, so the first assignment is a change in every case.
    /// </summary>
    [Theory]
    [InlineData(42.4f, 42f)]
    [InlineData(42.6f, 43f)]
    [InlineData(-5f, 0f)]
    [InlineData(250f, 100f)]
    public void Slider_values_are_clamped_and_rounded_and_reach_the_bound_operation(float set, float expected)
    {
        using var scene = new UITestScene(Menu);
        var slider = scene.Get<UISlider>("Volume");
        Assert.Equal(50f, slider.Value); // set before its range in the scene file, kept once the range is known
        slider.Value = set;
        Assert.Equal(expected, slider.Value);
        // One change runs both bindings. Volume gets the new number, while Slidervalue gets the
        // slider found through its reference and journals the name of its object, which is also
        // Volume.
        Assert.Equal([$"Volume:{expected}", "Slider:Volume"], scene.Probe.Calls);
        slider.Value = expected;
        Assert.Equal(2, scene.Probe.Calls.Count); // no change, no event
    }

    [Fact]
    public void Dragging_a_slider_follows_the_pointer_across_its_track()
    {
        using var scene = new UITestScene(Menu);
        var slider = scene.Get<UISlider>("Volume");
        // The track runs from x = 100 to 300, so 150 lies at 50 / 200 = 0.25 of it, which is 25 on
        // a range of 100.
        scene.Press(150, 210);
        Assert.Equal(25f, slider.Value);
        // A second Press without a Release moves the held pointer. It is far off the track in y as
        // well, yet the slider that was pressed keeps following it.
        scene.Press(400, 500); // still held, dragged past the right end
        Assert.Equal(100f, slider.Value);
        scene.Release(400, 500);
        Assert.Equal(["Volume:25", "Slider:Volume", "Volume:100", "Slider:Volume"], scene.Probe.Calls);
    }

    [Fact]
    public void Toggle_flips_on_click_and_on_submit_and_reports_its_state()
    {
        using var scene = new UITestScene(Menu);
        var toggle = scene.Get<UIToggle>("LowDetail");
        // The click also focuses the toggle, and that is why the Submit tap below reaches it
        // without a call to SetFocus.
        scene.Click(120, 320);
        Assert.True(toggle.IsOn);
        Assert.True(toggle.IsFocused);
        scene.Tap("Submit");
        Assert.False(toggle.IsOn);
        // Changes the state without running the bindings, so the journal must still end with the
        // Submit.
        toggle.SetIsOnWithoutNotify(true);
        Assert.Equal(["Toggled:True", "Toggled:False"], scene.Probe.Calls);
    }

    /// <summary>
    /// The cases are an unknown method, an argument that is not an int, a missing target, a fault
    /// in the second binding (index 1) and a value of the wrong type. The slider's first binding
    /// hands its float to the int of EnterLevel and is not the one reported, whereas the toggle's
    /// bool does not fit and calls for a fixed argument.
    /// </summary>
    [Theory]
    [InlineData("UIButton: { OnClick: [{ target: \"@/Menu:MenuProbe\", method: Missing }] }", "UIButton.OnClick[0].method", "no public method 'Missing'")]
    [InlineData("UIButton: { OnClick: [{ target: \"@/Menu:MenuProbe\", method: EnterLevel, argument: five }] }", "UIButton.OnClick[0].method", "'five'")]
    [InlineData("UIButton: { OnClick: [{ method: Plain }] }", "UIButton.OnClick[0].target", "has no target")]
    [InlineData("UISlider: { OnValueChanged: [{ target: \"@/Menu:MenuProbe\", method: EnterLevel }, { target: \"@/Menu:MenuProbe\", method: Nope }] }", "UISlider.OnValueChanged[1].method", "'Nope'")]
    [InlineData("UIToggle: { OnValueChanged: [{ target: \"@/Menu:MenuProbe\", method: EnterLevel }] }", "UIToggle.OnValueChanged[0].method", "needs an argument")]
    public void An_event_method_that_cannot_be_bound_fails_the_load_naming_file_line_object_and_field(string control, string field, string problem)
    {
        // The good scene has index 0 and lets the host start cleanly; the broken one is loaded by
        // index 1. Braces inside the control text are inserted as they are, since only the
        // placeholder itself is interpolated.
        using var content = EngineContent.WithScenes("name: Good\n", $"""
            name: Broken
            objects:
              - name: Menu
                components: [MenuProbe]
              - name: UI
                components: [Canvas]
                children:
                  - name: Button
                    components:
                      - {control}
            """);
        using var host = content.Start();
        host.Runtime.SceneManager.LoadNow(1);
        // LoadNow does not throw for a broken scene. The failure is a single error entry in the
        // log.
        var error = Assert.Single(host.Runtime.Log.Entries, e => e.Level == LogLevel.Error).Message;
        // The control stands on the tenth line of the broken scene, hence the 10; lines added
        // above it there must be counted here too. The message is passed along so that a failed
        // check prints it.
        Assert.True(error.Contains($"scenes/s1.yaml:10: object 'UI/Button', field '{field}'") && error.Contains(problem), error);
        host.Step();
        // Menu comes before the faulty button in the file, so finding it would mean that a
        // half-loaded scene was left behind.
        Assert.Null(host.Runtime.FindObject("Menu"));
    }

    [Fact]
    public void A_bound_method_that_throws_is_logged_by_name_and_the_scene_goes_on()
    {
        using var scene = new UITestScene("""
            name: Throwing
            objects:
              - name: Menu
                components: [MenuProbe]
              - name: UI
                components: [Canvas]
                children:
                  - name: Button
                    components:
                      - UIButton:
                          OnClick:
                            - { target: "@/Menu:MenuProbe", method: Throws }
                            - { target: "@/Menu:MenuProbe", method: Plain }
            """);
        // Calls Click directly, so pointer and layout play no part in this test.
        scene.Get<UIButton>("Button").Click();
        // Throws raises its exception before anything is journalled, and the binding after it must
        // still run.
        Assert.Equal(["Plain"], scene.Probe.Calls);
        Assert.Contains(scene.Runtime.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("MenuProbe.Throws") && e.Message.Contains("boom"));
    }
}
