namespace Engine.Audio;

/// <summary>
/// Attaches sound to a runtime: the loaders of clips (synthesised from the content's recipes and scores),
/// mixers and mixer groups, and the project's mixer settings.
/// </summary>
public sealed class AudioModule : IRuntimeModule, IDisposable
{
    private AudioAssets? _assets;

    /// <inheritdoc />
    public void Attach(Runtime runtime)
    {
        _assets = AudioAssets.Register(runtime);
        Data.ProjectSettings.LoadMixer(runtime.Content, runtime.Assets, runtime.Log);
    }

    /// <summary>Stops the music rendering that may still run on its worker thread.</summary>
    public void Dispose() => _assets?.Dispose();
}
