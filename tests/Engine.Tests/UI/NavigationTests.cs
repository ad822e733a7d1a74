using Engine.UI;

namespace Engine.Tests.UI;

public sealed class NavigationTests
{
    // A 3 x 2 grid of buttons named by column and row, 200 units apart, with B2 missing, a button D just
    // below and right of B1 (nearer than C1, but more below than beside it), a button E far below C1 and a
    // few units right of it, and a slider below.
    private static string Grid()
    {
        var yaml = "name: Grid\nobjects:\n  - name: Menu\n    components: [MenuProbe]\n  - name: UI\n    components: [Canvas]\n    children:\n";
        foreach (var (name, x, y) in new[] { ("A1", 100, 100), ("B1", 300, 100), ("C1", 500, 120), ("A2", 100, 300), ("C2", 500, 300), ("D", 330, 180), ("E", 505, 420) })
            yaml += $$"""
                      - name: {{name}}
                        components:
                          - UIRect: { AnchorMin: [0, 0], AnchorMax: [0, 0], AnchoredPosition: [{{x}}, {{y}}], Size: [100, 40] }
                          - UIButton:
                              OnClick: [{ target: "@/Menu:MenuProbe", method: Link, argument: {{name}} }]

                """;
        yaml += """
                  - name: Level
                    components:
                      - UIRect: { AnchorMin: [0, 0], AnchorMax: [0, 0], AnchoredPosition: [300, 500], Size: [200, 20] }
                      - UISlider: { MaxValue: 10, WholeNumbers: true }

            """;
        return yaml;
    }

    [Theory]
    [InlineData("A1", "NavigateX", 1f, "B1")]
    [InlineData("B1", "NavigateX", 1f, "C1")] // along the row, not down to the nearer D
    [InlineData("A2", "NavigateX", 1f, "C2")] // nothing nearer in that direction than the far one
    [InlineData("C2", "NavigateY", 1f, "C1")] // up
    [InlineData("A1", "NavigateY", -1f, "A2")] // down
    [InlineData("A1", "NavigateX", -1f, "A1")] // nothing to the left: focus stays
    [InlineData("C1", "NavigateX", 1f, "C1")] // E is below, not to the right, however few units further right
    [InlineData("A2", "NavigateY", -1f, "Level")]
    public void Navigation_moves_focus_to_the_nearest_control_in_that_direction(string from, string axis, float value, string expected)
    {
        using var scene = new UITestScene(Grid());
        scene.UI.SetFocus(scene.Get<UISelectable>(from));
        scene.Tap(axis, value);
        Assert.Same(scene.Get<UISelectable>(expected), scene.UI.Focused);
    }

    // A tab above a page whose controls start further right: the first control sits just below the tab, the
    // next ones far enough down to lie within 45 degrees of it.
    private const string TabOverPage = """
        name: TabOverPage
        objects:
          - name: UI
            components: [Canvas]
            children:
              - name: Tab
                components:
                  - UIRect: { AnchorMin: [0, 0], AnchorMax: [0, 0], AnchoredPosition: [100, 100], Size: [160, 40] }
                  - UIButton
              - name: First
                components:
                  - UIRect: { AnchorMin: [0, 0], AnchorMax: [0, 0], AnchoredPosition: [240, 160], Size: [280, 28] }
                  - UISlider
              - name: Fourth
                components:
                  - UIRect: { AnchorMin: [0, 0], AnchorMax: [0, 0], AnchoredPosition: [240, 340], Size: [280, 40] }
                  - UIToggle
        """;

    [Fact]
    public void Down_from_a_tab_goes_to_the_nearest_control_below_it_not_a_farther_one_that_lies_more_in_line()
    {
        using var scene = new UITestScene(TabOverPage);
        scene.UI.SetFocus(scene.Get<UISelectable>("Tab"));
        scene.Tap("NavigateY", -1f);
        Assert.Same(scene.Get<UISelectable>("First"), scene.UI.Focused);
    }

    // A button in the play screen that only the pointer presses, beside a menu button.
    private const string PointerOnlyButton = """
        name: PointerOnlyButton
        objects:
          - name: Menu
            components: [MenuProbe]
          - name: UI
            components: [Canvas]
            children:
              - name: Pause
                components:
                  - UIRect: { AnchorMin: [0, 0], AnchorMax: [0, 0], AnchoredPosition: [100, 100], Size: [64, 64] }
                  - UIButton:
                      Navigable: false
                      OnClick: [{ target: "@/Menu:MenuProbe", method: Link, argument: Pause }]
              - name: Other
                components:
                  - UIRect: { AnchorMin: [0, 0], AnchorMax: [0, 0], AnchoredPosition: [300, 100], Size: [100, 64] }
                  - UIButton:
                      OnClick: [{ target: "@/Menu:MenuProbe", method: Link, argument: Other }]
        """;

    [Fact]
    public void A_control_that_is_not_navigable_never_takes_the_focus_yet_the_pointer_still_presses_it()
    {
        using var scene = new UITestScene(PointerOnlyButton);
        var other = scene.Runtime.FindObject("Other")!;
        other.SetActive(false);
        scene.Tap("NavigateX", 1f);
        scene.Tap("Submit");
        Assert.Null(scene.UI.Focused);
        Assert.Empty(scene.Probe.Calls);

        other.SetActive(true);
        scene.Host.Step();
        scene.Tap("NavigateX", 1f);
        Assert.Same(scene.Get<UISelectable>("Other"), scene.UI.Focused);
        scene.Tap("NavigateX", -1f);
        Assert.Same(scene.Get<UISelectable>("Other"), scene.UI.Focused);

        scene.Click(100, 100);
        Assert.Equal(["Link:Pause"], scene.Probe.Calls);
        // Pressed, it does not keep the focus either, where the pad's jump would press it again.
        Assert.Null(scene.UI.Focused);
        scene.Tap("Submit");
        Assert.Equal(["Link:Pause"], scene.Probe.Calls);
    }

