using System.Globalization;
using System.Reflection;

namespace Game.State;

/// <summary>
/// One stored field: its name and type in the file, and the matching fields of <see cref="DataClass"/> and
/// <see cref="SavedData"/>. The list is read from <see cref="DataClass"/>'s own fields, so a field added
/// there is written, read and copied with no other change than its twin in <see cref="SavedData"/>.
/// </summary>
internal sealed class DataClassMember
{
    private const BindingFlags InstanceFields = BindingFlags.Public | BindingFlags.Instance;

    private readonly FieldInfo _record;
    private readonly FieldInfo _saved;
    private readonly SavedRangeAttribute? _range;
    private readonly object? _default;

    private DataClassMember(FieldInfo record, FieldInfo saved, NrbfMemberType type, object? defaultValue)
    {
        _record = record;
        _saved = saved;
        Type = type;
        _range = record.GetCustomAttribute<SavedRangeAttribute>();
        _default = defaultValue;
    }

    /// <summary>Every stored field in file order.</summary>
    public static IReadOnlyList<DataClassMember> All { get; } = Build();

    public string Name => _record.Name;

    public NrbfMemberType Type { get; }

    public void CopyToRecord(SavedData save, DataClass record) => _record.SetValue(record, _saved.GetValue(save));

    public void CopyToSaved(DataClass record, SavedData save) => _saved.SetValue(save, _record.GetValue(record));

    public NrbfMember Write(DataClass record) => new(Name, Type, _record.GetValue(record));

    /// <summary>
    /// Takes this member's decoded value into the record, a number outside its range as the nearest one in it
    /// (NaN as the default) with a description of the change in <paramref name="corrected"/>; false when the
    /// member is missing or of another type.
    /// </summary>
    public bool Read(IReadOnlyDictionary<string, object?> members, DataClass record, out string? corrected)
    {
        corrected = null;
        if (!members.TryGetValue(Name, out var value))
            return false;
        var fits = value is null ? Type == NrbfMemberType.String : value.GetType() == _record.FieldType;
        if (!fits)
            return false;
        var taken = InRange(value);
        if (!Equals(taken, value))
            corrected = $"{Name} = {Text(value)} is outside {Text(_range!.Min)} to {Text(_range.Max)}; read as {Text(taken)}";
        _record.SetValue(record, taken);
        return true;
    }

    private object? InRange(object? value) => (_range, value) switch
    {
        (null, _) => value,
        (_, int i) => Math.Clamp(i, (int)_range.Min, (int)_range.Max),
        (_, float f) when float.IsNaN(f) => _default,
        (_, float f) => Math.Clamp(f, (float)_range.Min, (float)_range.Max),
        _ => value,
    };

    private static string Text(object? value) => value switch
    {
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        _ => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "null",
    };

    private static DataClassMember[] Build()
    {
        // Metadata tokens follow declaration order, which reflection alone does not promise.
        var fields = typeof(DataClass).GetFields(InstanceFields).OrderBy(f => f.MetadataToken).ToArray();
        var defaults = DataClass.Defaults();
        var members = new DataClassMember[fields.Length];
        for (var i = 0; i < fields.Length; i++)
        {
            var field = fields[i];
            var saved = typeof(SavedData).GetField(field.Name, InstanceFields);
            if (saved is null || saved.FieldType != field.FieldType)
                throw new InvalidOperationException($"DataClass.{field.Name} has no public field of the same name and type in SavedData.");
            members[i] = new DataClassMember(field, saved, TypeOf(field), field.GetValue(defaults));
        }
        return members;
    }

    private static NrbfMemberType TypeOf(FieldInfo field) =>
        field.FieldType == typeof(int) ? NrbfMemberType.Int32
        : field.FieldType == typeof(float) ? NrbfMemberType.Single
        : field.FieldType == typeof(bool) ? NrbfMemberType.Boolean
        : field.FieldType == typeof(string) ? NrbfMemberType.String
        : throw new InvalidOperationException($"DataClass.{field.Name} is a {field.FieldType.Name}, which the save file cannot hold.");
}
