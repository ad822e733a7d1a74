using System.Globalization;

namespace Engine;

/// <summary>
/// Files in one folder named for the time they were made, "PREFIX20250314-153012SUFFIX", with "-2", "-3" after
/// the time for more in the same second: the next free name, and clearing all but the newest.
/// </summary>
public static class DatedFiles
{
    private const string StampFormat = "yyyyMMdd-HHmmss";

    /// <summary>
    /// A name for a file made now that no file in the folder has; its count is above every other of the same
    /// second, so it sorts as the newest even after older ones were deleted.
    /// </summary>
    public static string NextName(string directory, string prefix, string suffix, DateTime now)
    {
        var stamp = now.ToString(StampFormat, CultureInfo.InvariantCulture);
        var count = 0;
        foreach (var file in List(directory, prefix, suffix))
        {
            if (file.Stamp == stamp)
                count = Math.Max(count, file.Count);
        }
        var name = count == 0 ? prefix + stamp + suffix : $"{prefix}{stamp}-{count + 1}{suffix}";
        return Path.Combine(directory, name);
    }

    /// <summary>Deletes all but the newest <paramref name="keep"/> dated files of the folder; other files are never touched.</summary>
    /// <exception cref="IOException">The folder could not be listed or a file could not be deleted.</exception>
    public static void KeepNewest(string directory, string prefix, string suffix, int keep)
    {
        var files = List(directory, prefix, suffix);
        files.Sort((a, b) => a.Stamp != b.Stamp ? string.CompareOrdinal(b.Stamp, a.Stamp) : b.Count.CompareTo(a.Count));
        for (var i = keep; i < files.Count; i++)
            File.Delete(files[i].Path);
    }

    private static List<(string Stamp, int Count, string Path)> List(string directory, string prefix, string suffix)
    {
        var files = new List<(string, int, string)>();
        if (!Directory.Exists(directory))
            return files;
        foreach (var path in Directory.EnumerateFiles(directory, prefix + "*" + suffix))
        {
            var name = Path.GetFileName(path);
            if (name.Length < prefix.Length + StampFormat.Length + suffix.Length || !name.StartsWith(prefix, StringComparison.Ordinal) || !name.EndsWith(suffix, StringComparison.Ordinal))
                continue;
            var middle = name.AsSpan(prefix.Length, name.Length - prefix.Length - suffix.Length);
            var stamp = middle[..StampFormat.Length];
            if (!DateTime.TryParseExact(stamp, StampFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out _))
                continue;
            var rest = middle[StampFormat.Length..];
            var count = 1;
            if (rest.Length > 0 && (rest[0] != '-' || !int.TryParse(rest[1..], NumberStyles.None, CultureInfo.InvariantCulture, out count)))
                continue;
            files.Add((stamp.ToString(), count, path));
        }
        return files;
    }
}
