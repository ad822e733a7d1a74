using Engine;
using Engine.Animation;
using Engine.Data;
using Game.Audio;
using Game.Effects;
using Game.State;

namespace Game.Menus;

/// <summary>
/// The pause button and pause menu of a level: pausing freezes the game (time scale 0), hides the on-screen
/// controls and shows the menu; every way out sets the time scale back to 1 first. Escape or the gamepad's
/// Start opens and closes the menu too, and the east button closes it. While the death screen runs there is
/// no pausing: the pause button goes and the keys do nothing, so the world cannot be resumed under it.
/// </summary>
public sealed class Pause : Component
{
    [Required]
    public AnimationStateMachine? animator;
    [Required]
    public SceneObject? Parent;
    public SceneObject? Controller;
    [Required]
    public SceneObject? PauseObj;
    public SceneObject? GlowObj;

    protected override void OnCreate() => GlowObj = FlickerEffect();

    protected override void Update()
    {
        if (Parent!.ActiveSelf)
        {
            if (Input.EscapeDown || Input.GetButtonDown("Cancel"))
                Unpause();
            return;
        }
        if (DeathScreenShown())
        {
            if (PauseObj!.ActiveSelf)
                PauseObj.SetActive(false);
            return;
        }
        if (Input.EscapeDown)
            pause();
    }

    /// <summary>Freezes the game and shows the pause menu; does nothing while the death screen runs.</summary>
    public void pause()
    {
        if (DeathScreenShown())
            return;
        Parent!.SetActive(true);
        // A level may have no on-screen controls; there is nothing to hide then.
        Controller?.SetActive(false);
        PauseObj!.SetActive(false);
        GlowObj?.SetActive(false);
        animator!.SetBool("Paused", true);
        Time.TimeScale = 0f;
    }

    /// <summary>Hides the pause menu and resumes the game at time scale 1.</summary>
    public void Unpause()
    {
        Time.TimeScale = 1f;
        Parent!.SetActive(false);
        Controller?.SetActive(true);
        PauseObj!.SetActive(true);
        GlowObj?.SetActive(true);
        animator!.SetBool("Paused", false);
    }

    /// <summary>Resumes the time scale and reloads the level.</summary>
    public void Restart()
    {
        Time.TimeScale = 1f;
        Scenes.Instance!.Retry();
    }

    /// <summary>Resumes the time scale and loads the main menu.</summary>
    public void MainMenu()
    {
        Time.TimeScale = 1f;
        Scenes.Instance!.NormalSceneChange(0);
    }

    /// <summary>Resumes the time scale and loads the level selection.</summary>
    public void LevelSelect()
    {
        Time.TimeScale = 1f;
        Scenes.Instance!.NormalSceneChange(1);
    }

    /// <summary>Switches all sound off (from 1) or on (from any other value), saves and sets every volume again.</summary>
    public void SoundMult()
    {
        var save = SavedData.Instance!;
        save.MusicMultiplier = save.MusicMultiplier == 1 ? 0 : 1;
        SaveSystem.SaveProgress(save);
        AudioManager.Instance!.UpdateSounds();
    }

    // The death screen resets the time scale itself when it reloads the level; a pause would unfreeze the world under it.
    private static bool DeathScreenShown() => Dead.Instance is { IsDestroyed: false, BlackScreen.ActiveSelf: true };

    // The light flicker's glow is hidden while paused; a scene without a flicker has no glow object.
    private SceneObject? FlickerEffect() => Runtime.FindObjectOfType<Flicker>(includeInactive: true)?.Effect;
}
