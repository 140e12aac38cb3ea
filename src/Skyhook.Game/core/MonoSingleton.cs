using Skyhook.Engine;

/// <summary>
/// Base of the managers a scene holds once. <see cref="Instance"/> finds the live component on
/// first use (and again after the stored one has been destroyed); it never creates one.
/// </summary>
public abstract class MonoSingleton<T> : Component where T : MonoSingleton<T>
{
    private static T instance;

    [NonSerialized] private bool initialized;

    public static T Instance
    {
        get
        {
            if (instance.IsAlive()) return instance;
            instance = Runtime.Current.Scene.FindFirst<T>(includeInactive: false)
                ?? throw new NullReferenceException($"The scene holds no active {typeof(T).Name}.");
            if (!instance.initialized)
            {
                instance.initialized = true;
                instance.Initialize();
            }
            return instance;
        }
    }

    /// <summary>Runs once per component, on the first <see cref="Instance"/> use that finds it.</summary>
    public virtual void Initialize() { }
}
