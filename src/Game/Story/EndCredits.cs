using Engine;
using Game.State;

namespace Game.Story;

/// <summary>
/// The end of the story: the credits roll (the scene's animation moves them) for a set time, then the screen
/// transition plays and the main menu loads a second later. A click or the submit or back key ends the roll at once.
/// </summary>
public sealed class EndCredits : Component
{
    /// <summary>Seconds the credits roll before the menu comes.</summary>
    public float Seconds = 30f;

    /// <summary>Build index of the scene loaded after the credits.</summary>
    public int NextScene;

    private bool leaving;

    protected override void OnCreate() => Invoke(nameof(Leave), Seconds);

    protected override void Update()
    {
        if (Input.Pointer.WentDown || Input.GetButtonDown("Submit") || Input.EscapeDown)
            Leave();
    }

    private void Leave()
    {
        if (leaving)
            return;
        leaving = true;
        CancelInvoke(nameof(Leave));
        Transition.StartCurrent();
        Invoke(nameof(Load), 1f);
    }

    private void Load() => Scenes.Instance!.NormalSceneChange(NextScene);
}
