namespace Engine.Data;

/// <summary>The three shapes of a value in a content file.</summary>
internal enum DataNodeKind
{
    Scalar,
    Sequence,
    Mapping,
}
