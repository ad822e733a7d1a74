using System.Collections;
using Engine;
using Engine.Animation;
using Engine.Data;
using Engine.Routines;
using Engine.UI;
using Game.Comfort;

namespace Game.Story;

/// <summary>
/// The console box: slides into view, types a message one character per rendered frame, waits, and slides out
/// again. Signs write to it.
/// </summary>
public sealed class Command : Component
{
    private static readonly PerRuntime<Command?> CurrentInstance = new();

    /// <summary>The console box of the current scene (the last scene that had one).</summary>
    public static Command? Instance { get => CurrentInstance.Value; set => CurrentInstance.Value = value; }

    /// <summary>The console's text.</summary>
    [Required]
    public UIText? text;

    /// <summary>The box's own state machine; its bool "InAndOut" slides the box in (true) and out (false).</summary>
    [NotSceneData]
    public AnimationStateMachine? animator;

    private WaitForSeconds? afterTyping;

    protected override void OnCreate()
    {
        Instance = this;
        animator = GetComponent<AnimationStateMachine>();
    }

    /// <summary>
    /// Slides the box in and types <paramref name="toWrite"/>; the box slides out <paramref name="waitTime"/>
    /// seconds after the last character. A message still typing is not stopped: both type into the same text.
    /// </summary>
    public void GoOut(string toWrite, float waitTime)
    {
        animator!.SetBool("InAndOut", true);
        StartRoutine(TextAnimator(toWrite, waitTime));
    }

    /// <summary>Slides the box out.</summary>
    public void GoIN() => animator!.SetBool("InAndOut", false);

    private IEnumerator TextAnimator(string input, float wT)
    {
        text!.Text = "";
        // The player's text speed: one character a frame as written, more at a time, or all at once.
        var step = TypingSpeed.Current;
        for (var i = 0; i < input.Length; i += step)
        {
            text.Type(input, i, step);
            yield return WaitForEndOfFrame.Shared;
        }
        yield return WaitForSeconds.Reuse(ref afterTyping, wT);
        GoIN();
    }
}
