namespace Engine.Data.Tiled;

/// <summary>Thrown when a Tiled map, tileset or template cannot be read; the message names the file and the element at fault.</summary>
internal sealed class TiledFormatException : Exception
{
    /// <summary>Creates the exception with a message that already names the file and element.</summary>
    public TiledFormatException(string message) : base(message)
    {
    }

    /// <summary>Creates the exception with a message and the lower-level error that caused it.</summary>
    public TiledFormatException(string message, Exception innerException) : base(message, innerException)
    {
    }
}
