using Engine;
using Engine.Hosting;
using Engine.Physics;
using Engine.Rendering;
using Game.Audio;

namespace Game.Tests;

/// <summary>
/// A test level loaded as build index 1 after a menu scene, with what the kill routine reaches (sounds, the
/// death screen, the glitch, the camera's shake) and the handles the tests of hazards and of the counterpart
/// share: objects by name, the clock, sounds played, zone entries and contacts.
/// </summary>
public abstract class LevelFixture : IDisposable
{
    private readonly TempContent _content;

    /// <summary>Starts the run and loads the level, whose scenes and files are in <paramref name="content"/>.</summary>
    protected LevelFixture(TempContent content)
    {
        _content = content;
        Host = content.Start();
        Host.Runtime.SceneManager.LoadScene(1);
        // The load happens at the end of the first frame; the level's first frame updates run in the second.
        Host.Step();
        Host.Step();
    }

    /// <summary>The scenes with the files the kill routine's effects load: the beep, the mixer, the glitch material.</summary>
    protected static TempContent WithKillRoutine(string menu, string level) => GameContent.WithScenes(menu, level)
        .Write("sounds/test.sfx", "Beep: sustain=0.3 decay=0.1\n")
        .Write("audio/mixer.yaml", ScenePieces.Mixer)
        .Write("materials/glitch.yaml", ScenePieces.GlitchMaterial);

    public HeadlessHost Host { get; }

    public Runtime Runtime => Host.Runtime;

    /// <summary>Game time now.</summary>
    public float Now => Runtime.Time.Time;

    public SceneObject Find(string name) => Runtime.FindObject(name) ?? throw new InvalidOperationException("no object " + name);

    public static int Plays(string sound) => AudioManager.Instance!.GetSource(sound)!.PlayCount;

    public bool Glitching => Game.Effects.Glitch.Instance!.Effect!.ActiveSelf;

    public float Shake => Find("Camera").GetComponent<FollowCamera>()!.GetNoiseChannel().AmplitudeGain;

    /// <summary>The named visitor's first collider begins to overlap the named zone.</summary>
    public void Enter(string zone, string visitor) =>
        Runtime.DispatchZone(Find(zone), Find(visitor).GetComponent<Collider>()!, ContactPhase.Enter);

    /// <summary>A solid contact between two objects' first colliders, in the given phase, as the target hears it.</summary>
    public static void Touch(SceneObject target, SceneObject visitor, ContactPhase phase = ContactPhase.Enter)
    {
        var own = target.GetComponent<Collider>()!;
        var other = visitor.GetComponent<Collider>()!;
        target.Runtime.DispatchContact(target, new Collision(own, other, default, default, default), phase);
    }

    public void Dispose()
    {
        Host.Dispose();
        _content.Dispose();
    }
}
