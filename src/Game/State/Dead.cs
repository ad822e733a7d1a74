using System.Collections;
using System.Globalization;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Data;
using Engine.Routines;
using Engine.UI;
using Game.Audio;

namespace Game.State;

/// <summary>
/// The death screen of a level: counts and saves the death, shows a quote, fades the sound out and reloads
/// the scene after a fixed real-time pause. Each scene's instance also fades the sound back in when the
/// previous scene left it faded.
/// </summary>
public sealed class Dead : Component
{
    private static readonly PerRuntime<Dead?> CurrentInstance = new();

    /// <summary>The death screen of the current scene.</summary>
    public static Dead? Instance { get => CurrentInstance.Value; set => CurrentInstance.Value = value; }

    /// <summary>The death overlay, inactive until a death.</summary>
    [Required]
    public SceneObject? BlackScreen;

    /// <summary>The death screen's state machine, with the state "DeathQuoteIn".</summary>
    [Required]
    public AnimationStateMachine? animator;

    /// <summary>Receives the death count line.</summary>
    [Required]
    public UIText? Deathtext;

    /// <summary>Receives the quote.</summary>
    [Required]
    public UIText? QuoteText;

    /// <summary>The mixer whose "MyExposedParam" (0 normal, -80 silent) is faded.</summary>
    [Required]
    public AudioMixer? group;

    /// <summary>The quote table.</summary>
    public QuoteClass[] Quotes = [];

    private string? CurrentQuote;

    // The death screen's pauses in real time, the same for every death.
    private static readonly WaitForRealSeconds QuoteWait = new(1f);
    private static readonly WaitForRealSeconds ReloadWait = new(3.7f);

    // Only the fades are stopped by fix; the death's own routine must always reach its reload.
    private readonly List<Routine> fades = new();

    protected override void OnCreate()
    {
        Instance = this;
        group!.GetFloat(SoundLevel.Parameter, out var level);
        if (level != 0f)
            StartFade(-80f, 0f, 0.01f);
    }

    /// <summary>Starts the death screen: counts and saves the death, sets its texts, fades out and reloads.</summary>
    public void ImDead()
    {
        BlackScreen!.SetActive(true);
        var save = SavedData.Instance!;
        save.DeathCount = save.DeathCount + 1;
        SaveSystem.SaveProgress(save);
        Deathtext!.Text = "Death log Entry: " + save.DeathCount.ToString(CultureInfo.InvariantCulture);
        DecideQuote();
        StartFade(0f, -80f, 0.005f);
        StartRoutine(Anim());
    }

    /// <summary>Fades the sound down with the given step and back up 3 seconds of game time later.</summary>
    public void LowVoice(float time)
    {
        StartFade(0f, -80f, time);
        Invoke(nameof(fix), 3f);
    }

    /// <summary>The mixer whose level the death screen fades.</summary>
    public AudioMixer? GetMixer() => group;

    private void fix()
    {
        foreach (var fade in fades)
            StopRoutine(fade);
        fades.Clear();
        StartFade(-80f, 0f, 0.1f);
    }

    private void DecideQuote()
    {
        // The table may hold no quote the player is allowed yet; drawing until one fits would never end.
        var deaths = SavedData.Instance!.DeathCount;
        var anyEligible = false;
        foreach (var q in Quotes)
            anyEligible |= q is not null && deaths >= q.AfterDeath;
        if (anyEligible)
        {
            while (CurrentQuote is null)
            {
                var entry = Quotes[Random.Range(0, Quotes.Length - 1)];
                if (entry is not null && deaths >= entry.AfterDeath)
                    CurrentQuote = entry.Quote ?? "";
            }
        }
        QuoteText!.Text = CurrentQuote ?? "";
        CurrentQuote = null;
    }

    private IEnumerator Anim()
    {
        yield return QuoteWait;
        animator!.Play("DeathQuoteIn");
        yield return ReloadWait;
        Time.TimeScale = 1f;
        Scenes.Instance!.Retry();
    }

    private void StartFade(float start, float end, float power)
    {
        fades.RemoveAll(static r => !r.IsRunning);
        fades.Add(StartRoutine(SoundLevel.LerpIt(group!, Time, start, end, power)));
    }
}
