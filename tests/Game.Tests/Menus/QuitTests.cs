/*
 * Checks how the main menu answers the back keys: close an open panel, else ask whether to quit,
 * and quit when the prompt's control is used. Each test opens the same small menu scene, Press
 * simulates one key, and Quit is then read for its question and the device for a quit request. The
 * panels are opened through Buttons, so that it knows which one is showing.
 */
using Engine.Animation;
using Game.Menus;

namespace Game.Tests.Menus;

public sealed class QuitTests : IDisposable
{
    /// <summary>
    /// Buttons is given Settings and Credits but not Stats, which is passed in when a test opens
    /// it.
    /// </summary>
    private const string Menu = """
        name: Menu
        objects:
          - name: Menu
            components:
              - Buttons: { SettingsMenu: "@/Settings", Credits: "@/Credits" }
              - Quit: { buttons: "@/Menu:Buttons", Prompt: "@/Prompt:AnimationStateMachine" }
          - name: Settings
            active: false
            components: [AnimationStateMachine]
          - name: Credits
            active: false
            components: [AnimationStateMachine]
          - name: Stats
            components: [AnimationStateMachine]
          - name: Prompt
            components: [AnimationStateMachine]
        """;

    private readonly TempContent _content = MenuFixture.With(Menu);

    public void Dispose() => _content.Dispose();

    // The escape key is both back keys; the gamepad's Start is only "Escape", its east button only "Cancel".
    private static void Press(Engine.Hosting.HeadlessHost host, string key, int frames = 1)
    {
        var input = host.Runtime.Input;
        input.SetButton("Escape", key is "Esc" or "Start");
        input.SetButton("Cancel", key is "Esc" or "East");
        host.RunFrames(frames);
        input.SetButton("Escape", false);
        input.SetButton("Cancel", false);
        // The extra frame with both buttons up ends the press, so that in "Esc Esc" the second
        // counts as a new one.
        host.Step();
    }

    /// <summary>
    /// Start closes a panel or takes the question back but does not raise it. "East Esc" uses its
    /// first key on the panel and its second on the question.
    /// </summary>
    [Theory]
    [InlineData("", "Esc", true, "")]
    [InlineData("", "East", true, "")]
    [InlineData("", "Start", false, "")]
    [InlineData("", "Esc Esc", false, "")]
    [InlineData("", "Esc Start", false, "")]
    [InlineData("Settings", "Esc", false, "SettingsOut")]
    [InlineData("Settings", "Start", false, "SettingsOut")]
    [InlineData("Settings", "East Esc", true, "SettingsOut")]
    [InlineData("Credits", "Esc", false, "CreditsOut")]
    [InlineData("Stats", "Esc", false, "")]
    public void The_back_key_closes_an_open_panel_first_then_asks_once_and_never_quits_by_itself(string open, string keys, bool asking, string panelState)
    {
        using var host = MenuFixture.Open(_content);
        var buttons = MenuFixture.Find<Buttons>(host, "Menu");
        var stats = MenuFixture.Find<AnimationStateMachine>(host, "Stats");
        switch (open)
        {
            case "Settings": buttons.Settings(MenuFixture.Find<AnimationStateMachine>(host, "Settings")); break;
            case "Credits": buttons.CreditsIn(MenuFixture.Find<AnimationStateMachine>(host, "Credits")); break;
            case "Stats": buttons.Statistic(stats); break;
        }

        foreach (var key in keys.Split(' '))
            Press(host, key);

        var quit = MenuFixture.Find<Quit>(host, "Menu");
        Assert.Equal(asking, quit.IsAsking);
        Assert.False(host.Runtime.Device.QuitRequested);
        // The back key leaves an open Stats panel as it is, and the Stats case expects no question
        // either.
        Assert.False(stats.GetBool("Out"));
        if (panelState.Length > 0)
            Assert.Equal(panelState, MenuFixture.Find<AnimationStateMachine>(host, open).CurrentState);
    }

    [Fact]
    public void A_held_back_key_asks_once_and_only_the_prompt_s_quit_control_quits()
    {
        using var host = MenuFixture.Open(_content);
        var quit = MenuFixture.Find<Quit>(host, "Menu");
        // Without an open question the quit control must do nothing.
        quit.QuitGame();
        Assert.False(host.Runtime.Device.QuitRequested);

        // If each held frame counted as a press, sixty toggles would end with the question closed.
        Press(host, "Esc", frames: 60);
        Assert.True(quit.IsAsking);
        Assert.False(host.Runtime.Device.QuitRequested);

        quit.QuitGame();
        Assert.True(host.Runtime.Device.QuitRequested);
    }
}
