using Engine;

namespace Game.State;

/// <summary>Writes the save data to the save file and reads it back; no state of its own.</summary>
public static class SaveSystem
{
    /// <summary>The save file's name in the data directory.</summary>
    public const string FileName = "Data.binary";

    /// <summary>
    /// The largest save file that is read. A save is about 240 bytes; the allowance leaves room for members
    /// that another version may add, and anything larger is not a save and is set aside unread.
    /// </summary>
    public const int MaxFileSize = 8 * 1024;

    /// <summary>How many unusable save files are kept aside; older ones are deleted.</summary>
    public const int KeptUnusableFiles = 5;

    private const string ClassName = "DataClass";
    private const string KeptPrefix = FileName + ".";
    private const string KeptSuffix = ".bad";

    private static Runtime Runtime => Runtime.Current ?? throw new InvalidOperationException("No runtime is running.");

    /// <summary>The full path of the save file: the data directory followed by "/Data.binary".</summary>
    public static string FilePath => Runtime.Device.DataDirectory + "/" + FileName;

    /// <summary>
    /// Writes one record built from the save data. The bytes go to a temporary file beside the save file that
    /// then replaces it, so a crash or a full disk never leaves a cut file; a failed write is logged and the
    /// game goes on with the old file in place. A save file that could not be read at start is never written
    /// over (see <see cref="SavedData"/>).
    /// </summary>
    public static void SaveProgress(SavedData save)
    {
        var runtime = Runtime;
        var path = FilePath;
        if (save.keepUnreadFile)
        {
            if (!save.toldUnsaved)
                runtime.Log.Warning($"Not saved: {path} could not be read at start and stays as it is; changes in this run are kept in memory only.");
            save.toldUnsaved = true;
            return;
        }
        var bytes = Encode(new DataClass(save));
        if (bytes.Length > MaxFileSize)
        {
            // The next start would refuse such a file and lose the progress in it.
            runtime.Log.Error($"Save failed: {path}: the record takes {bytes.Length} bytes, more than the {MaxFileSize} a save file may have.");
            return;
        }
        var temporary = path + ".tmp";
        try
        {
            Directory.CreateDirectory(runtime.Device.DataDirectory);
            // Whatever a crash left under the temporary name goes first, so the write never follows a link.
            File.Delete(temporary);
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
            runtime.Trace?.Save(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            runtime.Log.Error("Save failed: " + path + ": " + e.Message);
            try
            {
                File.Delete(temporary);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
            }
        }
    }

    /// <summary>
    /// Reads the save file. A missing file logs "Save File Not Found" and the path and gives null. A file that
    /// cannot be decoded, holds no DataClass or lacks one of its members also gives null, after it has been
    /// moved aside so that the defaults written next do not replace it.
    /// </summary>
    public static DataClass? LoadData() => Load(out _);

    /// <summary>
    /// <see cref="LoadData"/>, telling in <paramref name="keepFile"/> when a file is there that could be
    /// neither read nor moved aside: it must not be written over.
    /// </summary>
    internal static DataClass? Load(out bool keepFile)
    {
        var runtime = Runtime;
        var path = FilePath;
        keepFile = false;
        if (!File.Exists(path))
        {
            runtime.Log.Error("Save File Not Found" + path);
            return null;
        }
        string problem;
        try
        {
            var bytes = ReadSmallFile(path, out problem);
            if (bytes is not null)
            {
                var data = Decode(bytes, out problem);
                if (data is not null)
                    return data;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            runtime.Log.Error($"Save file {path} could not be read ({e.Message}); it stays as it is, the game goes on with the defaults and does not save over it in this run.");
            keepFile = true;
            return null;
        }
        keepFile = !KeepAside(runtime, path, problem);
        return null;
    }

    /// <summary>The save file's bytes for a record.</summary>
    internal static byte[] Encode(DataClass record)
    {
        var members = new NrbfMember[DataClassMember.All.Count];
        for (var i = 0; i < members.Length; i++)
            members[i] = DataClassMember.All[i].Write(record);
        using var buffer = new MemoryStream();
        NrbfWriter.WriteClass(buffer, typeof(DataClass).Assembly.FullName!, ClassName, members);
        return buffer.ToArray();
    }

    /// <summary>The record a save file's bytes hold, its numbers brought into range (each change logged); null with the reason when there is none.</summary>
    internal static DataClass? Decode(ReadOnlySpan<byte> bytes, out string problem)
    {
        IReadOnlyList<NrbfClassRecord> records;
        try
        {
            records = NrbfReader.Read(bytes);
        }
        catch (InvalidDataException e)
        {
            problem = "it cannot be decoded: " + e.Message;
            return null;
        }
        foreach (var record in records)
        {
            if (record.ClassName == ClassName)
                return FromMembers(record.Members, out problem);
        }
        problem = "it holds no DataClass";
        return null;
    }

    // Reads at most one byte past the limit, so a file that is huge, or endless like a device, costs nothing.
    // Anything that is not a regular file (a pipe, a device) reports no size and is refused before it is opened.
    private static byte[]? ReadSmallFile(string path, out string problem)
    {
        var info = new FileInfo(path);
        var target = info.LinkTarget is null ? info : info.ResolveLinkTarget(returnFinalTarget: true) as FileInfo ?? info;
        var length = target.Length;
        if (length == 0)
        {
            problem = "it is empty or not a regular file";
            return null;
        }
        if (length > MaxFileSize)
        {
            problem = $"it has {length} bytes, more than any save";
            return null;
        }
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        var buffer = new byte[MaxFileSize + 1];
        var read = 0;
        int n;
        while (read < buffer.Length && (n = stream.Read(buffer, read, buffer.Length - read)) > 0)
            read += n;
        if (read > MaxFileSize)
        {
            problem = "it has grown past the size of any save";
            return null;
        }
        problem = "";
        return buffer.AsSpan(0, read).ToArray();
    }

    private static DataClass? FromMembers(IReadOnlyDictionary<string, object?> members, out string problem)
    {
        var record = DataClass.Defaults();
        foreach (var member in DataClassMember.All)
        {
            if (!member.Read(members, record, out var corrected))
            {
                problem = $"the member '{member.Name}' is missing or of another type";
                return null;
            }
            if (corrected is not null)
                Runtime.Current?.Log.Warning("Save file value " + corrected + ".");
        }
        problem = "";
        return record;
    }

    // Moved, not copied: the file may be large, and a move cannot fill the disk.
    private static bool KeepAside(Runtime runtime, string path, string problem)
    {
        string kept;
        try
        {
            kept = DatedFiles.NextName(Path.GetDirectoryName(path)!, KeptPrefix, KeptSuffix, DateTime.Now);
            File.Move(path, kept);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            runtime.Log.Error($"Save file {path} is unusable ({problem}) and could not be moved aside ({e.Message}); it stays as it is and the game does not save over it in this run.");
            return false;
        }
        runtime.Log.Warning($"Save file {path} is unusable ({problem}); kept as {kept}.");
        try
        {
            DatedFiles.KeepNewest(Path.GetDirectoryName(path)!, KeptPrefix, KeptSuffix, KeptUnusableFiles);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            runtime.Log.Warning($"Old unusable save files beside {path} could not be cleared: {e.Message}");
        }
        return true;
    }
}
