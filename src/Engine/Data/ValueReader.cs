/*
 * Converts parsed content nodes into ValuePlans for a requested .NET type, checking text, shape
 * and range while reading so that bad input fails with a line and field path before any object is
 * built. The public Read overloads lead into one private Read, which classifies the type with
 * KindOf and then handles plain values, loadable assets and containers, in that order. Containers
 * recurse: list items and dictionary values go back through Read directly, record fields through
 * ReadRecord, and each step extends the field path used in errors. The static helpers below check
 * single nodes and keep no state.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;

namespace Engine.Data;

/// <summary>
/// Turns values of content files into checked plans for fields of a given type, with errors that name
/// file, line, object and field. Scene data, templates, Tiled properties and the settings files all read
/// their values here, so numbers, booleans, vectors, colours, lists and records mean the same everywhere.
/// </summary>
internal sealed class ValueReader(AssetStore? assets, string file, bool inTemplate)
{
    /// <summary>
    /// The value picks the branch in Read. List, Dictionary and Record are handled only after the
    /// asset check; Other has no branch and ends in an asset load or an error.
    /// </summary>
    private enum Kind
    {
        String,
        Bool,
        Enum,
        Integer,
        Float,
        Double,
        Vector2,
        Vector3,
        Quaternion,
        Color,
        Reference,
        List,
        Dictionary,
        Record,
        Other,
    }

    /// <summary>
    /// Shared by all readers, on any thread. A kind depends on nothing but the type, so entries
    /// never go stale and computing one twice is harmless.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Kind> Kinds = new();

    /// <summary>The file the values come from.</summary>
    public string File => file;

    /// <summary>Reads a member's value: like <see cref="Read(DataNode, Type, string?, string, int)"/>, and a one-or-many list may be written as its single item.</summary>
    public ValuePlan Read(DataNode node, SceneDataMember member, string? objectPath, string field, int depth) =>
        Read(node, member.Type, objectPath, field, depth, member.OneOrMany);

    /// <summary>Reads a value for a field of a type; depth is the holding object's depth below the file's root (for references).</summary>
    public ValuePlan Read(DataNode node, Type type, string? objectPath, string field, int depth) =>
        Read(node, type, objectPath, field, depth, oneOrMany: false);

    // oneOrMany: a list may be written as its single item (for a mapping of names to lists, each list may).
    private ValuePlan Read(DataNode node, Type type, string? objectPath, string field, int depth, bool oneOrMany)
    {
        // With the flag set, the scalar x for a list field is read as [x]. Null is left out so
        // that it stays a null value instead of becoming a list holding one null. A dictionary is
        // not wrapped here; its flag is passed on to each of its values.
        if (oneOrMany && node.IsScalar && !node.IsNull && KindOf(Nullable.GetUnderlyingType(type) ?? type) == Kind.List)
        {
            // The wrapper takes the scalar's own position, so errors and recorded lines still
            // point at the text in the file.
            var wrapped = DataNode.Sequence(node.Line, node.Column);
            wrapped.Add(node);
            node = wrapped;
        }
        var spot = new DataSpot(file, objectPath, field);
        var underlying = Nullable.GetUnderlyingType(type);
        // Null is settled before the kind matters: reference types and Nullable accept it, while a
        // plain int or struct is an error. Returning the shared ConstantPlan.Null lets ReadRecord
        // recognise it by comparison.
        if (node.IsNull)
        {
            if (type.IsValueType && underlying is null)
                throw spot.Error(node, $"null is not a value of type {type.Name}");
            return ConstantPlan.Null;
        }
        if (underlying is not null)
            type = underlying;

        switch (KindOf(type))
        {
            case Kind.String:
                return new ConstantPlan(Scalar(node, spot));
            case Kind.Bool:
                return new ConstantPlan(Bool(node, spot));
            case Kind.Enum:
            {
                var s = Scalar(node, spot);
                // TryParse also accepts numbers and comma-separated names. A number such as "7"
                // passes even if no member has that value; "A, B" passes only if the combined
                // value is itself defined.
                if (Enum.TryParse(type, s, ignoreCase: true, out var e) && (Enum.IsDefined(type, e!) || int.TryParse(s, out _)))
                    return new ConstantPlan(e);
                throw spot.Error(node, $"'{DataValues.Shown(s)}' is not one of {string.Join(", ", Enum.GetNames(type))}");
            }
            case Kind.Integer:
            {
                var v = Integer(node, spot);
                try
                {
                    // Integers are parsed as long and then narrowed, so the boxed value has
                    // exactly the field's type. For a byte field, 300 parses but overflows here
                    // and becomes the out-of-range error.
                    return new ConstantPlan(Convert.ChangeType(v, type, CultureInfo.InvariantCulture));
                }
                catch (OverflowException)
                {
                    throw spot.Error(node, $"{v} is out of range for {type.Name}");
                }
            }
            case Kind.Float:
                return new ConstantPlan(Number(node, spot));
            case Kind.Double:
            {
                // Parsed apart from Number, which would round the value to float precision.
                var s = Scalar(node, spot);
                return DataValues.TryDouble(s, out var d) ? new ConstantPlan(d) : throw spot.Error(node, DataValues.NotANumber(s));
            }
            case Kind.Vector2:
            {
                var v = Numbers(node, 2, 2, spot);
                return new ConstantPlan(new Vector2(v[0], v[1]));
            }
            case Kind.Vector3:
            {
                // The third number is optional: [3, 4] gives (3, 4, 0).
                var v = Numbers(node, 2, 3, spot);
                return new ConstantPlan(new Vector3(v[0], v[1], v.Length > 2 ? v[2] : 0f));
            }
            case Kind.Quaternion:
                return new ConstantPlan(Rotation(node, spot));
            case Kind.Color:
                return new ConstantPlan(ReadColor(node, spot));
            case Kind.Reference:
            {
                var s = Scalar(node, spot);
                if (!s.StartsWith('@'))
                    throw spot.Error(node, $"expected a reference starting with '@', got '{DataValues.Shown(s)}'");
                // depth reaches this point unchanged through lists and records, because a nested
                // value still belongs to the same holding object.
                return ReferencePlan.Parse(s, type, inTemplate, depth, file, objectPath ?? "", field, node.Line);
            }
        }
        // This must come before the container kinds: an asset class with a parameterless
        // constructor is classified as Record and would otherwise be expected to be a mapping.
        if (assets is not null && assets.CanLoad(type))
        {
            var s = Scalar(node, spot);
            try
            {
                return new ConstantPlan(assets.Load(type, s));
            }
            catch (SceneDataException e)
            {
                // Rethrown at the node that names the asset, so the message gives both the place
                // of use and the reason for the failure.
                throw spot.Error(node, $"{type.Name} '{s}' could not be loaded: {e.Message}");
            }
        }
        switch (KindOf(type))
        {
            case Kind.List:
            {
                if (!node.IsSequence)
                    throw spot.Error(node, $"expected a list for {Describe(type)}, got {node.Describe()}");
                var itemType = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
                var items = new List<ValuePlan>(node.Items.Count);
                var lines = new int[node.Items.Count];
                for (var i = 0; i < node.Items.Count; i++)
                {
                    // The one-or-many flag is not passed on, so a list inside a list must be
                    // written out in full. Item paths look like "field[2]".
                    items.Add(Read(node.Items[i], itemType, objectPath, $"{field}[{i}]", depth));
                    lines[i] = node.Items[i].Line;
                }
                return new ListPlan(type, itemType, items, lines);
            }
            case Kind.Dictionary:
            {
                if (!node.IsMapping)
                    throw spot.Error(node, $"expected a mapping of names to values, got {node.Describe()}");
                // KindOf guarantees an OrderedDictionary with string keys, so only the value type
                // has to be looked up.
                var itemType = type.GetGenericArguments()[1];
                var entries = new List<(string, ValuePlan, int)>(node.Entries.Count);
                foreach (var (key, value) in node.Entries)
                    entries.Add((key.Value, Read(value, itemType, objectPath, spot.Child(key.Value).Field!, depth, oneOrMany), value.Line));
                return new DictionaryPlan(type, entries);
            }
            case Kind.Record:
                return ReadRecord(node, type, spot, depth);
        }
        // Reached by types classified as Other that the asset store does not load, such as ulong
        // or an interface.
        throw spot.Error(node, $"fields of type {Describe(type)} cannot be set from scene data");
    }

    /// <summary>
    /// Reads each entry against the type's members, rejecting unknown names, and checks for missing
    /// required members last, once all entries are known.
    /// </summary>
    private RecordPlan ReadRecord(DataNode node, Type type, DataSpot spot, int depth)
    {
        if (!node.IsMapping)
            throw spot.Error(node, $"expected a mapping of fields for {type.Name}, got {node.Describe()}");
        var members = SceneDataMembers.Of(type);
        var fields = new List<FieldAssignment>(node.Entries.Count);
        foreach (var (keyNode, valueNode) in node.Entries)
        {
            var key = keyNode.Value;
            var at = spot.Child(key);
            if (!members.TryGetValue(key, out var member))
                throw at.Error(keyNode, $"unknown field '{DataValues.Shown(key)}' (expected {string.Join(", ", members.Keys)})");
            var plan = Read(valueNode, member, spot.ObjectPath, at.Field!, depth);
            // Catches a required field that is present but written as null; the loop after this
            // one catches those left out.
            if (member.Required && plan == ConstantPlan.Null)
                throw at.Error(valueNode, $"{type.Name} needs a value for '{key}'");
            fields.Add(new FieldAssignment(member, plan, valueNode.Line));
        }
        foreach (var member in SceneDataMembers.RequiredOf(type))
            if (!fields.Exists(f => f.Target == member))
                throw spot.Error(node, $"{type.Name} needs a value for '{member.Name}'");
        return new RecordPlan(type, fields, file, spot.Field ?? "", node.Line);
    }

    /// <summary>
    /// The order of tests matters. Enums, vectors and colours are non-primitive structs, and List
    /// has a parameterless constructor, so all of them would match the Record test if it ran
    /// earlier.
    /// </summary>
    private static Kind KindOf(Type type) => Kinds.GetOrAdd(type, static t =>
    {
        if (t == typeof(string)) return Kind.String;
        if (t == typeof(bool)) return Kind.Bool;
        if (t.IsEnum) return Kind.Enum;
        if (t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) || t == typeof(uint)) return Kind.Integer;
        if (t == typeof(float)) return Kind.Float;
        if (t == typeof(double)) return Kind.Double;
        if (t == typeof(Vector2)) return Kind.Vector2;
        if (t == typeof(Vector3)) return Kind.Vector3;
        if (t == typeof(Quaternion)) return Kind.Quaternion;
        if (t == typeof(Color)) return Kind.Color;
        if (t == typeof(SceneObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t)) return Kind.Reference;
        if (t.IsArray || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))) return Kind.List;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(OrderedDictionary<,>) && t.GetGenericArguments()[0] == typeof(string)) return Kind.Dictionary;
        if ((t.IsClass && t.GetConstructor(Type.EmptyTypes) is not null) || (t.IsValueType && !t.IsPrimitive)) return Kind.Record;
        return Kind.Other;
    });

    /// <summary>
    /// Turns the runtime name List`1 into List&lt;Int32&gt;. Only the outer level is expanded, and
    /// arrays keep their own name, such as Int32[].
    /// </summary>
    private static string Describe(Type t) => t.IsGenericType ? $"{t.Name.Split('`')[0]}<{string.Join(",", t.GetGenericArguments().Select(a => a.Name))}>" : t.Name;

    /// <summary>The text of a single value.</summary>
    public static string Scalar(DataNode node, DataSpot spot) =>
        node.IsScalar ? node.Value : throw spot.Error(node, $"expected a single value, got {node.Describe()}");

    /// <summary>A finite number that fits a float.</summary>
    public static float Number(DataNode node, DataSpot spot)
    {
        var s = Scalar(node, spot);
        return DataValues.TryNumber(s, out var v) ? v : throw spot.Error(node, DataValues.NotANumber(s));
    }

    /// <summary>A whole number.</summary>
    public static long Integer(DataNode node, DataSpot spot)
    {
        var s = Scalar(node, spot);
        return DataValues.TryInteger(s, out var v) ? v : throw spot.Error(node, $"expected a whole number, got '{DataValues.Shown(s)}'");
    }

    /// <summary>true or false (also yes or no).</summary>
    public static bool Bool(DataNode node, DataSpot spot)
    {
        var s = Scalar(node, spot);
        return DataValues.TryBool(s, out var b) ? b : throw spot.Error(node, $"expected true or false, got '{DataValues.Shown(s)}'");
    }

    /// <summary>A list of min to max numbers.</summary>
    public static float[] Numbers(DataNode node, int min, int max, DataSpot spot)
    {
        // The count is checked before any number is parsed, so callers can index up to min without
        // a further check.
        if (!node.IsSequence || node.Items.Count < min || node.Items.Count > max)
            throw spot.Error(node, min == max ? $"expected a list of {min} numbers" : $"expected a list of {min} to {max} numbers");
        var result = new float[node.Items.Count];
        for (var i = 0; i < result.Length; i++)
            result[i] = Number(node.Items[i], spot);
        return result;
    }

    /// <summary>Degrees about z, or a quaternion [x, y, z, w].</summary>
    public static Quaternion Rotation(DataNode node, DataSpot spot)
    {
        if (node.IsScalar)
            return Transform.FromZDegrees(Number(node, spot));
        var v = Numbers(node, 4, 4, spot);
        var q = new Quaternion(v[0], v[1], v[2], v[3]);
        // A quaternion of almost zero length has no direction and normalising it would divide by
        // zero, so it becomes no rotation. Others are scaled to unit length: [0, 0, 0, 2] becomes
        // [0, 0, 0, 1].
        return q.LengthSquared() < 1e-12f ? Quaternion.Identity : Quaternion.Normalize(q);
    }

    /// <summary>"#RRGGBB", "#RRGGBBAA" or [r, g, b] / [r, g, b, a] from 0 to 1.</summary>
    public static Color ReadColor(DataNode node, DataSpot spot)
    {
        if (node.IsScalar)
            return Color.TryParseHex(node.Value, out var c) ? c : throw spot.Error(node, $"expected a colour \"#RRGGBB\" or \"#RRGGBBAA\", got '{DataValues.Shown(node.Value)}'");
        // With three numbers alpha defaults to 1, so [1, 0.5, 0] is fully opaque.
        var v = Numbers(node, 3, 4, spot);
        return new Color(v[0], v[1], v[2], v.Length > 3 ? v[3] : 1f);
    }
}
