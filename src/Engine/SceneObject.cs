namespace Engine;

/// <summary>
/// An object of a scene: a name, a tag, a numbered layer, an active flag, a transform and components.
/// An inactive object hides its whole subtree: nothing below it runs or is drawn.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    // Kept equal to "this object and all its parents are active", so per-frame checks need no walk up the parents.
    private bool _activeInHierarchy = true;
    private int _layer;

    internal SceneObject(Runtime runtime, string name)
    {
        Runtime = runtime;
        Name = name;
        Transform = new Transform(this);
    }

    /// <summary>The runtime the object lives in.</summary>
    public Runtime Runtime { get; }

    /// <summary>The object's name; paths in scene data and <see cref="Engine.Transform.Find"/> use it.</summary>
    public string Name { get; set; }

    /// <summary>The tag, "Untagged" unless set; the game tests for "Player" and "Grappable".</summary>
    internal string Tag { get; set; } = "Untagged";

    /// <summary>The numbered layer (0 to 31) used by physics and queries.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (_layer == value)
                return;
            _layer = value;
            Transform.Watch?.Touch();
        }
    }

    // How many of the components override a zone or contact callback; physics reports contacts only for those.
    internal int ContactListeners { get; private set; }

    /// <summary>The object's placement.</summary>
    public Transform Transform { get; }

    /// <summary>The components in the order they were added.</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>The scene the object belongs to, or null once it is kept across scene loads.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>True when the object is kept across scene loads.</summary>
    public bool IsPersistent => Transform.Root.SceneObject.PersistentRoot;

    internal bool PersistentRoot { get; set; }

    /// <summary>True once the object has been destroyed or marked to be at the end of this frame.</summary>
    public bool IsDestroyed { get; internal set; }

    internal bool ActivationApplied { get; set; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when the object and all its parents are active.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>Activates or deactivates the object; deactivation stops the routines of its subtree.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active)
            return;
        _activeSelf = active;
        if (RefreshActiveInHierarchy())
            Runtime.ApplyActivation(this);
    }

    /// <summary>
    /// Brings the cached active state of this subtree (objects and components) up to date after this object's
    /// own flag or its parent changed; true when it changed. Runs no callbacks, so that every callback the
    /// change then causes sees the whole subtree in its new state.
    /// </summary>
    internal bool RefreshActiveInHierarchy()
    {
        var active = _activeSelf && Transform.Parent is not { SceneObject._activeInHierarchy: false };
        if (active == _activeInHierarchy)
            return false;
        SetActiveInHierarchy(active);
        return true;
    }

    private void SetActiveInHierarchy(bool active)
    {
        _activeInHierarchy = active;
        for (var i = 0; i < _components.Count; i++)
            _components[i].RefreshActiveAndEnabled();
        var transform = Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            // A child that is inactive itself stays inactive, and so does everything below it.
            var child = transform.GetChild(i).SceneObject;
            if (child._activeSelf)
                child.SetActiveInHierarchy(active);
        }
    }

    /// <summary>True when the object's tag equals the given one.</summary>
    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Adds a new component of a type; it is created at once if the object is active.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T(), TraitsOf<T>.Value);

    /// <summary>Adds a new component of a type given at run time.</summary>
    public Component AddComponent(Type type) => AddComponent((Component)(Activator.CreateInstance(type)
        ?? throw new InvalidOperationException("Cannot create " + type.Name)));

    internal Component AddComponent(Component component) => AddComponent(component, ComponentTraits.Of(component.GetType()));

    private Component AddComponent(Component component, ComponentTraits traits)
    {
        component.Attach(this, traits);
        _components.Add(component);
        if (component.Traits.Contacts)
            ChangeContactListeners(1);
        Runtime.Register(component);
        return component;
    }

    internal void RemoveComponentEntry(Component component)
    {
        if (_components.Remove(component) && component.Traits.Contacts)
            ChangeContactListeners(-1);
    }

    private void ChangeContactListeners(int delta)
    {
        var before = ContactListeners;
        ContactListeners += delta;
        if ((before == 0) != (ContactListeners == 0))
            Transform.Watch?.ListenersChanged();
    }

    /// <summary>The first component of a type on this object, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed)
                return t;
        return null;
    }

    /// <summary>The first component of a type given at run time, or null.</summary>
    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
                return c;
        return null;
    }

    /// <summary>Adds every component of a type on this object to a list.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed)
                results.Add(t);
    }

    /// <summary>The first component of a type on this object or a descendant (depth first), or null.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return null;
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        // By index: through the read-only list's interface a foreach would box its enumerator.
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>Adds every component of a type on this object and its descendants to a list.</summary>
    internal void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return;
        GetComponents(results);
        for (var i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>The first component of a type on this object or up its parents, or null.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c is not null)
                return c;
        }
        return null;
    }

    // A type's traits held by the type itself: what new T() makes is a T, so adding one needs no lookup.
    private static class TraitsOf<T> where T : Component
    {
        public static readonly ComponentTraits Value = ComponentTraits.Of(typeof(T));
    }

    /// <summary>The object's path from its root, for messages.</summary>
    public string Path => Transform.Parent is null ? Name : Transform.Parent.SceneObject.Path + "/" + Name;

    /// <summary>The object's name.</summary>
    public override string ToString() => Name;
}
