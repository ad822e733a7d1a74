using System.Collections;
using Engine;
using Engine.Data;
using Engine.Routines;
using Engine.UI;

namespace Game.Story;

/// <summary>
/// Fake error windows that pop up at random moments and random, spread-out places of a canvas, each with a
/// random message. At most seven exist; after that the oldest one moves and takes the new message.
/// </summary>
public sealed class Errors : Component
{
    private const int MaxWindows = 7;
    private const float Spread = 70f;

    // The pause between rolls; a wait is read only when it is yielded, so one serves every roll.
    private static readonly WaitForSeconds OneSecond = new(1f);

    /// <summary>The error window; it holds a text element in itself or its children.</summary>
    [Required]
    public Template? ErrorWindow;

    /// <summary>The canvas whose transform parents the windows.</summary>
    [Required]
    public Canvas? ErrorCanvas;

    /// <summary>The messages a window may show.</summary>
    public string[] messages = [];

    /// <summary>The windows made so far, oldest first.</summary>
    [NotSceneData]
    public Queue<SceneObject> objs = new();

    /// <summary>Every value the spreading draw has returned, in order.</summary>
    [NotSceneData]
    public List<float> randoms = new();

    protected override void OnStart()
    {
        objs = new Queue<SceneObject>();
        Invoke(nameof(Restart), 3f);
    }

    private void Restart() => StartRoutine(DecideToError());

    private IEnumerator DecideToError()
    {
        var roll = Random.Range(0, 100);
        if (roll is >= 31 and <= 50)
            Errror();
        yield return OneSecond;
        StartRoutine(DecideToError());
    }

    private void Errror()
    {
        SceneObject window;
        var reused = objs.Count >= MaxWindows;
        if (reused)
        {
            window = objs.Dequeue();
        }
        else
        {
            window = Runtime.Instantiate(ErrorWindow!, ErrorCanvas!.Transform);
            objs.Enqueue(window);
        }
        var x = Randomizer(-579.29f, 579.29f);
        var y = Randomizer(-265f, 265f);
        StoryLayout.Place(window, x, y);
        // With no message to choose from a window still opens, empty: it is the picture that tells.
        if (window.GetComponentInChildren<UIText>() is { } label)
            label.Text = messages.Length > 0 ? messages[Random.Range(0, messages.Length - 1)] : "";
        if (reused)
            objs.Enqueue(window);
        StopAllRoutines();
        Invoke(nameof(Restart), 3f);
        // A window that pops up at once is a flash; while the player reduces flashing it fades in instead.
        if (Runtime.Comfort.ReduceFlashing)
            StartRoutine(FadeIn(window.GetComponent<CanvasGroup>() ?? window.AddComponent<CanvasGroup>()));
    }

    private IEnumerator FadeIn(CanvasGroup group)
    {
        const float fade = 0.5f;
        for (var t = 0f; t < fade; t += Time.UnscaledDeltaTime)
        {
            group.Alpha = t / fade;
            yield return null;
        }
        group.Alpha = 1f;
    }

    private float Randomizer(float In, float Out) => StoryLayout.Spread(Random, randoms, In, Out, Spread);
}
