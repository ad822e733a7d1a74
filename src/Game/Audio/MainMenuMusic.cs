using Engine;

namespace Game.Audio;

/// <summary>Starts the menu music in a menu scene unless it is already running, stopping the in-game song.</summary>
public sealed class MainMenuMusic : Component
{
    protected override void OnStart() => MusicStart.Begin(this, "M", "Song", "MainMenuMusic");
}
