using Engine;
using Engine.Data;
using Engine.UI;
using Game.State;

namespace Game.Menus;

/// <summary>Puts the stored settings into the settings controls when the settings screen is first shown, and applies the stored resolution.</summary>
public sealed class Options : Component
{
    [Required]
    public Buttons? buttons;
    [Required]
    public UISlider? MusicS;
    [Required]
    public UISlider? SoundS;
    [Required]
    public UISlider? Quality;
    [Required]
    public UISlider? Res;
    [Required]
    public UIToggle? toggle;

    protected override void OnCreate()
    {
        var save = SavedData.Instance!;
        // Without notifying: the stored values need no second save, and the resolution is applied once, below.
        MusicS!.SetValueWithoutNotify(save.Music);
        SoundS!.SetValueWithoutNotify(save.Sound);
        Res!.SetValueWithoutNotify(save.Res);
        toggle!.SetIsOnWithoutNotify(!save.Lit);
        buttons!.ScreenratioRelog(save.Res);
    }
}
