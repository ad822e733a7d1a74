using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Engine.Audio.Synthesis;

namespace Engine.Audio;

/// <summary>
/// Rendered music kept in the data directory so that a later start reads it instead of rendering it
/// again. One file per score: "GLMUSIC1", the key (a SHA-256 of the synthesiser's version, the sample
/// rate and the score's text), the sample count, a SHA-256 of the samples, then the samples as
/// little-endian floats.
/// </summary>
internal static class MusicCache
{
    private const int KeySize = 32;
    private const int CountOffset = 8 + KeySize;
    private const int DigestOffset = CountOffset + 4;
    private const int HeaderSize = DigestOffset + KeySize;

    private static ReadOnlySpan<byte> Magic => "GLMUSIC1"u8;

    /// <summary>The key under which a score's rendering is kept: it changes with the score's text and with the synthesiser.</summary>
    public static byte[] Key(string scoreText, int sampleRate) =>
        SHA256.HashData(Encoding.UTF8.GetBytes($"{MusicSynth.Version}\n{sampleRate}\n{scoreText}"));

    /// <summary>
    /// The cached samples, or null: with no problem when there is no file or it holds another key (a
    /// changed score), with the problem when the file is damaged or cannot be read.
    /// </summary>
    public static float[]? Read(string path, byte[] key, int sampleCount, out string? problem)
    {
        problem = null;
        // The samples are stored as they lie in memory; a big-endian machine just renders.
        // A first start has no file: the usual case, not worth an exception.
        if (!BitConverter.IsLittleEndian || !File.Exists(path))
            return null;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            Span<byte> header = stackalloc byte[HeaderSize];
            if (stream.Length < HeaderSize)
            {
                problem = $"{stream.Length} bytes, shorter than its header";
                return null;
            }
            stream.ReadExactly(header);
            if (!header[..Magic.Length].SequenceEqual(Magic))
            {
                problem = "not a music cache file";
                return null;
            }
            if (!header.Slice(Magic.Length, KeySize).SequenceEqual(key))
                return null;
            var count = BinaryPrimitives.ReadInt32LittleEndian(header.Slice(CountOffset, 4));
            if (count != sampleCount)
            {
                problem = $"it holds {count} samples, not {sampleCount}";
                return null;
            }
            var expected = HeaderSize + 4L * count;
            if (stream.Length != expected)
            {
                problem = $"{stream.Length} bytes, not {expected}";
                return null;
            }
            var samples = new float[count];
            var bytes = MemoryMarshal.AsBytes(samples.AsSpan());
            stream.ReadExactly(bytes);
            if (!SHA256.HashData(bytes).AsSpan().SequenceEqual(header.Slice(DigestOffset, KeySize)))
            {
                problem = "its samples do not match their digest";
                return null;
            }
            return samples;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>Stores samples under a key, through a temporary file so that no reader ever sees half a file; throws IOException or UnauthorizedAccessException.</summary>
    public static void Write(string path, byte[] key, float[] samples)
    {
        if (!BitConverter.IsLittleEndian)
            return;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var bytes = MemoryMarshal.AsBytes(samples.AsSpan());
        Span<byte> header = stackalloc byte[HeaderSize];
        Magic.CopyTo(header);
        key.CopyTo(header[Magic.Length..]);
        BinaryPrimitives.WriteInt32LittleEndian(header.Slice(CountOffset, 4), samples.Length);
        SHA256.HashData(bytes, header.Slice(DigestOffset, KeySize));
        var temp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(header);
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try
            {
                File.Delete(temp);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
            throw;
        }
    }
}
