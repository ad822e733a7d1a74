using Engine;

namespace Game.State;

/// <summary>Every change of scene goes through this persistent singleton; the current scene is always asked of the runtime.</summary>
public sealed class Scenes : Component
{
    private static readonly PerRuntime<Scenes?> CurrentInstance = new();

    /// <summary>The registered instance.</summary>
    public static Scenes? Instance { get => CurrentInstance.Value; set => CurrentInstance.Value = value; }

    protected override void OnCreate()
    {
        if (PersistentSingleton.IsFirst(this, Instance))
            Instance = this;
    }

    /// <summary>Loads a scene by build index without unlocking anything.</summary>
    public void NormalSceneChange(int index) => SceneManager.LoadScene(index);

    /// <summary>Loads the active scene again.</summary>
    public void Retry() => SceneManager.LoadScene(GetSceneIndex());

    /// <summary>Unlocks the next level if this one was the furthest, then loads the next scene in build order.</summary>
    public void ChangeLevel()
    {
        Comfort.RunClock.Instance?.Finish();
        Unlock();
        SceneManager.LoadScene(GetSceneIndex() + 1);
    }

    /// <summary>Unlocks like <see cref="ChangeLevel"/>, then loads the scene with the given build index.</summary>
    public void SpecialScenes(int index)
    {
        Comfort.RunClock.Instance?.Finish();
        Unlock();
        SceneManager.LoadScene(index);
    }

    /// <summary>The build index of the active scene.</summary>
    public int GetSceneIndex() => SceneManager.ActiveScene?.BuildIndex ?? 0;

    private void Unlock()
    {
        var save = SavedData.Instance!;
        var b = GetSceneIndex();
        if (b < save.UnlockedLevels)
            return;
        save.UnlockedLevels++;
        SaveSystem.SaveProgress(save);
        Log.Info(save.UnlockedLevels.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
