namespace Skyhook.Engine.Core;

/// <summary>The loaded scene: its root objects, in order, and searches over them.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = new();

    internal Scene(Runtime runtime, string name, int buildIndex)
    {
        Runtime = runtime;
        Name = name;
        BuildIndex = buildIndex;
    }

    public Runtime Runtime { get; }
    public string Name { get; }
    public int BuildIndex { get; }
    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>True while a scene source is building it: no component wakes up until the build is complete.</summary>
    public bool IsBuilding { get; internal set; }

    /// <summary>Adds a detached object (and its subtree) at the root; outside a build it wakes up at once.</summary>
    public void AddRoot(SceneObject obj)
    {
        if (obj.Scene is not null) throw new InvalidOperationException($"'{obj.Name}' already belongs to a scene.");
        if (obj.Transform.Parent is not null) throw new InvalidOperationException($"'{obj.Name}' has a parent; add its root instead.");
        obj.SetSceneRecursive(this);
        roots.Add(obj);
        obj.RecomputeActiveSilently();
        if (!IsBuilding) Runtime.Lifecycle.ActivateSubtree(obj);
    }

    internal void AddRootSilently(SceneObject obj)
    {
        if (!roots.Contains(obj)) roots.Add(obj);
    }

    internal void RemoveRootSilently(SceneObject obj) => roots.Remove(obj);

    internal int RootIndexOf(SceneObject obj) => roots.IndexOf(obj);

    public void FindAll<T>(List<T> results, bool includeInactive) where T : class
    {
        for (var i = 0; i < roots.Count; i++)
            roots[i].GetComponentsInChildren(results, includeInactive);
    }

    public T? FindFirst<T>(bool includeInactive) where T : class
    {
        for (var i = 0; i < roots.Count; i++)
        {
            var found = roots[i].GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Finds an object by a slash-separated path of names from a root ("Canvas/Win/Next").</summary>
    public SceneObject? Find(string path)
    {
        var parts = path.Split('/');
        foreach (var root in roots)
        {
            if (root.Name != parts[0]) continue;
            var t = root.Transform;
            for (var i = 1; i < parts.Length && t is not null; i++) t = t.Find(parts[i]);
            if (t is not null) return t.SceneObject;
        }
        return null;
    }

    /// <summary>Visits every object depth first (inactive ones too).</summary>
    public void Visit(Action<SceneObject> visitor)
    {
        for (var i = 0; i < roots.Count; i++) Visit(roots[i], visitor);
    }

    private static void Visit(SceneObject obj, Action<SceneObject> visitor)
    {
        visitor(obj);
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++) Visit(children[i].SceneObject, visitor);
    }
}
