using System.Collections;
using System.Globalization;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Engine.Routines;
using Engine.UI;
using Game.State;

namespace Game.Menus;

/// <summary>The operations behind the menu buttons and settings controls, each bound to a control's event by scene data.</summary>
public sealed class Buttons : Component
{
    public SceneObject? SettingsMenu;
    public SceneObject? Credits;

    // What is open now, so that the back key can close it.
    private AnimationStateMachine? settingsShown;
    private AnimationStateMachine? creditsShown;
    private AnimationStateMachine? stats;

    /// <summary>One second from now, loads the level selection.</summary>
    public void StartGame() => StartRoutine(Delayer1(1f, 1));

    /// <summary>One second from now, loads the main menu.</summary>
    public void MainMenu() => StartRoutine(Delayer2(1f));

    /// <summary>One second from now, loads level <paramref name="index"/> (build index + 1).</summary>
    public void EnterLevel(int index) => StartRoutine(Delayer1(1f, index + 1));

    /// <summary>Makes the slider's rounded value the graphics quality level, without the costly changes, and logs the level in force.</summary>
    public void Graphics(UISlider sl)
    {
        var quality = RenderSettings.Of(Runtime).Quality;
        quality.SetLevel((int)MathF.Round(sl.Value), applyExpensiveChanges: false);
        Log.Info(quality.Level.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Sets the resolution the slider names (exactly 1, 2 or 3) and stores its rounded value in every case.</summary>
    public void Screenratio(UISlider sl)
    {
        var value = sl.Value;
        if (value == 1f)
            SetResolution(1);
        else if (value == 2f)
            SetResolution(2);
        else if (value == 3f)
            SetResolution(3);
        var save = SavedData.Instance!;
        save.Res = (int)MathF.Round(value);
        SaveSystem.SaveProgress(save);
    }

    /// <summary>Sets the resolution of a choice from 1 to 3 without storing it; any other value does nothing.</summary>
    public void ScreenratioRelog(int index)
    {
        if (index is >= 1 and <= 3)
            SetResolution(index);
    }

    /// <summary>Shows the settings panel and plays its entrance; a hide still pending from its last exit is called off.</summary>
    public void Settings(AnimationStateMachine anim)
    {
        // Otherwise a panel reopened within 55 seconds would vanish while in use.
        CancelInvoke(nameof(Delay3));
        settingsShown = anim;
        SettingsMenu!.SetActive(true);
        anim.Play("SettingsCome");
    }

    /// <summary>Plays the settings panel's exit and hides it 55 seconds later.</summary>
    public void SettingsOut(AnimationStateMachine anim)
    {
        settingsShown = null;
        anim.Play("SettingsOut");
        Invoke(nameof(Delay3), 55f);
    }

    /// <summary>Shows the credits panel and plays its entrance; a hide still pending from its last exit is called off.</summary>
    public void CreditsIn(AnimationStateMachine anim)
    {
        CancelInvoke(nameof(Delay4));
        creditsShown = anim;
        Credits!.SetActive(true);
        anim.Play("CreditsIn");
    }

    /// <summary>Plays the credits panel's exit and hides it 55 seconds later.</summary>
    public void CreditsOut(AnimationStateMachine anim)
    {
        creditsShown = null;
        anim.Play("CreditsOut");
        Invoke(nameof(Delay4), 55f);
    }

    /// <summary>Closes the settings, credits or statistics panel if one is open, as its own back control would; false when none is.</summary>
    public bool ClosePanel()
    {
        if (settingsShown is { } settings)
            SettingsOut(settings);
        else if (creditsShown is { } credits)
            CreditsOut(credits);
        else if (stats is not null && stats.GetBool("Out"))
            Statistic(stats);
        else
            return false;
        return true;
    }

    /// <summary>Stores a volume: the slider whose object is named exactly "Slider" is the sound effects, any other the music.</summary>
    public void Slidervalue(UISlider slider)
    {
        var save = SavedData.Instance!;
        if (slider.SceneObject.Name == "Slider")
            save.Sound = slider.Value;
        else
            save.Music = slider.Value;
        SaveSystem.SaveProgress(save);
    }

    /// <summary>Stores the low-detail choice: the toggle on means no lighting.</summary>
    public void RLowTex(UIToggle toggle)
    {
        var save = SavedData.Instance!;
        save.Lit = !toggle.IsOn;
        SaveSystem.SaveProgress(save);
    }

    /// <summary>Resets progress, statistics and settings to their defaults and saves.</summary>
    public void SaveToZero() => SavedData.Instance!.DeleteData();

    /// <summary>Unlocks one more level and saves; there is no upper bound.</summary>
    public void OpenSave()
    {
        var save = SavedData.Instance!;
        save.UnlockedLevels++;
        SaveSystem.SaveProgress(save);
    }

    /// <summary>Flips the statistics panel in or out.</summary>
    public void Statistic(AnimationStateMachine an)
    {
        stats = an;
        an.SetBool("Out", !an.GetBool("Out"));
    }

    private IEnumerator Delayer1(float delay, int index)
    {
        yield return new WaitForSeconds(delay);
        Scenes.Instance!.NormalSceneChange(index);
    }

    private IEnumerator Delayer2(float delay)
    {
        yield return new WaitForSeconds(delay);
        Scenes.Instance!.NormalSceneChange(0);
    }

    private void Delay3() => SettingsMenu!.SetActive(false);

    private void Delay4() => Credits!.SetActive(false);

    private void SetResolution(int choice) => ScreenResolution.Apply(Device, choice);
}
