namespace Skyhook.Engine.Core;

/// <summary>
/// A named node of a scene: a transform, a tag, an active flag and components. Objects made with
/// <c>new</c> are detached (templates, or objects being built); <see cref="Create"/> makes one in
/// the running scene.
/// </summary>
public sealed partial class SceneObject : EngineObject
{
    public const string Untagged = "Untagged";

    private bool activeSelf = true;
    private bool activeInHierarchy = true;
    internal bool pendingDestroy;

    public SceneObject(string name = "Object", Transform? transform = null)
    {
        Name = name;
        Transform = transform ?? new Transform();
        Transform.SceneObject = this;
        components.Add(Transform);
    }

    public string Name { get; set; }

    public string Tag { get; set; } = Untagged;

    public Transform Transform { get; }

    /// <summary>The scene the object lives in; null for templates and detached objects.</summary>
    public Scene? Scene { get; internal set; }

    internal Runtime? Runtime => Scene?.Runtime;

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => activeInHierarchy;

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <summary>
    /// Activates or deactivates the object. Components of objects that become active in the
    /// hierarchy are woken and enabled; those that become inactive are disabled and their routines stop.
    /// </summary>
    public void SetActive(bool active)
    {
        if (activeSelf == active) return;
        activeSelf = active;
        RefreshActiveInHierarchy();
    }

    internal void OnParentChanged(Transform? oldParent)
    {
        var newParent = Transform.Parent;
        var targetScene = newParent is null ? Scene : newParent.SceneObject.Scene;
        if (oldParent is null) Scene?.RemoveRootSilently(this);
        if (newParent is null) targetScene?.AddRootSilently(this);
        if (!ReferenceEquals(targetScene, Scene))
        {
            // Joining a running scene from a template or a detached build: wake the subtree up.
            SetSceneRecursive(targetScene);
            RecomputeActiveSilently();
            if (targetScene is not null && !targetScene.IsBuilding) targetScene.Runtime.Lifecycle.ActivateSubtree(this);
            return;
        }
        RefreshActiveInHierarchy();
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        foreach (var child in Transform.Children) child.SceneObject.SetSceneRecursive(scene);
    }

    private void RefreshActiveInHierarchy()
    {
        var parentActive = Transform.Parent?.SceneObject.activeInHierarchy ?? true;
        var now = activeSelf && parentActive;
        if (now == activeInHierarchy) return;
        activeInHierarchy = now;
        var runtime = Runtime;
        if (runtime is not null)
        {
            if (now) runtime.Lifecycle.OnObjectActivated(this);
            else runtime.Lifecycle.OnObjectDeactivated(this);
        }
        foreach (var child in Transform.ChildList) child.SceneObject.RefreshActiveInHierarchy();
    }

    /// <summary>Creates an empty object at the root of the running scene.</summary>
    public static SceneObject Create(string name)
    {
        var obj = new SceneObject(name);
        Runtime.Current.Scene.AddRoot(obj);
        return obj;
    }

    /// <summary>Makes a deep copy of <paramref name="template"/> in the running scene; its components start up inside this call.</summary>
    public static SceneObject Instantiate(SceneObject template, Transform? parent = null) =>
        Runtime.Current.Instantiate(template, parent);

    public static T Instantiate<T>(T template, Transform? parent = null) where T : Component =>
        Runtime.Current.Instantiate(template, parent);

    /// <summary>Marks an object or component for removal at the end of the frame (or after <paramref name="delaySeconds"/> of game time).</summary>
    public static void Destroy(EngineObject? target, float delaySeconds = 0f)
    {
        if (!target.IsAlive()) return;
        var runtime = Runtime.CurrentOrNull;
        if (runtime is null) return;
        runtime.Lifecycle.ScheduleDestroy(target!, delaySeconds);
    }

    /// <summary>Every component of type <typeparamref name="T"/> on active objects of the running scene, in hierarchy order.</summary>
    public static List<T> FindObjectsOfType<T>() where T : class
    {
        var results = new List<T>();
        Runtime.Current.Scene.FindAll(results, includeInactive: false);
        return results;
    }

    public static T? FindObjectOfType<T>() where T : class => Runtime.Current.Scene.FindFirst<T>(includeInactive: false);

    internal void SetActiveSilently(bool active)
    {
        activeSelf = active;
        activeInHierarchy = active && (Transform.Parent?.SceneObject.activeInHierarchy ?? true);
    }

    internal void RecomputeActiveSilently()
    {
        activeInHierarchy = activeSelf && (Transform.Parent?.SceneObject.activeInHierarchy ?? true);
        foreach (var child in Transform.Children) child.SceneObject.RecomputeActiveSilently();
    }

    public override string ToString() => Name;
}
