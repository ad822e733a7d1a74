using System.Buffers;
using System.Text.Unicode;

namespace Engine.Data;

/// <summary>The content folder: scene list, scenes, templates, levels, art and sound, addressed by relative paths.</summary>
public sealed class ContentFolder
{
    /// <summary>The largest content file read, in bytes; the game's own files are far smaller, so a larger one is refused unread.</summary>
    internal const long MaxFileBytes = 16 * 1024 * 1024;

    /// <summary>Opens a content folder by its path on disk.</summary>
    public ContentFolder(string root) => Root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));

    /// <summary>The folder's full path on disk.</summary>
    public string Root { get; }

    /// <summary>The full path of a file given by its path under the folder ('/' separated).</summary>
    public string FullPath(string relative)
    {
        var full = Path.GetFullPath(Path.Combine(Root, relative.Replace('/', Path.DirectorySeparatorChar)));
        // Scene data names files inside the content folder only; a path that climbs out of it is refused.
        if (!full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal) && full != Root)
            throw new SceneDataException(relative, null, null, "path leaves the content folder");
        return full;
    }

    /// <summary>True when a file exists under the folder.</summary>
    public bool Exists(string relative) => File.Exists(FullPath(relative));

    /// <summary>Reads a text file under the folder; it must be UTF-8 and at most <see cref="MaxFileBytes"/> long.</summary>
    public string ReadAllText(string relative) => DecodeText(ReadAllBytes(relative), relative);

    /// <summary>Reads a file under the folder whole; it must be at most <see cref="MaxFileBytes"/> long.</summary>
    internal byte[] ReadAllBytes(string relative)
    {
        var full = FullPath(relative);
        if (!File.Exists(full))
            throw new SceneDataException(relative, null, null, "file not found in the content folder " + Root);
        return ReadFile(full, relative);
    }

    /// <summary>Opens a file under the folder for reading, after the same checks as <see cref="ReadAllBytes"/>.</summary>
    internal Stream OpenRead(string relative) => new MemoryStream(ReadAllBytes(relative), writable: false);

    /// <summary>Finds the file of an asset named without extension by trying the given extensions in order.</summary>
    internal string? Resolve(string name, params string[] extensions)
    {
        if (Path.HasExtension(name) && Exists(name))
            return name;
        foreach (var ext in extensions)
            if (Exists(name + ext))
                return name + ext;
        return null;
    }

    /// <summary>The files of a folder under the content folder with an extension, as paths under the content folder, in ordinal order.</summary>
    public IReadOnlyList<string> List(string folder, string extension)
    {
        var full = FullPath(folder);
        if (!Directory.Exists(full))
            return [];
        var files = Directory.GetFiles(full, "*" + extension).Select(f => folder + "/" + Path.GetFileName(f)).ToArray();
        Array.Sort(files, StringComparer.Ordinal);
        return files;
    }

    /// <summary>Reads a file on disk of at most <see cref="MaxFileBytes"/>; <paramref name="name"/> names it in messages.</summary>
    internal static byte[] ReadFile(string fullPath, string name)
    {
        try
        {
            using var stream = new FileStream(fullPath, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length > MaxFileBytes)
                throw new SceneDataException(name, null, null, $"the file is {stream.Length} bytes long; content files are at most {MaxFileBytes} bytes");
            var bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
            return bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SceneDataException(name, null, null, "the file could not be read: " + e.Message, 0, e);
        }
    }

    /// <summary>
    /// Decodes UTF-8 text (a leading byte-order mark is dropped). Bytes that are not UTF-8 are an error
    /// naming the line, not a silent replacement character.
    /// </summary>
    internal static string DecodeText(byte[] bytes, string name)
    {
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
            span = span[3..];
        var chars = new char[span.Length];
        var status = Utf8.ToUtf16(span, chars, out var read, out var written, replaceInvalidSequences: false);
        if (status != OperationStatus.Done)
        {
            var line = 1 + span[..read].Count((byte)'\n');
            throw new SceneDataException(name, null, null, $"the text is not UTF-8 (byte 0x{span[read]:X2} at byte {bytes.Length - span.Length + read}); save the file as UTF-8", line);
        }
        return new string(chars, 0, written);
    }
}
