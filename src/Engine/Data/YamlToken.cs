namespace Engine.Data;

/// <summary>The kinds of token of a YAML text, as the YAML library's scanner names them.</summary>
internal enum YamlTokenKind : byte
{
    StreamStart,
    StreamEnd,
    VersionDirective,
    TagDirective,
    DocumentStart,
    DocumentEnd,
    BlockSequenceStart,
    BlockMappingStart,
    BlockEnd,
    FlowSequenceStart,
    FlowSequenceEnd,
    FlowMappingStart,
    FlowMappingEnd,
    BlockEntry,
    FlowEntry,
    Key,
    Value,
    Alias,
    Anchor,
    Tag,
    Scalar,
}

/// <summary>How a scalar was written.</summary>
internal enum YamlScalarStyle : byte
{
    Plain,
    SingleQuoted,
    DoubleQuoted,
    Literal,
    Folded,
}

/// <summary>One token of a YAML text: its kind, its text (scalars, anchors, aliases), and where it starts and ends (1-based).</summary>
internal readonly record struct YamlToken(
    YamlTokenKind Kind, string? Value, YamlScalarStyle Style, int StartLine, int StartColumn, int EndLine, int EndColumn);
