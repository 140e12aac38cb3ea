namespace Skyhook.Engine.Core;

public sealed partial class SceneObject
{
    /// <summary>
    /// The constructor puts the transform at index 0. Runtime.Instantiate finds a copied component
    /// by its index here, so a clone must keep the same order.
    /// </summary>
    private readonly List<Component> components = new();

    public IReadOnlyList<Component> Components => components;

    /// <summary>
    /// How many of its components handle contacts begun: the physics stage offers a contact to
    /// the components of an object only when some do, and under a crowd most objects have none.
    /// </summary>
    internal int CollisionHandlers { get; private set; }

    private void Attached(Component component)
    {
        components.Add(component);
        if (component.HandlesCollisionEvents) CollisionHandlers++;
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    /// <summary>
    /// Adds a component (and the components it declares it requires). On an object that is active
    /// in a running scene the component wakes up inside this call.
    /// </summary>
    public Component AddComponent(Type type)
    {
        // The required ones go through the full add themselves: attached silently, a required
        // collider on a live object would never wake up and so never join the physics world.
        foreach (RequiresAttribute requires in type.GetCustomAttributes(typeof(RequiresAttribute), true))
            if (GetComponent(requires.Component) is null) AddComponent(requires.Component);
        var component = AttachWithoutLifecycle(type);
        // Runtime is null on a detached object, so nothing wakes here; joining a scene activates
        // the subtree later.
        Runtime?.Lifecycle.OnComponentAdded(component);
        return component;
    }

    internal Component AttachWithoutLifecycle(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"'{type.Name}' is not a concrete component type.", nameof(type));
        if (typeof(Transform).IsAssignableFrom(type))
            throw new ArgumentException("An object has exactly one transform, made with the object.", nameof(type));
        foreach (RequiresAttribute requires in type.GetCustomAttributes(typeof(RequiresAttribute), true))
            if (GetComponent(requires.Component) is null) AttachWithoutLifecycle(requires.Component);
        var component = (Component)Activator.CreateInstance(type)!;
        component.SceneObject = this;
        Attached(component);
        return component;
    }

    internal void AttachExisting(Component component)
    {
        component.SceneObject = this;
        Attached(component);
    }

    internal void DetachComponent(Component component)
    {
        if (components.Remove(component) && component.HandlesCollisionEvents) CollisionHandlers--;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c)) return c;
        return null;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T match) return match;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // The null-forgiving operator only silences the compiler: component is null when this
        // returns false.
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>
    /// Appends without clearing, which lets the subtree search gather into one list; a caller
    /// reusing a list must clear it.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
            if (c is T match) results.Add(match);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An object inactive in the hierarchy has no active descendants, so the whole branch can
        // be skipped.
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.ChildList)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Components of this object and its descendants, depth first; inactive objects are skipped unless asked for.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        GetComponents(results);
        foreach (var child in Transform.ChildList)
            child.SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        GetComponentsInChildren(results, includeInactive);
        return results;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at the object itself and ignores active flags, unlike the default downward
        // search.
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }
}
