/*
 * Drives the menus through a headless host and checks what a player would notice: the focused
 * control, the active scene, the time scale, the page scrolled to and the links opened. Each test
 * starts a host of its own, then sets axes and buttons on the runtime's input, or replays an input
 * file, and steps frames by hand. Move, Press, Submit and EscapeKey wrap a press with its release,
 * and Focused names the control that has the focus afterwards. Start comes before any lookup of
 * objects or of the save, and tests that need certain progress write it to SavedData before they
 * load the level selection.
 */
using Engine;
using Engine.Hosting;
using Game.State;

namespace Content.Tests;

public sealed class MenuFlowTests
{
    /// <summary>
    /// The checks are tied to frames of the recorded input, so a change to the recording or to a
    /// menu's timing can shift them. Time scale 0 means paused: the game is paused at 250 and 270,
    /// with the music going from 1 to 0 in between, runs at 290, is paused again at 310 and runs at
    /// 360, by then back in the main menu.
    /// </summary>
    [Fact]
    public void The_menu_tour_goes_from_the_main_menu_into_level_1_pauses_mutes_resumes_and_returns()
    {
        var input = Path.Combine(SourceContent.Root, "scenes", "menu_tour.input");
        using var host = GameRun.Host(new HostOptions { InputFile = input }).NoticeSeen();
        Assert.True(host.Start(), TestLog.Problems(host.Runtime));
        var runtime = host.Runtime;
        var loads = new List<int>();
        // Attached after Start, so the main menu's own load at start-up is not in the list; the 0
        // expected at the end is the return to it.
        runtime.SceneManager.SceneLoaded += s => loads.Add(s.BuildIndex);
        // Takes an absolute frame and runs the difference from the current one, so the calls must
        // go in rising order: after ScaleAt(200), ScaleAt(250) runs 50 more frames.
        float ScaleAt(int frame)
        {
            host.RunFrames(frame - runtime.Time.FrameCount);
            return runtime.Time.TimeScale;
        }

        Assert.Equal(1f, ScaleAt(200));
        Assert.Equal([1, 2], loads);
        Assert.Equal(0f, ScaleAt(250));
        Assert.Equal(1, SavedData.Instance!.MusicMultiplier);
        Assert.Equal(0f, ScaleAt(270));
        Assert.Equal(0, SavedData.Instance.MusicMultiplier);
        Assert.Equal(1f, ScaleAt(290));
        Assert.Equal(0f, ScaleAt(310));
        Assert.Equal(1f, ScaleAt(360));
        Assert.Equal([1, 2, 0], loads);
        // A missing save file is logged as an error, so that one message is let through; any other
        // error fails the tour.
        Assert.DoesNotContain(runtime.Log.Entries, e => e.Level == LogLevel.Error && !e.Message.StartsWith("Save File Not Found"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(30)]
    public void The_level_selection_opens_the_unlocked_entries_whose_levels_are_in_the_scene_list(int unlocked)
    {
        // The unlocker leaves entries below the progress as the scene has them, so the scene itself must lock
        // every entry whose level is not in the list yet, and open it again when the level is added.
        using var host = GameRun.Host();
        Assert.True(host.Start(), TestLog.Problems(host.Runtime));
        // Set before the scene loads, so that the level selection comes up with this progress and
        // not with the fresh save's.
        SavedData.Instance!.UnlockedLevels = unlocked;
        host.Runtime.SceneManager.LoadScene(1);
        host.Step();
        var scenes = host.Runtime.SceneManager.Count;
        var unlocker = host.Runtime.FindObjectOfType<Game.Menus.LevelUnlocker>()!;
        Assert.True(unlocker.buttons.Length >= 18, "three pages of six entries");
        for (var j = 0; j < unlocker.buttons.Length; j++)
        {
            // Entry j stands for level j + 1 at build index j + 2, since the main menu and the
            // level selection take 0 and 1. With 1 unlocked, j = 0 alone can be open; with 30,
            // progress admits every j below 30 and the length of the scene list sets the limit.
            var open = j < unlocked && j + 2 < scenes;
            var entry = unlocker.buttons[j];
            Assert.True(open == entry.GetComponent<Engine.UI.UIButton>()!.Interactable, $"entry {j + 1} should be {(open ? "open" : "locked")}");
            Assert.Equal(open, entry.Transform.GetChild(0).SceneObject.ActiveSelf);
            Assert.Equal(open ? "art/menu_sprites#entry" : "art/menu_sprites#locked", entry.Sprite!.Name);
        }
    }

    [Fact]
    public void Running_with_the_pad_and_jumping_never_presses_the_pause_button()
    {
        // The pad's d-pad and stick both run and move the menus' focus, and its south button both jumps and
        // presses the focused control.
        using var host = GameRun.Host(new HostOptions { Scene = 2 }).NoticeSeen();
        Assert.True(host.Start(), TestLog.Problems(host.Runtime));
        host.RunFrames(60);
        var input = host.Runtime.Input;
        input.SetAxis("Horizontal", 1f);
        input.SetAxis("NavigateX", 1f);
        host.RunFrames(30);
        input.SetButton("Jump", true);
        input.SetButton("Submit", true);
        host.RunFrames(5);
        input.SetButton("Jump", false);
        input.SetButton("Submit", false);
        host.RunFrames(30);

        // A pressed pause button would have stopped time, and a control left with the focus could
        // be pressed by a later jump, so both are checked.
        Assert.Equal(1f, host.Runtime.Time.TimeScale);
        Assert.Null(Focused(host));
    }

    /// <summary>
    /// Holds the axis for one frame and centres it for another, so that the next call counts as a
    /// new push and not as one long hold. Returns the name of the control focused after the
    /// release, or null when there is none; -1 on NavigateY goes down, 1 goes up.
    /// </summary>
    private static string? Move(HeadlessHost host, string axis, float value)
    {
        host.Runtime.Input.SetAxis(axis, value);
        host.Step();
        host.Runtime.Input.SetAxis(axis, 0f);
        host.Step();
        return Engine.UI.UISystem.Of(host.Runtime).Focused?.SceneObject.Name;
    }

    /// <summary>
    /// The 30 frames after the release give a panel or page opened by the press time to appear and
    /// take the focus before a test reads it.
    /// </summary>
    private static void Submit(HeadlessHost host)
    {
        host.Runtime.Input.SetButton("Submit", true);
        host.Step();
        host.Runtime.Input.SetButton("Submit", false);
        host.RunFrames(30);
    }

    private static string? Focused(HeadlessHost host) => Engine.UI.UISystem.Of(host.Runtime).Focused?.SceneObject.Name;

    [Fact]
    public void Menus_open_with_their_first_control_focused_and_the_keyboard_reaches_every_control()
    {
        using var host = GameRun.Host().NoticeSeen();
        Assert.True(host.Start(), TestLog.Problems(host.Runtime));
        host.Step();
        var main = new List<string?> { Focused(host) };
        // Four moves for three steps: the last must stay on StatsButton and not wrap round to
        // Start.
        for (var i = 0; i < 4; i++)
            main.Add(Move(host, "NavigateY", -1f));
        Assert.Equal(["Start", "SettingsButton", "CreditsButton", "StatsButton", "StatsButton"], main);

        Move(host, "NavigateY", 1f);
        Assert.Equal("SettingsButton", Move(host, "NavigateY", 1f));
        Submit(host);
        Assert.True(host.Runtime.FindObject("Settings") is { ActiveSelf: true });
        var settings = new List<string?> { Focused(host) };
        Assert.Equal("MusicSlider", settings[0]);
        for (var i = 0; i < 6; i++)
            settings.Add(Move(host, "NavigateY", -1f));
        settings.Add(Move(host, "NavigateX", -1f));
        settings.Add(Move(host, "NavigateX", 1f));
        settings.Add(Move(host, "NavigateX", 1f));
        // Compares sets, so the order of the walk is left open and extra controls do no harm; what
        // counts is that the ten recorded stops include each of these names. On failure the
        // message gives the stops in the order they were made.
        Assert.True(new HashSet<string?>(settings).IsSupersetOf(new HashSet<string?> { "MusicSlider", "Slider", "Resolution", "Quality", "LowDetail", "Reset", "UnlockNext", "Back" }), string.Join(", ", settings));

        // Closing the panel gives the focus back to the control that opened it.
        Press(host, "Cancel");
        host.RunFrames(30);
        Assert.Equal("SettingsButton", Focused(host));
    }

    [Fact]
    public void Choosing_a_settings_tab_leads_into_its_page_and_down_walks_it_to_the_last_control()
    {
        using var host = GameRun.Host().NoticeSeen();
        Assert.True(host.Start(), TestLog.Problems(host.Runtime));
        host.Step();
        Move(host, "NavigateY", -1f);
        Submit(host);
        // The panel opens on the General page, so having that tab last makes its turn a real
        // switch back from another page.
        var pages = new (string Tab, string[] Controls)[]
        {
            ("TabComfort", ["Shake", "ReduceFlashing", "TextSpeed", "Timer", "FullScreen", "IntegerScale", "FocusPause"]),
            ("TabAssist", ["GameSpeed", "Invincible"]),
            ("TabGeneral", ["MusicSlider", "Slider", "Resolution", "Quality", "LowDetail"]),
        };
        foreach (var (tab, controls) in pages)
        {
            // The focus is put on the tab directly, so the result does not depend on how the tabs
            // are reached; the submit must then move it to the page's first control.
            Engine.UI.UISystem.Of(host.Runtime).SetFocus(host.Runtime.FindObject(tab)!.GetComponent<Engine.UI.UISelectable>());
            Submit(host);
            var walked = new List<string?> { Focused(host) };
            // Starts at 1 because the control focused by the submit is already in the list: the
            // two controls of TabAssist need one move.
            for (var i = 1; i < controls.Length; i++)
                walked.Add(Move(host, "NavigateY", -1f));
            Assert.Equal(controls, walked);
        }
    }

    // BACK, at the bottom, sits a few pixels right of the last tab: right along the tabs must stop at the
    // last one, where Enter would otherwise close the panel.
    [Fact]
    public void Right_along_the_settings_tabs_stops_at_the_last_tab()
    {
        using var host = GameRun.Host().NoticeSeen();
        Assert.True(host.Start(), TestLog.Problems(host.Runtime));
        host.Step();
        Move(host, "NavigateY", -1f);
        Submit(host);
        Engine.UI.UISystem.Of(host.Runtime).SetFocus(host.Runtime.FindObject("TabGeneral")!.GetComponent<Engine.UI.UISelectable>());
        var walked = new List<string?>();
        // Three moves reach the last tab; the fourth shows that the focus stays there.
        for (var i = 0; i < 4; i++)
            walked.Add(Move(host, "NavigateX", 1f));
        Assert.Equal(["TabComfort", "TabAssist", "TabControls", "TabControls"], walked);
    }

    /// <summary>
    /// One frame down and one frame up. Unlike Submit it does not wait for what follows, so callers
    /// run the frames they need.
    /// </summary>
    private static void Press(HeadlessHost host, string button)
    {
        host.Runtime.Input.SetButton(button, true);
        host.Step();
        host.Runtime.Input.SetButton(button, false);
        host.Step();
    }

    // The escape key holds both back controls; the gamepad's Start holds "Escape" alone.
    private static void EscapeKey(HeadlessHost host)
    {
        // Goes down before Press and up after it, so the frame in which "Cancel" is pressed sees
        // both buttons held.
        host.Runtime.Input.SetButton("Escape", true);
        Press(host, "Cancel");
        host.Runtime.Input.SetButton("Escape", false);
        host.RunFrames(20);
    }

    [Fact]
    public void The_escape_key_on_the_bare_main_menu_asks_once_and_Enter_on_the_prompt_quits()
    {
        using var host = GameRun.Host();
        Assert.True(host.Start(), TestLog.Problems(host.Runtime));
        host.RunFrames(10);
        // "Escape" alone must not bring up the quit prompt: the focus stays on Start.
        Press(host, "Escape");
        host.RunFrames(20);
        Assert.Equal("Start", Focused(host));

        EscapeKey(host);
        Assert.False(host.Runtime.Device.QuitRequested);
        Assert.Equal("QuitButton", Focused(host));
        // A second press stays; the menu has the focus again.
        EscapeKey(host);
        Assert.Equal("Start", Focused(host));

        // The third press opens the prompt again, and the submit lands on its focused QuitButton.
        EscapeKey(host);
        Submit(host);
        Assert.True(host.Runtime.Device.QuitRequested);
        Assert.Equal(0, host.Runtime.SceneManager.ActiveScene!.BuildIndex);
    }

    [Fact]
    public void Moving_the_focus_onto_another_page_of_the_level_selection_pages_the_strip_there()
    {
        using var host = GameRun.Host(new HostOptions { Scene = 1 });
        Assert.True(host.Start(), TestLog.Problems(host.Runtime));
        var camera = Engine.Rendering.Camera.MainOf(host.Runtime)!;
        var strip = host.Runtime.FindObject("Levels")!.Transform;
        // The strip sits at half the screen width on the first page and moves one full width left
        // per page, so the second page puts it at h - 2h = -h.
        var h = host.Runtime.Device.ScreenWidth / 2;
        Assert.Equal(h, camera.WorldToScreenPoint(strip.Position).X, 0.5f);
        var unlocker = host.Runtime.FindObjectOfType<Game.Menus.LevelUnlocker>()!;
        // A fresh save opens level 1 alone, so without this there would be no entry on the second
        // page for the focus to move to.
        foreach (var b in unlocker.buttons)
            b.GetComponent<Engine.UI.UIButton>()!.Interactable = true;
        host.Step();
        Assert.Equal("Level1", Focused(host));
        // A page holds six entries in rows of three, so three moves from Level1 pass Level2 and
        // Level3 and cross to Level7, the first entry of the next page.
        for (var i = 0; i < 3; i++)
            Move(host, "NavigateX", 1f);
        Assert.Equal("Level7", Engine.UI.UISystem.Of(host.Runtime).Focused?.SceneObject.Name);
        host.RunFrames(60);
        Assert.Equal(-h, camera.WorldToScreenPoint(strip.Position).X, 0.5f);

        // Back from the first entry of a page: the way back to the menu lies up and to the left, yet left
        // pages back.
        Assert.Equal("Level1", Move(host, "NavigateX", -1f));
        host.RunFrames(60);
        Assert.Equal(h, camera.WorldToScreenPoint(strip.Position).X, 0.5f);
    }

    /// <summary>
    /// With six entries to a page, level 9 is on page (9 - 1) / 6 = 1. Progress of 30 goes past the
    /// last entry, so the focus must settle on Level18, on page 2.
    /// </summary>
    [Theory]
    [InlineData(2, "Level2", 0)]
    [InlineData(9, "Level9", 1)]
    [InlineData(30, "Level18", 2)]
    public void The_level_selection_opens_on_the_newest_open_level_and_its_page(int unlocked, string entry, int page)
    {
        using var host = GameRun.Host();
        Assert.True(host.Start(), TestLog.Problems(host.Runtime));
        SavedData.Instance!.UnlockedLevels = unlocked;
        host.Runtime.SceneManager.LoadScene(1);
        host.RunFrames(60);

        Assert.Equal(entry, Focused(host));
        var camera = Engine.Rendering.Camera.MainOf(host.Runtime)!;
        var w = host.Runtime.Device.ScreenWidth;
        Assert.Equal(w / 2 - page * w, camera.WorldToScreenPoint(host.Runtime.FindObject("Levels")!.Transform.Position).X, 0.5f);
    }

    [Fact]
    public void Arrows_page_the_level_selection_also_past_pages_without_an_open_entry()
    {
        using var host = GameRun.Host(new HostOptions { Scene = 1 });
        Assert.True(host.Start(), TestLog.Problems(host.Runtime));
        host.Step();
        var camera = Engine.Rendering.Camera.MainOf(host.Runtime)!;
        var strip = host.Runtime.FindObject("Levels")!.Transform;
        var w = host.Runtime.Device.ScreenWidth;
        // Lets the strip come to rest, then solves x = w / 2 - page * w for the page. The check
        // after the rounding fails a strip that stopped between two pages, which rounding alone
        // would hide.
        int Page()
        {
            host.RunFrames(40);
            var x = camera.WorldToScreenPoint(strip.Position).X;
            var page = (int)MathF.Round((w / 2 - x) / w);
            Assert.Equal(w / 2 - page * w, x, 0.5f);
            return page;
        }
        Assert.Equal("Level1", Focused(host));

        var pages = new List<(int, string?)>();
        // The third move right has no page left and stays on page 2; the third move left starts on
        // Level1 of page 0 and goes to Back instead.
        foreach (var dx in new[] { 1f, 1f, 1f, -1f, -1f, -1f })
        {
            Move(host, "NavigateX", dx);
            // The tuple is evaluated from left to right, so Page runs its 40 frames before the
            // focus is read.
            pages.Add((Page(), Focused(host)));
        }

        // A fresh save opens only level 1: the other pages hand the focus to the way back to the menu.
        Assert.Equal([(1, "Back"), (2, "Back"), (2, "Back"), (1, "Back"), (0, "Level1"), (0, "Back")], pages);
    }

    [Fact]
    public void The_back_key_leaves_the_level_selection_for_the_main_menu()
    {
        using var host = GameRun.Host(new HostOptions { Scene = GameRun.BuildIndex("scenes/level_select.yaml") });
        Assert.True(host.Start(), TestLog.Problems(host.Runtime));
        host.RunFrames(5);
        Press(host, "Cancel");
        host.RunSeconds(1.1f);
        Assert.Equal(0, host.Runtime.SceneManager.ActiveScene!.BuildIndex);
    }

    [Fact]
    public void The_credits_panel_opens_the_page_of_each_library_it_names_in_the_browser()
    {
        using var host = GameRun.Host();
        Assert.True(host.Start(), TestLog.Problems(host.Runtime));
        host.Runtime.FindObject("CreditsButton")!.GetComponent<Engine.UI.UIButton>()!.Click();
        host.RunFrames(30);
        var credits = host.Runtime.FindObject("Credits")!;
        var buttons = new List<Engine.UI.UIButton>();
        host.Runtime.FindObjectsOfType(buttons);
        // Link buttons are picked by position under the panel and by the ending of their name, so
        // a new one must end in "Link" to be covered, and the count of 5 below must grow with it.
        foreach (var button in buttons)
            if (button.Transform.IsChildOf(credits.Transform) && button.SceneObject.Name.EndsWith("Link"))
                button.Click();

        Assert.Equal(5, host.Runtime.Device.OpenedLinks.Count);
        Assert.All(host.Runtime.Device.OpenedLinks, link => Assert.StartsWith("https://", link));
        Assert.DoesNotContain(host.Runtime.Log.Entries, e => e.Message.Contains("link", StringComparison.OrdinalIgnoreCase));
    }
}
