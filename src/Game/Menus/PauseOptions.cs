using Engine;
using Engine.Data;
using Game.State;

namespace Game.Menus;

/// <summary>Keeps the sound switch's "sound on" icon in step with the stored master sound switch.</summary>
public sealed class PauseOptions : Component
{
    [Required]
    public SceneObject? sound;

    protected override void OnCreate()
    {
        if (SavedData.Instance!.MusicMultiplier == 0)
            sound!.SetActive(false);
    }

    /// <summary>Flips the sound icon; the switch's button calls it with every press of the switch.</summary>
    public void ChangeTex() => sound!.SetActive(!sound.ActiveSelf);
}
