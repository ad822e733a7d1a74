/*
 * Checks pausing, resuming, the sound switch and the ways out of a level against the game's own
 * pause menu template. WithPauseMenu copies the template, its animation and its sprites next to
 * one of three level texts, and MenuFixture opens that level at build index 1. The tests then
 * drive Pause by direct calls, button clicks or simulated keys, and AssertPaused compares the
 * signs of the paused state together. SavedData.Instance is static and is set up by starting a
 * host, so tests touch it after that.
 */
using Engine;
using Engine.Animation;
using Engine.UI;
using Game.Menus;
using Game.State;

namespace Game.Tests.Menus;

public sealed class PauseTests : IDisposable
{
    private const string Level = """
        name: Level
        objects:
          - name: Controls
          - name: Ticker
            components: [Ticker]
          - template: templates/pause_menu
            components:
              - Pause: { Controller: "@/Controls" }
        """;

    /// <summary>
    /// Glow is the Flicker's Effect, and the test expects Pause to find this same object as its
    /// GlowObj.
    /// </summary>
    private const string LitLevel = """
        name: Level
        objects:
          - name: Controls
          - name: Lamp
            components:
              - Light2D
              - Flicker: { Effect: "@/Glow", PLight: "@:Light2D" }
          - name: Glow
          - template: templates/pause_menu
            components:
              - Pause: { Controller: "@/Controls" }
        """;

    /// <summary>
    /// One inactive Screen object stands in for the black screen, its animator and both texts,
    /// which is enough to let Dead run.
    /// </summary>
    private const string DyingLevel = """
        name: Level
        objects:
          - name: Controls
          - name: Death
            components:
              - Dead:
                  BlackScreen: "@/Screen"
                  animator: "@/Screen:AnimationStateMachine"
                  Deathtext: "@/Screen:UIText"
                  QuoteText: "@/Screen:UIText"
                  group: audio/mixer
                  Quotes: [{ Quote: q, AfterDeath: 0 }]
          - name: Screen
            active: false
            components: [AnimationStateMachine, UIText]
          - template: templates/pause_menu
            components:
              - Pause: { Controller: "@/Controls" }
        """;

    private readonly TempContent _content = WithPauseMenu(Level);

    public void Dispose() => _content.Dispose();

    private static TempContent WithPauseMenu(string level) => MenuFixture.With(level)
        .CopyFromGame("templates/pause_menu.yaml")
        .CopyFromGame("animations/menu_pause.yaml")
        .CopyFromGame("art/menu_sprites.yaml");

    private static Pause PauseOf(Engine.Hosting.HeadlessHost host) => MenuFixture.Find<Pause>(host, "PauseMenu");

    private static SceneObject Obj(Engine.Hosting.HeadlessHost host, string path) => MenuFixture.Object(host, path);

    /// <summary>
    /// The controls and the pause button show exactly when the menu does not, so a half-finished
    /// switch fails here even if the time scale is right.
    /// </summary>
    private static void AssertPaused(Engine.Hosting.HeadlessHost host, bool paused)
    {
        Assert.Equal(paused ? 0f : 1f, host.Runtime.Time.TimeScale);
        Assert.Equal(paused, Obj(host, "PauseMenu/Menu").ActiveSelf);
        Assert.Equal(!paused, Obj(host, "Controls").ActiveSelf);
        Assert.Equal(!paused, Obj(host, "PauseMenu/PauseButton").ActiveSelf);
        Assert.Equal(paused, MenuFixture.Find<AnimationStateMachine>(host, "PauseMenu").GetBool("Paused"));
    }

    [Fact]
    public void Pause_freezes_scaled_time_and_resume_restarts_it_in_a_scene_without_a_flicker()
    {
        using var host = MenuFixture.Open(_content);
        var pause = PauseOf(host);
        Assert.Null(pause.GlowObj);
        pause.pause();
        // The second call must leave the menu paused, which a plain toggle would not.
        pause.pause();
        AssertPaused(host, true);
        // The counter is static and is not reset between tests, so the growth from this reading is
        // what counts.
        var ticks = Ticker.Count;
        var gameTime = host.Runtime.Time.Time;
        host.RunFrames(30);
        Assert.Equal(gameTime, host.Runtime.Time.Time);
        Assert.True(Ticker.Count > ticks); // frame updates still run while paused
        // The animator gets from its start to Open within the 30 frames although the time scale is
        // 0.
        Assert.Equal("Open", MenuFixture.Find<AnimationStateMachine>(host, "PauseMenu").CurrentState);
        Assert.Equal(1f, MenuFixture.Find<CanvasGroup>(host, "PauseMenu/Menu/Panel").Alpha); // its fade runs on real time

        pause.Unpause();
        AssertPaused(host, false);
    }

    [Fact]
    public void The_light_flickers_glow_is_hidden_while_paused_and_shown_again_on_resume()
    {
        using var content = WithPauseMenu(LitLevel);
        using var host = MenuFixture.Open(content);
        var pause = PauseOf(host);
        var glow = Obj(host, "Glow");
        Assert.Same(glow, pause.GlowObj);
        pause.pause();
        Assert.False(glow.ActiveSelf);
        // The wait gives the running Flicker ten frames in which it could switch the glow back on.
        host.RunFrames(10);
        Assert.False(glow.ActiveSelf);
        pause.Unpause();
        Assert.True(glow.ActiveSelf);
    }

