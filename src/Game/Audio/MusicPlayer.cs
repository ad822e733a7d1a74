using Engine;

namespace Game.Audio;

/// <summary>Starts the in-game song in a level scene unless it is already running, stopping the menu music.</summary>
public sealed class MusicPlayer : Component
{
    protected override void OnStart() => MusicStart.Begin(this, "Nom", "MainMenuMusic", "Song");
}
