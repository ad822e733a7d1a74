using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Data;

/// <summary>
/// The members of a type that scene data may set: public instance fields unless marked
/// [NotSceneData], private fields marked [SceneData], and settable properties marked [SceneData].
/// </summary>
internal static class SceneDataMembers
{
    // Read for every field of every scene, from more than one thread in tests: lock-free once filled.
    private static readonly ConcurrentDictionary<Type, IReadOnlyDictionary<string, SceneDataMember>> Cache = new();
    private static readonly ConcurrentDictionary<Type, SceneDataMember[]> RequiredCache = new();

    /// <summary>The scene-data members of a type by name, found once per type.</summary>
    public static IReadOnlyDictionary<string, SceneDataMember> Of(Type type) => Cache.GetOrAdd(type, Find);

    /// <summary>The members of a type marked [Required], in declaration order; empty for most types.</summary>
    public static SceneDataMember[] RequiredOf(Type type) =>
        RequiredCache.GetOrAdd(type, static t => Of(t).Values.Where(m => m.Required).ToArray());

    private static IReadOnlyDictionary<string, SceneDataMember> Find(Type type)
    {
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
        return map;
    }
}
