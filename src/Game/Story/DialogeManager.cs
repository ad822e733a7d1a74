using System.Collections;
using System.Globalization;
using Engine;
using Engine.Animation;
using Engine.Data;
using Engine.Routines;
using Engine.UI;
using Game.Audio;
using Game.Player;

namespace Game.Story;

/// <summary>
/// The scene's dialogue box: a speech bubble with one line of text and a face. It queues the scene's lines
/// when the scene starts; each request shows the next lines one after another, each whole, fading in, for a
/// fixed time, and the box closes by itself after the last. While it is open the player's gun takes its
/// conversation pose; a shot or a grapple closes it early.
/// </summary>
public sealed class DialogeManager : Component
{
    private static readonly PerRuntime<DialogeManager?> CurrentInstance = new();

    /// <summary>The dialogue box of the current scene (the last scene that had one).</summary>
    public static DialogeManager? Instance { get => CurrentInstance.Value; set => CurrentInstance.Value = value; }

    private const string TalkingLayer = "UI";
    private const string IdleLayer = "Player";

    /// <summary>Shows the current line.</summary>
    [Required]
    public UIText? text;

    /// <summary>The face: one state per emotion, "Face0", "Face1" (the resting face), "Face2" and so on.</summary>
    [Required]
    public AnimationStateMachine? animator;

    /// <summary>The speech bubble; its bool "IsTalking" opens and closes it.</summary>
    [Required]
    public AnimationStateMachine? bubble;

    /// <summary>The canvas that holds the box: on the sorting layer "UI" while a line is shown, "Player" otherwise.</summary>
    [Required]
    public Canvas? canvas;

    /// <summary>Every line of the scene, in speaking order.</summary>
    public SentenceClass[] dialoge = [];

    /// <summary>The text of every line not yet spoken.</summary>
    [NotSceneData]
    public Queue<string> dialogs = new();

    /// <summary>The face of every line not yet spoken, in step with <see cref="dialogs"/>.</summary>
    [NotSceneData]
    public Queue<int> Emotions = new();

    /// <summary>Lines still to show in the current request, the one on screen included.</summary>
    [NotSceneData]
    public int LeftQueue;

    /// <summary>The canvas group of the text's object; its alpha fades each line in.</summary>
    [NotSceneData]
    public CanvasGroup? cG;

    // The box's pauses, the same for every line: shared, as a wait is read only when it is yielded.
    private static readonly WaitForSeconds LineShown = new(2.7f);
    private static readonly WaitForSeconds LastLineShown = new(2.8f);
    private static readonly WaitForSeconds Closing = new(1f);
    private static readonly WaitForSeconds HalfSecond = new(0.5f);

    protected override void OnCreate()
    {
        Instance = this;
        dialogs = new Queue<string>();
        Emotions = new Queue<int>();
        canvas!.SortingLayer = IdleLayer;
        foreach (var line in dialoge)
        {
            dialogs.Enqueue(line.Sentence);
            Emotions.Enqueue(line.EmotionIndex);
        }
        cG = text!.SceneObject.GetComponent<CanvasGroup>();
    }

    /// <summary>
    /// Shows the next <paramref name="howMany"/> lines one after another (always at least one), cutting short
    /// whatever the box is doing. With no line left it only clears the text.
    /// </summary>
    public void StartDialoge(int howMany)
    {
        if (dialogs.Count == 0)
        {
            text!.Text = "";
            return;
        }
        LeftQueue = howMany;
        bubble!.SetBool("IsTalking", true);
        var sentence = dialogs.Dequeue();
        var index = Emotions.Dequeue();
        AudioManager.Instance!.Play("Dialoge");
        ShowEmotion(index);
        Gun.StartConversation();
        StopAllRoutines();
        text!.Text = "";
        StartRoutine(TypeAnimator(sentence));
    }

    private void ShowEmotion(int index) => animator!.Play("Face" + index.ToString(CultureInfo.InvariantCulture));

    private IEnumerator TypeAnimator(string sentence)
    {
        canvas!.SortingLayer = TalkingLayer;
        text!.Text = sentence;
        StartRoutine(Lerper1());
        yield return LineShown;
        // With the queue used up the line is the last one after all: it closes the box as a last line does,
        // rather than leaving an empty bubble open until something else closes it.
        if (LeftQueue >= 2 && dialogs.Count > 0)
        {
            LeftQueue--;
            StartDialoge(LeftQueue);
            yield break;
        }
        yield return LastLineShown;
        canvas.SortingLayer = IdleLayer;
        bubble!.SetBool("IsTalking", false);
        yield return Closing;
        Gun.EndConversation();
        text.Text = "";
        animator!.Play("Face1");
    }

    /// <summary>Fades the line in: the alpha goes up by twice the frame's game time each frame and ends at its last value not above 1.</summary>
    public IEnumerator Lerper1()
    {
        var b = 0f;
        while (true)
        {
            cG!.Alpha = b;
            b += 2f * Time.FrameDeltaTime;
            yield return WaitForEndOfFrame.Shared;
            if (b > 1f)
                yield break;
        }
    }

    /// <summary>Closes the box now, on the manager's own routine.</summary>
    public void Close() => StartRoutine(ShutUp());

    /// <summary>
    /// What a shot or a grapple calls: closes the box of the current scene. A scene without a box of its own
    /// leaves the last one destroyed with its scene, and nothing happens.
    /// </summary>
    public static void CloseIfOpen()
    {
        if (Instance is { IsDestroyed: false } box)
            box.Close();
    }

    /// <summary>Freezes the box as it is: stops every routine of the manager.</summary>
    public void YouAreDead() => StopAllRoutines();

    // A line in progress goes on: if its request has lines left, the next one opens the bubble again.
    private IEnumerator ShutUp()
    {
        bubble!.SetBool("IsTalking", false);
        Gun.ShootNow();
        yield return HalfSecond;
        canvas!.SortingLayer = IdleLayer;
        yield return HalfSecond;
        text!.Text = "";
        animator!.Play("Face1");
    }

    // The plain gun when the scene has one, else the grappling gun, else nothing.
    private static class Gun
    {
        public static void StartConversation()
        {
            if (NormGun.Instance is { IsDestroyed: false } gun)
                gun.StartConv();
            else if (GrapplingGun.Instance is { IsDestroyed: false } grapple)
                grapple.StartConv();
        }

        public static void EndConversation()
        {
            if (NormGun.Instance is { IsDestroyed: false } gun)
                gun.EndConv();
            else if (GrapplingGun.Instance is { IsDestroyed: false } grapple)
                grapple.EndConv();
        }

        public static void ShootNow()
        {
            if (NormGun.Instance is { IsDestroyed: false } gun)
            {
                gun.animator!.SetTrigger("ShootNow");
                gun.EndConv();
            }
            else if (GrapplingGun.Instance is { IsDestroyed: false } grapple)
            {
                grapple.animator!.SetTrigger("ShootNow");
                grapple.EndConv();
            }
        }
    }
}