    [Fact]
    public void Resume_sets_time_scale_1_even_when_something_else_froze_the_game()
    {
        using var host = MenuFixture.Open(_content);
        host.Runtime.Time.TimeScale = 0f;
        // Nothing was paused through the menu here, so this shows that Unpause sets 1 outright and
        // does not restore a remembered scale.
        PauseOf(host).Unpause();
        Assert.Equal(1f, host.Runtime.Time.TimeScale);
    }

    private static void Press(Engine.Hosting.HeadlessHost host, string button)
    {
        host.Runtime.Input.SetButton(button, true);
        // One frame with the button down and one with it up, so that a following Press of the same
        // button counts as a new press.
        host.Step();
        host.Runtime.Input.SetButton(button, false);
        host.Step();
    }

    [Fact]
    public void Escape_opens_and_closes_the_menu_the_east_button_only_closes_it_and_the_pause_button_opens_it()
    {
        using var host = MenuFixture.Open(_content);
        Press(host, "Escape");
        AssertPaused(host, true);
        Press(host, "Escape");
        AssertPaused(host, false);
        // The game is running at this point, so a Cancel that toggled would open the menu.
        Press(host, "Cancel");
        AssertPaused(host, false);
        Press(host, "Escape");
        Press(host, "Cancel");
        AssertPaused(host, false);

        MenuFixture.Find<UIButton>(host, "PauseMenu/PauseButton/Button").Click();
        AssertPaused(host, true);
    }

    [Theory]
    [InlineData("Escape")]
    [InlineData("Button")]
    public void While_the_death_screen_runs_there_is_no_pausing_and_no_pause_button(string how)
    {
        // Dead names audio/mixer as its group, so this level needs a mixer file that the other
        // levels do without.
        using var content = WithPauseMenu(DyingLevel).Write("audio/mixer.yaml", "groups:\n  Master: {}\nexposed:\n  MyExposedParam: Master\n");
        using var host = MenuFixture.Open(content);
        var button = MenuFixture.Find<UIButton>(host, "PauseMenu/PauseButton/Button");
        Game.State.Dead.Instance!.ImDead();
        host.Runtime.Time.TimeScale = 0f; // the deadly zone's freeze

        if (how == "Escape")
            Press(host, "Escape");
        else
            button.Click();
        host.Step();

        // A time scale of 0 would also fit a paused game, so the hidden menu is what proves that
        // no pause began. The 0 below proves that nothing resumed the game either.
        Assert.False(Obj(host, "PauseMenu/Menu").ActiveSelf);
        Assert.False(Obj(host, "PauseMenu/PauseButton").ActiveSelf);
        Assert.Equal(0f, host.Runtime.Time.TimeScale);
    }

    [Theory]
    [InlineData("Restart", 1)]
    [InlineData("MainMenu", 0)]
    [InlineData("LevelSelect", 1)]
    public void Every_way_out_sets_time_scale_1_before_loading(string operation, int expected)
    {
        using var host = MenuFixture.Open(_content);
        host.Runtime.SceneManager.LoadScene(1);
        host.Step();
        // Fetched after the second load and its step, so that the component belongs to the scene
        // now running.
        var pause = PauseOf(host);
        pause.pause();
        var loads = 0;
        // Subscribed after the loads above, so the count covers just the way out under test.
        host.Runtime.SceneManager.SceneLoaded += _ => loads++;
        // The operation is found by name, so it must stay a public method of Pause without
        // parameters. Renaming one breaks this at run time, not at compile time.
        typeof(Pause).GetMethod(operation)!.Invoke(pause, null);
        // Checked before the next step, so the scale must be reset by the call itself and not by
        // the scene that loads afterwards.
        Assert.Equal(1f, host.Runtime.Time.TimeScale);
        host.Step();
        Assert.Equal((expected, 1), (MenuFixture.ActiveIndex(host), loads));
        Assert.Equal(1f, host.Runtime.Time.TimeScale);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(0, 1)]
    [InlineData(2, 1)]
    public void Sound_switch_turns_1_into_0_and_anything_else_into_1_and_saves(int before, int after)
    {
        using var host = MenuFixture.Open(_content);
        SavedData.Instance!.MusicMultiplier = before;
        PauseOf(host).SoundMult();
        Assert.Equal(after, SavedData.Instance.MusicMultiplier);
        // Read back from the file on disk, which shows that the switch saves and does not just
        // change the value in memory.
        Assert.Equal(after, MenuFixture.SavedFile(host).GetInt32("MusicMultiplier"));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void Sound_icon_starts_in_step_with_the_switch_and_each_press_flips_both(int multiplier, bool iconOn)
    {
        // The value is set after the boot scene has created SavedData but before the menu scene
        // loads, because the icon is checked for its starting state.
        using var host = MenuFixture.Open(_content, before: _ => SavedData.Instance!.MusicMultiplier = multiplier);
        var icon = Obj(host, "PauseMenu/Menu/Panel/Sound/Speaker");
        Assert.Equal(iconOn, icon.ActiveSelf);
        PauseOf(host).pause();
        var button = MenuFixture.Find<UIButton>(host, "PauseMenu/Menu/Panel/Sound");
        // An odd number of presses ends opposite to the start: from 1 the switch goes 0, 1, 0. An
        // even number would end where it began and prove less.
        for (var press = 0; press < 3; press++)
        {
            button.Click();
            Assert.Equal(SavedData.Instance!.MusicMultiplier == 1, icon.ActiveSelf);
        }
        Assert.NotEqual(iconOn, icon.ActiveSelf);
    }
}

/// <summary>Counts its frame updates, to show that they go on while the game is paused.</summary>
public sealed class Ticker : Component
{
    public static int Count;

    protected override void Update() => Count++;
}
