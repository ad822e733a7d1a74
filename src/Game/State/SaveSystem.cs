using Engine;

namespace Game.State;

/// <summary>Writes the save data to the save file and reads it back; no state of its own.</summary>
public static class SaveSystem
{
    /// <summary>The save file's name in the data directory.</summary>
    public const string FileName = "Data.binary";

    private const string ClassName = "DataClass";

    private static Runtime Runtime => Runtime.Current ?? throw new InvalidOperationException("No runtime is running.");

    /// <summary>The full path of the save file: the data directory followed by "/Data.binary".</summary>
    public static string FilePath => Runtime.Device.DataDirectory + "/" + FileName;

    /// <summary>
    /// Writes one record built from the save data. The bytes go to a temporary file beside the save file that
    /// then replaces it, so a crash or a full disk never leaves a cut file; a failed write is logged and the
    /// game goes on with the old file in place.
    /// </summary>
    public static void SaveProgress(SavedData save)
    {
        var runtime = Runtime;
        var path = FilePath;
        var temporary = path + ".tmp";
        try
        {
            Directory.CreateDirectory(runtime.Device.DataDirectory);
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                NrbfWriter.WriteClass(stream, typeof(DataClass).Assembly.FullName!, ClassName, Members(new DataClass(save)));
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
    /// kept aside as "Data.binary.bad" so the old progress is not lost when defaults are written over it.
    /// </summary>
    public static DataClass? LoadData()
    {
        var runtime = Runtime;
        var path = FilePath;
        if (!File.Exists(path))
        {
            runtime.Log.Error("Save File Not Found" + path);
            return null;
        }
        string problem;
        try
        {
            using var stream = File.OpenRead(path);
            foreach (var record in NrbfReader.Read(stream))
            {
                if (record.ClassName != ClassName)
                    continue;
                var data = FromMembers(record.Members, out problem);
                if (data is not null)
                    return data;
                KeepAside(runtime, path, problem);
                return null;
            }
            problem = "it holds no DataClass";
        }
        catch (InvalidDataException e)
        {
            problem = "it cannot be decoded: " + e.Message;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            runtime.Log.Error("Save file could not be read: " + path + ": " + e.Message);
            return null;
        }
        KeepAside(runtime, path, problem);
        return null;
    }

    private static void KeepAside(Runtime runtime, string path, string problem)
    {
        var bad = path + ".bad";
        try
        {
            File.Copy(path, bad, overwrite: true);
            runtime.Log.Warning($"Save file {path} is unusable ({problem}); kept as {bad}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            runtime.Log.Error($"Save file {path} is unusable ({problem}) and could not be kept aside: {e.Message}");
        }
    }

    private static NrbfMember[] Members(DataClass record)
    {
        var members = new NrbfMember[DataClassMember.All.Count];
        for (var i = 0; i < members.Length; i++)
            members[i] = DataClassMember.All[i].Write(record);
        return members;
    }

    private static DataClass? FromMembers(IReadOnlyDictionary<string, object?> members, out string problem)
    {
        var record = DataClass.Defaults();
        foreach (var member in DataClassMember.All)
        {
            if (!member.Read(members, record))
            {
                problem = $"the member '{member.Name}' is missing or of another type";
                return null;
            }
        }
        problem = "";
        return record;
    }
}
