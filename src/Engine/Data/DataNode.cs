namespace Engine.Data;

/// <summary>
/// One value of a content file as read from YAML: a scalar (text), a sequence or a mapping, with the line
/// and column where it starts, for messages. Mappings keep their entries in file order and have scalar keys,
/// each key at most once.
/// </summary>
internal sealed class DataNode
{
    // Small mappings are searched in order; larger ones get an index so a lookup stays O(1).
    private const int IndexFrom = 8;

    private readonly List<DataNode>? _items;
    private readonly List<DataEntry>? _entries;
    private Dictionary<string, int>? _index;

    private DataNode(DataNodeKind kind, string value, bool plain, int line, int column, bool block = false)
    {
        Kind = kind;
        Value = value;
        IsPlain = plain;
        IsBlock = block;
        Line = line;
        Column = column;
        Weight = 1;
        if (kind == DataNodeKind.Sequence)
            _items = new List<DataNode>();
        else if (kind == DataNodeKind.Mapping)
            _entries = new List<DataEntry>();
    }

    /// <summary>Scalar, sequence or mapping.</summary>
    public DataNodeKind Kind { get; }

    /// <summary>The text of a scalar; empty for a collection.</summary>
    public string Value { get; }

    /// <summary>True for an unquoted scalar: only those can mean null.</summary>
    public bool IsPlain { get; }

    /// <summary>True for a block scalar ('|' or '>'), whose text starts on the line after its own.</summary>
    public bool IsBlock { get; }

    /// <summary>The line the value starts on (1-based), or 0 for a value made by code.</summary>
    public int Line { get; }

    /// <summary>The column the value starts at (1-based), or 0 for a value made by code.</summary>
    public int Column { get; }

    /// <summary>How many values this one stands for, itself and everything below it counted (aliases count in full).</summary>
    public int Weight { get; private set; }

    public bool IsScalar => Kind == DataNodeKind.Scalar;

    public bool IsSequence => Kind == DataNodeKind.Sequence;

    public bool IsMapping => Kind == DataNodeKind.Mapping;

    /// <summary>True for a plain empty scalar, "~" or "null".</summary>
    public bool IsNull => Kind == DataNodeKind.Scalar && IsPlain && Value is "" or "~" or "null" or "Null" or "NULL";

    private static readonly List<DataNode> NoItems = new();
    private static readonly List<DataEntry> NoEntries = new();

    /// <summary>The items of a sequence; empty for anything else. (A list, so that going through it allocates nothing.)</summary>
    public List<DataNode> Items => _items ?? NoItems;

    /// <summary>The entries of a mapping in file order; empty for anything else.</summary>
    public List<DataEntry> Entries => _entries ?? NoEntries;

    /// <summary>A scalar with a text; quoted scalars never read as null.</summary>
    public static DataNode Scalar(string value, bool plain = true, int line = 0, int column = 0, bool block = false) =>
        new(DataNodeKind.Scalar, value, plain, line, column, block);

    /// <summary>An empty sequence to add items to.</summary>
    public static DataNode Sequence(int line = 0, int column = 0) => new(DataNodeKind.Sequence, "", false, line, column);

    /// <summary>An empty mapping to add entries to.</summary>
    public static DataNode Mapping(int line = 0, int column = 0) => new(DataNodeKind.Mapping, "", false, line, column);

    /// <summary>Adds an item to a sequence.</summary>
    public void Add(DataNode item)
    {
        _items!.Add(item);
        Weight += item.Weight;
    }

    /// <summary>Adds an entry to a mapping; false (and nothing added) when the key is there already.</summary>
    public bool TryAdd(DataKey key, DataNode value)
    {
        if (IndexOf(key.Value) >= 0)
            return false;
        _entries!.Add(new DataEntry(key, value));
        _index?.Add(key.Value, _entries.Count - 1);
        if (_index is null && _entries.Count > IndexFrom)
        {
            _index = new Dictionary<string, int>(_entries.Count * 2, StringComparer.Ordinal);
            for (var i = 0; i < _entries.Count; i++)
                _index[_entries[i].Name] = i;
        }
        Weight += 1 + value.Weight;
        return true;
    }

    /// <summary>Adds an entry to a mapping made by code; the key must be new.</summary>
    public void Add(string key, DataNode value)
    {
        if (!TryAdd(new DataKey(key, value.Line, value.Column), value))
            throw new ArgumentException($"the mapping already has the key '{key}'", nameof(key));
    }

    /// <summary>The value of a mapping's key, or null when the key is absent or this is no mapping.</summary>
    public DataNode? Get(string key)
    {
        var i = IndexOf(key);
        return i < 0 ? null : _entries![i].Value;
    }

    private int IndexOf(string key)
    {
        if (_entries is null)
            return -1;
        if (_index is not null)
            return _index.TryGetValue(key, out var i) ? i : -1;
        for (var i = 0; i < _entries.Count; i++)
            if (string.Equals(_entries[i].Name, key, StringComparison.Ordinal))
                return i;
        return -1;
    }

    /// <summary>What kind of value this is, for messages ("a list", "a mapping", "'text'").</summary>
    public string Describe() => Kind switch
    {
        DataNodeKind.Sequence => "a list",
        DataNodeKind.Mapping => "a mapping",
        _ => $"'{Value}'",
    };
}
