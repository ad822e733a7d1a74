using System.Reflection;

namespace Engine.Data;

/// <summary>
/// The members of a type that scene data may set: public instance fields unless marked
/// [NotSceneData], private fields marked [SceneData], and settable properties marked [SceneData].
/// </summary>
public static class SceneDataMembers
{
    private static readonly Dictionary<Type, IReadOnlyDictionary<string, MemberInfo>> Cache = new();

    /// <summary>The scene-data members of a type by name, found once per type.</summary>
    public static IReadOnlyDictionary<string, MemberInfo> Of(Type type)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out var members))
                return members;
            var map = new Dictionary<string, MemberInfo>(StringComparer.Ordinal);
            for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsInitOnly || f.IsLiteral || f.Name.Contains('<'))
                        continue;
                    var included = f.IsPublic ? f.GetCustomAttribute<NotSceneDataAttribute>() is null : f.GetCustomAttribute<SceneDataAttribute>() is not null;
                    if (included)
                        map.TryAdd(f.Name, f);
                }
                foreach (var p in t.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (p.GetCustomAttribute<SceneDataAttribute>() is not null && p.CanWrite && p.GetIndexParameters().Length == 0)
                        map.TryAdd(p.Name, p);
            }
            Cache[type] = map;
            return map;
        }
    }

    /// <summary>The value type of a field or property.</summary>
    public static Type TypeOf(MemberInfo member) => member switch
    {
        FieldInfo f => f.FieldType,
        PropertyInfo p => p.PropertyType,
        _ => throw new ArgumentException("not a field or property", nameof(member)),
    };

    /// <summary>Sets a field or property.</summary>
    public static void Set(MemberInfo member, object target, object? value)
    {
        if (member is FieldInfo f)
            f.SetValue(target, value);
        else
            ((PropertyInfo)member).SetValue(target, value);
    }

    /// <summary>Reads a field or property.</summary>
    public static object? Get(MemberInfo member, object target) =>
        member is FieldInfo f ? f.GetValue(target) : ((PropertyInfo)member).GetValue(target);
}
