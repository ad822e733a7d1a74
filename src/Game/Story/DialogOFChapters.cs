using System.Collections;
using Engine;
using Engine.Audio;
using Engine.Data;
using Engine.Routines;
using Engine.UI;
using Game.Audio;
using Game.Comfort;
using Game.State;

namespace Game.Story;

/// <summary>
/// The sequence of a chapter intermission: types its messages one after another, letter by letter with a
/// typing sound, then plays the screen transition and loads the next scene. Sound that arrives lowered is
/// muted for the intermission and brought back to normal at its end.
/// </summary>
public sealed class DialogOFChapters : Component
{

    /// <summary>Where the messages are typed.</summary>
    [Required]
    public UIText? text;

    /// <summary>The game's mixer; "MyExposedParam" is its level, 0 normal and -80 silent.</summary>
    [Required]
    public AudioMixer? group;

    /// <summary>Build index of the scene loaded at the end.</summary>
    public int NextScene;

    /// <summary>The messages, in showing order.</summary>
    public string[] Texts = [];

    /// <summary>The messages not yet shown.</summary>
    [NotSceneData]
    public Queue<string> dialogs = new();

    protected override void OnCreate()
    {
        foreach (var message in Texts)
            dialogs.Enqueue(message);
        group!.GetFloat(SoundLevel.Parameter, out var level);
        if (level != 0f)
            StartRoutine(SoundLevel.LerpIt(group, Time, 0f, -80f, 0.05f));
        StartRoutine(CutScene());
    }

    private IEnumerator CutScene()
    {
        text!.Text = "";
        var pause = new WaitForSeconds(1.5f);
        var letter = new WaitForSeconds(0.05f);
        for (var i = 0; i < Texts.Length; i++)
        {
            yield return pause;
            var message = dialogs.Dequeue() ?? "";
            text.Text = "";
            // The player's text speed: a letter at a time as written, more at a time, or all at once.
            var step = TypingSpeed.Current;
            for (var c = 0; c < message.Length; c += step)
            {
                text.Type(message, c, step);
                AudioManager.Instance!.Play("Typing");
                yield return letter;
            }
            yield return pause;
        }
        group!.GetFloat(SoundLevel.Parameter, out var level);
        if (level != 0f)
            StartRoutine(SoundLevel.LerpIt(group, Time, -80f, 0f, 0.01f));
        yield return new WaitForSeconds(1f);
        Transition.StartCurrent();
        yield return new WaitForSeconds(1f);
        // Through the unlock rule, not a plain load: otherwise the chapter after an intermission would stay
        // locked in the level selection while the player is in it, one entry behind from then on.
        Scenes.Instance!.SpecialScenes(NextScene);
    }
}
