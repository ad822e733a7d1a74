namespace Engine.Data;

/// <summary>
/// The one way content names an asset: "FILE#ENTRY", the path of a file under the content folder without
/// its extension and, for a file that holds several, the entry in it ("sounds/game#Jump",
/// "art/player#player_run", "audio/mixer#Music"); "FILE" alone names a file of one entry ("music/Song").
/// </summary>
internal readonly record struct AssetName(string File, string? Entry)
{
    /// <summary>Splits a name at its '#'.</summary>
    public static AssetName Parse(string name)
    {
        var hash = name.IndexOf('#');
        return hash < 0 ? new AssetName(name, null) : new AssetName(name[..hash], name[(hash + 1)..]);
    }

    /// <summary>The file's own name, which is also the entry a name without '#' means in a file of several.</summary>
    public string FileName => System.IO.Path.GetFileName(File);

    public override string ToString() => Entry is null ? File : File + "#" + Entry;
}
