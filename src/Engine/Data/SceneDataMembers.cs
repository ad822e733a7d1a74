using System.Reflection;

namespace Engine.Data;

/// <summary>
/// The members of a type that scene data may set: public instance fields unless marked
/// [NotSceneData], private fields marked [SceneData], and settable properties marked [SceneData].
/// </summary>
internal static class SceneDataMembers
{
    private static readonly Dictionary<Type, IReadOnlyDictionary<string, SceneDataMember>> Cache = new();
    private static readonly Dictionary<Type, SceneDataMember[]> RequiredCache = new();

    /// <summary>The scene-data members of a type by name, found once per type.</summary>
    public static IReadOnlyDictionary<string, SceneDataMember> Of(Type type)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out var members))
                return members;
            var map = new Dictionary<string, SceneDataMember>(StringComparer.Ordinal);
            for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsInitOnly || f.IsLiteral || f.Name.Contains('<'))
                        continue;
                    var included = f.IsPublic ? f.GetCustomAttribute<NotSceneDataAttribute>() is null : f.GetCustomAttribute<SceneDataAttribute>() is not null;
                    if (included)
                        map.TryAdd(f.Name, new SceneDataMember(f));
                }
                foreach (var p in t.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (p.GetCustomAttribute<SceneDataAttribute>() is not null && p.CanWrite && p.GetIndexParameters().Length == 0)
                        map.TryAdd(p.Name, new SceneDataMember(p));
            }
            Cache[type] = map;
            return map;
        }
    }

    /// <summary>The members of a type marked [Required], in declaration order; empty for most types.</summary>
    public static SceneDataMember[] RequiredOf(Type type)
    {
        lock (RequiredCache)
        {
            if (RequiredCache.TryGetValue(type, out var required))
                return required;
            required = Of(type).Values.Where(m => m.Required).ToArray();
            RequiredCache[type] = required;
            return required;
        }
    }
}
