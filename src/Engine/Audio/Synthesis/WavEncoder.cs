using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Audio.Synthesis;

/// <summary>Encodes float samples as a 16-bit PCM WAV file, for loading clips from memory or writing them to disk.</summary>
internal static class WavEncoder
{
    /// <summary>The size of the RIFF, format and data chunk headers that precede the samples.</summary>
    public const int HeaderSize = 44;

    /// <summary>Encodes samples in [-1, 1] (interleaved when there are two channels; values outside are clipped) as a complete WAV file.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static byte[] Encode(ReadOnlySpan<float> samples, int sampleRate, int channels)
    {
        if (sampleRate <= 0)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The sample rate must be positive.");
        if (channels is not (1 or 2))
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "Only mono (1) and stereo (2) are supported.");
        if (samples.Length % channels != 0)
            throw new ArgumentException($"{samples.Length} samples do not divide into whole frames of {channels} channels.", nameof(samples));

        const int bytesPerSample = 2;
        var dataSize = (long)samples.Length * bytesPerSample;
        if (dataSize > int.MaxValue - HeaderSize)
            throw new ArgumentException("Too many samples for one WAV file.", nameof(samples));

        var bytes = new byte[HeaderSize + dataSize];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], (int)(36 + dataSize));
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sampleRate * channels * bytesPerSample);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)(channels * bytesPerSample));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], (int)dataSize);

        var data = MemoryMarshal.Cast<byte, short>(span[HeaderSize..]);
        for (var i = 0; i < samples.Length; i++)
        {
            var sample = samples[i];
            // NaN would otherwise become an arbitrary value; treat it as silence.
            var clipped = float.IsNaN(sample) ? 0f : Math.Clamp(sample, -1f, 1f);
            var value = (short)MathF.Round(clipped * short.MaxValue);
            data[i] = BitConverter.IsLittleEndian ? value : BinaryPrimitives.ReverseEndianness(value);
        }
        return bytes;
    }
}
