namespace Engine.Data.Tiled;

/// <summary>Where an element of a Tiled file is, for messages: the file and a description such as "layer 'Ground'".</summary>
internal readonly record struct TiledSpot(string File, string Context)
{
    /// <summary>A description one step further in ("tileset 'Tiles': tile 3").</summary>
    public TiledSpot In(string context) => this with { Context = Context.Length == 0 ? context : Context + ": " + context };

    /// <summary>The error for a problem at an element or attribute, with that node's line.</summary>
    public TiledFormatException Fail(System.Xml.Linq.XObject? at, string problem, Exception? inner = null) =>
        new(File, TiledXml.LineOf(at), Context.Length == 0 ? problem : Context + ": " + problem, inner);
}
