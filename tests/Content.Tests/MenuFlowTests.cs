using Engine;
using Engine.Hosting;
using Game.State;

namespace Content.Tests;

public sealed class MenuFlowTests
{
    [Fact]
    public void The_menu_tour_goes_from_the_main_menu_into_level_1_pauses_mutes_resumes_and_returns()
    {
        var input = Path.Combine(SourceContent.Root, "scenes", "menu_tour.input");
        using var host = GameRun.Host(new HostOptions { InputFile = input });
        Assert.True(host.Start(), TestLog.Problems(host.Runtime));
        var runtime = host.Runtime;
        var loads = new List<int>();
        runtime.SceneManager.SceneLoaded += s => loads.Add(s.BuildIndex);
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
        Assert.DoesNotContain(runtime.Log.Entries, e => e.Level == LogLevel.Error && !e.Message.StartsWith("Save File Not Found"));
    }

    [Fact]
    public void The_level_selection_opens_only_levels_that_are_unlocked_and_in_the_scene_list()
    {
        using var host = GameRun.Host(new HostOptions { Scene = 1 });
        Assert.True(host.Start(), TestLog.Problems(host.Runtime));
        var scenes = host.Runtime.SceneManager.Count;
        var unlocker = host.Runtime.FindObjectOfType<Game.Menus.LevelUnlocker>()!;
        Assert.True(unlocker.buttons.Length >= 18, "three pages of six entries");
        for (var j = 0; j < unlocker.buttons.Length; j++)
        {
            var open = j < SavedData.Instance!.UnlockedLevels && j + 2 < scenes;
            Assert.Equal(open, unlocker.buttons[j].GetComponent<Engine.UI.UIButton>()!.Interactable);
        }
    }

    private static string? Move(HeadlessHost host, string axis, float value)
    {
        host.Runtime.Input.SetAxis(axis, value);
        host.Step();
        host.Runtime.Input.SetAxis(axis, 0f);
        host.Step();
        return Engine.UI.UISystem.Of(host.Runtime).Focused?.SceneObject.Name;
    }

    private static void Submit(HeadlessHost host)
    {
        host.Runtime.Input.SetButton("Submit", true);
        host.Step();
        host.Runtime.Input.SetButton("Submit", false);
        host.RunFrames(30);
    }

    [Fact]
    public void The_keyboard_reaches_every_main_menu_and_settings_control()
    {
        using var host = GameRun.Host();
        Assert.True(host.Start(), TestLog.Problems(host.Runtime));
        var main = new List<string?>();
        for (var i = 0; i < 5; i++)
            main.Add(Move(host, "NavigateY", -1f));
        Assert.Equal(["Start", "SettingsButton", "CreditsButton", "StatsButton", "StatsButton"], main);

        Move(host, "NavigateY", 1f);
        Assert.Equal("SettingsButton", Move(host, "NavigateY", 1f));
        Submit(host);
        Assert.True(host.Runtime.FindObject("Settings") is { ActiveSelf: true });
        var settings = new List<string?>();
        for (var i = 0; i < 6; i++)
            settings.Add(Move(host, "NavigateY", -1f));
        settings.Add(Move(host, "NavigateX", -1f));
        settings.Add(Move(host, "NavigateX", 1f));
        settings.Add(Move(host, "NavigateX", 1f));
        Assert.True(new HashSet<string?>(settings).IsSupersetOf(new HashSet<string?> { "MusicSlider", "Slider", "Resolution", "Quality", "LowDetail", "Reset", "UnlockNext", "Back" }), string.Join(", ", settings));
    }

    [Fact]
    public void Moving_the_focus_onto_another_page_of_the_level_selection_pages_the_strip_there()
    {
        using var host = GameRun.Host(new HostOptions { Scene = 1 });
        Assert.True(host.Start(), TestLog.Problems(host.Runtime));
        var camera = Engine.Rendering.Camera.MainOf(host.Runtime)!;
        var strip = host.Runtime.FindObject("Levels")!.Transform;
        var h = host.Runtime.Device.ScreenWidth / 2;
        Assert.Equal(h, camera.WorldToScreenPoint(strip.Position).X, 0.5f);
        var unlocker = host.Runtime.FindObjectOfType<Game.Menus.LevelUnlocker>()!;
        foreach (var b in unlocker.buttons)
            b.GetComponent<Engine.UI.UIButton>()!.Interactable = true;
        Assert.Equal("Level1", Move(host, "NavigateY", -1f));
        for (var i = 0; i < 3; i++)
            Move(host, "NavigateX", 1f);
        Assert.Equal("Level7", Engine.UI.UISystem.Of(host.Runtime).Focused?.SceneObject.Name);
        host.RunFrames(60);
        Assert.Equal(-h, camera.WorldToScreenPoint(strip.Position).X, 0.5f);
    }
}
