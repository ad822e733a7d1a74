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

    private DataClassMember(FieldInfo record, FieldInfo saved, NrbfMemberType type)
    {
        _record = record;
        _saved = saved;
        Type = type;
    }

    /// <summary>Every stored field in file order.</summary>
    public static IReadOnlyList<DataClassMember> All { get; } = Build();

    public string Name => _record.Name;

    public NrbfMemberType Type { get; }

    public void CopyToRecord(SavedData save, DataClass record) => _record.SetValue(record, _saved.GetValue(save));

    public void CopyToSaved(DataClass record, SavedData save) => _saved.SetValue(save, _record.GetValue(record));

    public NrbfMember Write(DataClass record) => new(Name, Type, _record.GetValue(record));

    /// <summary>Takes this member's decoded value into the record; false when it is missing or of another type.</summary>
    public bool Read(IReadOnlyDictionary<string, object?> members, DataClass record)
    {
        if (!members.TryGetValue(Name, out var value))
            return false;
        var fits = value is null ? Type == NrbfMemberType.String : value.GetType() == _record.FieldType;
        if (!fits)
            return false;
        _record.SetValue(record, value);
        return true;
    }

    private static DataClassMember[] Build()
    {
        // Metadata tokens follow declaration order, which reflection alone does not promise.
        var fields = typeof(DataClass).GetFields(InstanceFields).OrderBy(f => f.MetadataToken).ToArray();
        var members = new DataClassMember[fields.Length];
        for (var i = 0; i < fields.Length; i++)
        {
            var field = fields[i];
            var saved = typeof(SavedData).GetField(field.Name, InstanceFields);
            if (saved is null || saved.FieldType != field.FieldType)
                throw new InvalidOperationException($"DataClass.{field.Name} has no public field of the same name and type in SavedData.");
            members[i] = new DataClassMember(field, saved, TypeOf(field));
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
