using System.Globalization;
using Engine;
using Engine.Data;
using Engine.UI;

namespace Game.Comfort;

/// <summary>
/// The comfort and assist controls of the settings panel: puts the stored settings into them when the panel
/// is first shown, and stores each change at once (the operations are bound to the controls by scene data).
/// Sliders count in steps of ten percent; the text beside each says what it means.
/// </summary>
public sealed class ComfortMenu : Component
{
    [Required] public UISlider? ShakeSlider;
    [Required] public UIText? ShakeValue;
    [Required] public UIToggle? ReduceFlashingToggle;
    [Required] public UISlider? TextSpeedSlider;
    [Required] public UIText? TextSpeedValue;
    [Required] public UIToggle? TimerToggle;
    [Required] public UIToggle? FullScreenToggle;
    [Required] public UIToggle? IntegerScaleToggle;
    [Required] public UIToggle? FocusPauseToggle;
    [Required] public UISlider? GameSpeedSlider;
    [Required] public UIText? GameSpeedValue;
    [Required] public UIToggle? InvincibleToggle;

    private PlayerComfort? _comfort;

    private static ComfortSettings Settings => PlayerComfort.Instance.Settings;

    protected override void OnCreate()
    {
        var s = Settings;
        ShakeSlider!.SetValueWithoutNotify(s.shake / 10f);
        ReduceFlashingToggle!.SetIsOnWithoutNotify(s.reduceFlashing);
        TextSpeedSlider!.SetValueWithoutNotify((float)s.textSpeed);
        TimerToggle!.SetIsOnWithoutNotify(s.showTimer);
        FullScreenToggle!.SetIsOnWithoutNotify(s.fullScreen);
        IntegerScaleToggle!.SetIsOnWithoutNotify(s.integerScale);
        FocusPauseToggle!.SetIsOnWithoutNotify(s.pauseOnFocusLoss);
        GameSpeedSlider!.SetValueWithoutNotify(s.gameSpeed / 10f);
        InvincibleToggle!.SetIsOnWithoutNotify(s.invincible);
        ShowValues();
        // The window keys (F11, Alt+Enter) change the full-screen choice while the panel exists.
        _comfort = PlayerComfort.Instance;
        _comfort.Changed += FollowFullScreen;
    }

    protected override void OnDestroy() => _comfort?.Changed -= FollowFullScreen;

    private void FollowFullScreen() => FullScreenToggle!.SetIsOnWithoutNotify(Settings.fullScreen);

    /// <summary>Stores the shake strength (the slider counts tens of percent).</summary>
    public void Shake(UISlider slider) => Store(s => s.shake = Math.Clamp((int)MathF.Round(slider.Value) * 10, 0, 100));

    /// <summary>Stores the choice of calm effects; it holds at once, in this scene too.</summary>
    public void ReduceFlashing(UIToggle toggle) => Store(s => s.reduceFlashing = toggle.IsOn);

    /// <summary>Stores the text speed (0 normal to 3 instant).</summary>
    public void TextSpeed(UISlider slider) => Store(s => s.textSpeed = (TextSpeed)Math.Clamp((int)MathF.Round(slider.Value), 0, 3));

    /// <summary>Stores whether the level's time shows.</summary>
    public void Timer(UIToggle toggle) => Store(s => s.showTimer = toggle.IsOn);

    /// <summary>Stores full screen or a window; the window follows at once.</summary>
    public void FullScreen(UIToggle toggle) => Store(s => s.fullScreen = toggle.IsOn);

    /// <summary>Stores whole-number scaling of the picture.</summary>
    public void IntegerScale(UIToggle toggle) => Store(s => s.integerScale = toggle.IsOn);

    /// <summary>Stores whether a lost window focus pauses a level.</summary>
    public void FocusPause(UIToggle toggle) => Store(s => s.pauseOnFocusLoss = toggle.IsOn);

    /// <summary>Stores the game speed (the slider counts tens of percent, 5 to 10).</summary>
    public void GameSpeed(UISlider slider) => Store(s => s.gameSpeed = Math.Clamp((int)MathF.Round(slider.Value) * 10, 50, 100));

    /// <summary>Stores the invincibility assist.</summary>
    public void Invincible(UIToggle toggle) => Store(s => s.invincible = toggle.IsOn);

    private void Store(Action<ComfortSettings> change)
    {
        change(Settings);
        PlayerComfort.Instance.Save();
        ShowValues();
    }

    private void ShowValues()
    {
        var s = Settings;
        ShakeValue!.Text = s.shake.ToString(CultureInfo.InvariantCulture) + "%";
        TextSpeedValue!.Text = s.textSpeed.ToString().ToUpperInvariant();
        GameSpeedValue!.Text = s.gameSpeed.ToString(CultureInfo.InvariantCulture) + "%";
    }
}
