using System.Globalization;
using System.Numerics;
using YamlDotNet.RepresentationModel;

namespace Engine.Data;

/// <summary>Turns YAML values into checked plans for fields of a given type, with errors that name file, object and field.</summary>
internal sealed class ValueReader(Runtime runtime, string file, bool inTemplate)
{
    public ValuePlan Read(YamlNode node, Type type, string objectPath, string field, int depth)
    {
        var line = (int)node.Start.Line;
        SceneDataException Error(string problem) => new(file, objectPath, field, problem, line);

        var underlying = Nullable.GetUnderlyingType(type);
        if (IsNull(node))
        {
            if (type.IsValueType && underlying is null)
                throw Error($"null is not a value of type {type.Name}");
            return new ConstantPlan(null);
        }
        if (underlying is not null)
            type = underlying;

        if (type == typeof(string))
            return new ConstantPlan(Scalar(node, Error));
        if (type == typeof(bool))
        {
            var s = Scalar(node, Error);
            return s switch
            {
                "true" or "True" or "yes" => new ConstantPlan(true),
                "false" or "False" or "no" => new ConstantPlan(false),
                _ => throw Error($"expected true or false, got '{s}'"),
            };
        }
        if (type.IsEnum)
        {
            var s = Scalar(node, Error);
            if (Enum.TryParse(type, s, ignoreCase: true, out var e) && (Enum.IsDefined(type, e!) || int.TryParse(s, out _)))
                return new ConstantPlan(e);
            throw Error($"'{s}' is not one of {string.Join(", ", Enum.GetNames(type))}");
        }
        if (type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(byte) || type == typeof(uint))
        {
            var s = Scalar(node, Error);
            if (!long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v))
                throw Error($"expected a whole number, got '{s}'");
            try
            {
                return new ConstantPlan(Convert.ChangeType(v, type, CultureInfo.InvariantCulture));
            }
            catch (OverflowException)
            {
                throw Error($"{v} is out of range for {type.Name}");
            }
        }
        if (type == typeof(float))
            return new ConstantPlan(Number(node, Error));
        if (type == typeof(double))
            return new ConstantPlan((double)Number(node, Error));
        if (type == typeof(Vector2))
        {
            var v = Numbers(node, 2, 2, Error);
            return new ConstantPlan(new Vector2(v[0], v[1]));
        }
        if (type == typeof(Vector3))
        {
            var v = Numbers(node, 2, 3, Error);
            return new ConstantPlan(new Vector3(v[0], v[1], v.Length > 2 ? v[2] : 0f));
        }
        if (type == typeof(Quaternion))
            return new ConstantPlan(ReadRotation(node, Error));
        if (type == typeof(Color))
            return new ConstantPlan(ReadColor(node, Error));
        if (type == typeof(SceneObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type))
        {
            var s = Scalar(node, Error);
            if (!s.StartsWith('@'))
                throw Error($"expected a reference starting with '@', got '{s}'");
            return ReferencePlan.Parse(s, type, inTemplate, depth, file, objectPath, field, line);
        }
        if (runtime.Assets.CanLoad(type))
        {
            var s = Scalar(node, Error);
            try
            {
                return new ConstantPlan(runtime.Assets.Load(type, s));
            }
            catch (SceneDataException e)
            {
                throw Error($"{type.Name} '{s}' could not be loaded: {e.Message}");
            }
        }
        if (type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)))
        {
            if (node is not YamlSequenceNode seq)
                throw Error($"expected a list for {Describe(type)}");
            var itemType = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
            var items = new List<ValuePlan>();
            var index = 0;
            foreach (var item in seq.Children)
                items.Add(Read(item, itemType, objectPath, $"{field}[{index++}]", depth));
            return new ListPlan(type, itemType, items);
        }
        if ((type.IsClass && type.GetConstructor(Type.EmptyTypes) is not null && !typeof(Component).IsAssignableFrom(type)) || (type.IsValueType && !type.IsPrimitive))
        {
            if (node is not YamlMappingNode map)
                throw Error($"expected a mapping of fields for {type.Name}");
            var members = SceneDataMembers.Of(type);
            var fields = new List<FieldAssignment>();
            foreach (var (keyNode, valueNode) in map.Children)
            {
                var key = ((YamlScalarNode)keyNode).Value ?? "";
                if (!members.TryGetValue(key, out var member))
                    throw new SceneDataException(file, objectPath, $"{field}.{key}", $"{type.Name} has no field '{key}'", (int)keyNode.Start.Line);
                fields.Add(new FieldAssignment(member, Read(valueNode, SceneDataMembers.TypeOf(member), objectPath, $"{field}.{key}", depth)));
            }
            return new RecordPlan(type, fields);
        }
        throw Error($"fields of type {Describe(type)} cannot be set from scene data");
    }

    private static string Describe(Type t) => t.IsGenericType ? $"{t.Name.Split('`')[0]}<{string.Join(",", t.GetGenericArguments().Select(a => a.Name))}>" : t.Name;

    public static bool IsNull(YamlNode node) =>
        node is YamlScalarNode s && s.Style == YamlDotNet.Core.ScalarStyle.Plain && (s.Value is null or "~" or "null" or "" );

    private static string Scalar(YamlNode node, Func<string, SceneDataException> error) =>
        node is YamlScalarNode s ? s.Value ?? "" : throw error("expected a single value");

    public static float Number(YamlNode node, Func<string, SceneDataException> error)
    {
        var s = Scalar(node, error);
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || float.IsNaN(v))
            throw error($"expected a number, got '{s}'");
        return v;
    }

    public static float[] Numbers(YamlNode node, int min, int max, Func<string, SceneDataException> error)
    {
        if (node is not YamlSequenceNode seq || seq.Children.Count < min || seq.Children.Count > max)
            throw error(min == max ? $"expected a list of {min} numbers" : $"expected a list of {min} to {max} numbers");
        var result = new float[seq.Children.Count];
        for (var i = 0; i < result.Length; i++)
            result[i] = Number(seq.Children[i], error);
        return result;
    }

    public static Quaternion ReadRotation(YamlNode node, Func<string, SceneDataException> error)
    {
        if (node is YamlScalarNode)
            return Transform.FromZDegrees(Number(node, error));
        var v = Numbers(node, 4, 4, error);
        var q = new Quaternion(v[0], v[1], v[2], v[3]);
        return q.LengthSquared() < 1e-12f ? Quaternion.Identity : Quaternion.Normalize(q);
    }

    public static Color ReadColor(YamlNode node, Func<string, SceneDataException> error)
    {
        if (node is YamlScalarNode s)
            return Color.TryParseHex(s.Value ?? "", out var c) ? c : throw error($"expected a colour \"#RRGGBB\" or \"#RRGGBBAA\", got '{s.Value}'");
        var v = Numbers(node, 3, 4, error);
        return new Color(v[0], v[1], v[2], v.Length > 3 ? v[3] : 1f);
    }
}
