using Engine.Hosting;
using TestSupport;

namespace Glitchline.Bench;

/// <summary>One headless playthrough of a level with its finishing input, from the level's load until the next scene has loaded.</summary>
public sealed class LevelRun : IDisposable
{
    private readonly int _index;

    /// <summary>Loads the level with its finishing input playing; the load, music included, is done when this returns.</summary>
    public LevelRun(string scene, string dataDirectory)
    {
        // The smoothed input is static and outlives a run, as it outlives a scene load.
        Game.Player.InputHandler.XInput = 0f;
        Game.Player.InputHandler.JumpKey = false;
        _index = LevelList.BuildIndex(scene);
        Host = GameRun.Setup.Start(SourceContent.Root, new HostOptions
        {
            Scene = _index,
            InputFile = LevelList.FinishInput(scene),
            DataDirectory = dataDirectory,
        });
        BenchData.WaitForMusic(Host.Runtime);
        // Time for the end zone's transition after the last input.
        FrameLimit = Host.Session.Script!.LastFrame + 600;
    }

    /// <summary>The run.</summary>
    public HeadlessHost Host { get; }

    /// <summary>The most frames a playthrough may take.</summary>
    public int FrameLimit { get; }

    /// <summary>Frames played so far.</summary>
    public int Frames { get; private set; }

    /// <summary>True once the level has been left for the scene after it.</summary>
    public bool Finished => Host.Runtime.SceneManager.ActiveScene?.BuildIndex != _index;

    /// <summary>Plays one frame; false once the level is finished. Throws when the input no longer finishes it.</summary>
    public bool Step()
    {
        Host.Step();
        Frames++;
        if (Finished)
            return false;
        if (Frames >= FrameLimit)
            throw new InvalidOperationException($"{LevelList.AllScenes[_index]} was not finished by its input within {FrameLimit} frames");
        return true;
    }

    /// <summary>Ends the run.</summary>
    public void Dispose() => Host.Dispose();
}