    [Fact]
    public void Submit_clicks_the_focused_button_and_sideways_moves_step_a_focused_slider()
    {
        using var scene = new UITestScene(Grid());
        scene.Tap("NavigateX", 1f); // the first move focuses the first control
        Assert.Same(scene.Get<UISelectable>("A1"), scene.UI.Focused);
        scene.Tap("Submit");
        Assert.Equal(["Link:A1"], scene.Probe.Calls);

        var slider = scene.Get<UISlider>("Level");
        scene.UI.SetFocus(slider);
        scene.Tap("NavigateX", 1f);
        scene.Tap("NavigateX", 1f);
        scene.Tap("NavigateX", -1f);
        Assert.Equal(1f, slider.Value);
        Assert.Same(slider, scene.UI.Focused);
    }

    // A volume of 0 to 100 in whole steps would take a hundred presses (twelve seconds held) to silence.
    [Theory]
    [InlineData(0f, 100f, 5f)]
    [InlineData(0f, 10f, 1f)]
    [InlineData(1f, 3f, 1f)]
    [InlineData(50f, 100f, 3f)]
    public void Each_press_steps_a_whole_number_slider_by_a_twentieth_of_its_range_and_at_least_one(float min, float max, float step)
    {
        using var scene = new UITestScene(Grid());
        var slider = scene.Get<UISlider>("Level");
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.Value = max;
        scene.UI.SetFocus(slider);
        scene.Tap("NavigateX", -1f);
        Assert.Equal(max - step, slider.Value);
    }

    [Fact]
    public void Focus_leaves_a_control_that_becomes_inactive_or_not_interactable()
    {
        using var scene = new UITestScene(Grid());
        var b1 = scene.Get<UIButton>("B1");
        scene.UI.SetFocus(b1);
        b1.Interactable = false;
        scene.Host.Step();
        Assert.Null(scene.UI.Focused);
        scene.UI.SetFocus(scene.Get<UIButton>("C1"));
        scene.Runtime.FindObject("C1")!.SetActive(false);
        Assert.Null(scene.UI.Focused);
    }

    private const string Panels = """
        name: Panels
        objects:
          - name: UI
            components: [Canvas]
            children:
              - name: Main
                components: [CanvasGroup, UIFocusGroup]
                children:
                  - name: Play
                    components:
                      - UIRect: { AnchorMin: [0, 0], AnchorMax: [0, 0], AnchoredPosition: [100, 100], Size: [100, 40] }
                      - UIButton
                  - name: Options
                    components:
                      - UIRect: { AnchorMin: [0, 0], AnchorMax: [0, 0], AnchoredPosition: [100, 200], Size: [100, 40] }
                      - UIButton
              - name: Panel
                active: false
                components: [UIFocusGroup]
                children:
                  - name: Volume
                    components:
                      - UIRect: { AnchorMin: [0, 0], AnchorMax: [0, 0], AnchoredPosition: [400, 100], Size: [200, 20] }
                      - UISlider
        """;

    [Fact]
    public void A_focus_group_takes_the_focus_when_it_opens_and_gives_it_back_to_its_last_control_when_uncovered()
    {
        using var scene = new UITestScene(Panels);
        Assert.Same(scene.Get<UISelectable>("Play"), scene.UI.Focused);
        scene.Tap("NavigateY", -1f);
        Assert.Same(scene.Get<UISelectable>("Options"), scene.UI.Focused);

        // A panel over the menu: the menu's controls stop taking the focus and the panel takes it.
        var main = scene.Get<CanvasGroup>("Main");
        main.Interactable = false;
        scene.Runtime.FindObject("UI")!.Transform.Find("Panel")!.SceneObject.SetActive(true);
        scene.Host.Step();
        scene.Host.Step();
        Assert.Same(scene.Get<UISelectable>("Volume"), scene.UI.Focused);

        scene.Runtime.FindObject("Panel")!.SetActive(false);
        main.Interactable = true;
        scene.Host.Step();
        Assert.Same(scene.Get<UISelectable>("Options"), scene.UI.Focused);
    }

    [Fact]
    public void A_highlighted_control_moves_toward_its_highlight_so_a_dark_button_grows_brighter()
    {
        using var scene = new UITestScene(Panels);
        var play = scene.Get<UIButton>("Play");
        var dark = new Color(0.07f, 0.19f, 0.29f);
        play.HoverColor = new Color(0.37f, 0.91f, 1f);
        var focused = play.CurrentColor(dark, interactableInGroups: true);
        scene.UI.SetFocus(null);
        var normal = play.CurrentColor(dark, interactableInGroups: true);

        Assert.Equal(dark, normal);
        Assert.True(focused.R + focused.G + focused.B > normal.R + normal.G + normal.B + 0.5f, focused.ToString());
        Assert.Equal(play.DisabledColor.R * dark.R, play.CurrentColor(dark, interactableInGroups: false).R, 4);
    }
}
