using Engine;

namespace Game;

/// <summary>The rule of the components that live for the whole run: the first one stays, later copies go.</summary>
internal static class PersistentSingleton
{
    /// <summary>
    /// True when <paramref name="created"/> is the first of its kind (<paramref name="instance"/> is still
    /// empty): its object is then kept across scene loads, and the caller stores it as the instance. A later
    /// copy destroys its own object and gets false.
    /// </summary>
    public static bool IsFirst(Component created, Component? instance)
    {
        if (instance is not null)
        {
            created.Destroy(created.SceneObject);
            return false;
        }
        created.Runtime.DontDestroyOnLoad(created.SceneObject);
        return true;
    }
}
