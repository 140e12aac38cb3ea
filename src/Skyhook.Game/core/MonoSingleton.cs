using Skyhook.Engine.Core;

/// <summary>
/// Base of the managers a scene holds once. <see cref="Instance"/> finds the live component on
/// first use (and again after the stored one has been destroyed); it never creates one. The stored
/// one is only a shortcut: one that belongs to another runtime than the current one counts as
/// absent, so runtimes side by side each find their own.
/// </summary>
public abstract class MonoSingleton<T> : Component where T : MonoSingleton<T>
{
    private static T? instance;

    [NonSerialized] private bool initialized;

    public static T Instance => Find() ?? throw new NullReferenceException($"The scene holds no active {typeof(T).Name}.");

    /// <summary>
    /// The same search as <see cref="Instance"/>, for code that also runs on scenes without this
    /// manager (watchers, tools): null instead of the error when the scene holds none.
    /// </summary>
    public static T? Find()
    {
        var scene = Runtime.Current.Scene;
        var stored = instance;
        if (stored.IsAlive() && ReferenceEquals(stored.SceneObject.Scene, scene)) return stored;
        stored = scene.FindFirst<T>(includeInactive: false);
        if (stored is null) return null;
        instance = stored;
        if (!stored.initialized)
        {
            stored.initialized = true;
            stored.Initialize();
        }
        return stored;
    }

    /// <summary>Runs once per component, on the first <see cref="Instance"/> use that finds it.</summary>
    public virtual void Initialize() { }
}
