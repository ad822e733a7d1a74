using Engine;
using Engine.Audio;
using Raylib_cs;

namespace Desktop.Audio;

/// <summary>
/// Sends what the runtime's audio sources play to the sound device: every playing source is resampled by
/// its pitch, scaled by its volume and its mixer group's gain, and mixed into one mono stream. With no
/// sound device the game runs silent and says so once in the log. It never waits for music that is still
/// being rendered.
/// </summary>
public sealed class AudioOutput : IDisposable
{
    // About 46 ms a buffer: short enough that a jump is heard with its frame, long enough not to starve.
    private const int BufferFrames = 2048;

    private readonly Runtime _runtime;
    private readonly List<AudioSource> _sources = new();
    private readonly Dictionary<AudioSource, Voice> _voices = new();
    private readonly List<AudioSource> _gone = new();
    private readonly float[] _mix = new float[BufferFrames];
    private readonly AudioStream _stream;
    private readonly bool _ready;

    /// <summary>Opens the sound device and its stream, or notes in the log that the game runs silent.</summary>
    public AudioOutput(Runtime runtime)
    {
        _runtime = runtime;
        AlsaLog.Attach(runtime.Log);
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            runtime.Log.Info("No sound device: the game runs silent");
            return;
        }
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        _stream = Raylib.LoadAudioStream(AudioClip.SampleRate, 32, 1);
        Raylib.PlayAudioStream(_stream);
        _ready = true;
    }

    /// <summary>Refills the device's buffers from the playing sources; call once a frame after the frame's updates.</summary>
    public unsafe void Update()
    {
        if (!_ready)
            return;
        if (!Raylib.IsAudioStreamProcessed(_stream))
            return;
        _sources.Clear();
        _runtime.FindObjectsOfType(_sources, includeInactive: true);
        Prune();
        while (Raylib.IsAudioStreamProcessed(_stream))
        {
            Fill();
            fixed (float* data = _mix)
                Raylib.UpdateAudioStream(_stream, data, BufferFrames);
        }
    }

    private void Fill()
    {
        Array.Clear(_mix);
        foreach (var source in _sources)
        {
            if (!_voices.TryGetValue(source, out var voice))
            {
                voice = new Voice { PlayCount = source.PlayCount, Finished = !source.IsPlaying };
                _voices[source] = voice;
            }
            if (voice.PlayCount != source.PlayCount)
            {
                voice.PlayCount = source.PlayCount;
                voice.Cursor = 0;
                voice.Finished = false;
            }
            var clip = source.Clip;
            // Music still rendering stays silent and starts from its beginning once it is there.
            if (voice.Finished || !source.IsPlaying || clip is null || clip.SampleCount == 0 || !clip.IsReady)
                continue;
            var gain = source.EffectiveVolume;
            voice.Finished = Mix(clip.Samples, ref voice.Cursor, source.Pitch, source.Loop, gain);
        }
        for (var i = 0; i < _mix.Length; i++)
            _mix[i] = Math.Clamp(_mix[i], -1f, 1f);
    }

    // Adds one buffer of a clip, read at the pitch's speed with linear interpolation; true when a clip played once has ended.
    private bool Mix(float[] samples, ref double cursor, float pitch, bool loop, float gain)
    {
        var length = samples.Length;
        for (var i = 0; i < _mix.Length; i++)
        {
            if (cursor >= length)
            {
                if (!loop)
                    return true;
                cursor %= length;
            }
            var index = (int)cursor;
            var next = index + 1 < length ? samples[index + 1] : loop ? samples[0] : 0f;
            var t = (float)(cursor - index);
            _mix[i] += gain * (samples[index] + (next - samples[index]) * t);
            cursor += pitch;
        }
        return false;
    }

    private void Prune()
    {
        if (_voices.Count <= _sources.Count)
            return;
        _gone.Clear();
        foreach (var source in _voices.Keys)
            if (source.IsDestroyed)
                _gone.Add(source);
        foreach (var source in _gone)
            _voices.Remove(source);
    }

    /// <summary>Closes the stream and the sound device.</summary>
    public void Dispose()
    {
        if (_ready)
            Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
        AlsaLog.Detach();
    }

    private sealed class Voice
    {
        public int PlayCount;
        public double Cursor;
        public bool Finished;
    }
}
