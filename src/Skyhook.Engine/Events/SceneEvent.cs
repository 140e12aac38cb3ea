using Skyhook.Engine.Services;

namespace Skyhook.Engine.Events;

/// <summary>
/// An event whose listeners are stored with the scene. Listeners are bound to typed delegates on
/// first use, so raising the event allocates nothing; a listener that cannot be bound (missing
/// object, component or method) is reported once and skipped, the others still run.
/// </summary>
[Serializable]
public class SceneEvent
{
    public List<EventListener> listeners = new();

    /// <summary>Listeners added from code (not stored with the scene).</summary>
    [NonSerialized] private Action? runtimeListeners;

    public void AddListener(Action action) => runtimeListeners += action;
    public void RemoveListener(Action action) => runtimeListeners -= action;

    /// <summary>
    /// Resolves the stored listeners now rather than on the first raise, so an event raised in the
    /// middle of play (a press in flight) does no reflection then. Listeners that cannot be bound
    /// yet are left for the raise to try and report, exactly as if this had not been called.
    /// </summary>
    public void BindListeners()
    {
        for (var i = 0; i < listeners.Count; i++) ListenerBinder.Bind(listeners[i], ArgumentType, quiet: true);
    }

    /// <summary>The type a listener's method may take, or null for an event without an argument.</summary>
    private protected virtual Type? ArgumentType => null;

    public void Invoke()
    {
        for (var i = 0; i < listeners.Count; i++)
        {
            var listener = listeners[i];
            if (ListenerBinder.Bind(listener, null) is not Action bound) continue;
            try { bound(); }
            catch (Exception ex) { Log.Exception(ex, $"Event listener {listener}"); }
        }
        runtimeListeners?.Invoke();
    }
}

/// <summary>An event with one argument; constant listeners get their stored value instead.</summary>
[Serializable]
public class SceneEvent<T> : SceneEvent
{
    [NonSerialized] private Action<T>? runtimeListeners;

    public void AddListener(Action<T> action) => runtimeListeners += action;
    public void RemoveListener(Action<T> action) => runtimeListeners -= action;

    private protected override Type? ArgumentType => typeof(T);

    public void Invoke(T argument)
    {
        for (var i = 0; i < listeners.Count; i++)
        {
            var listener = listeners[i];
            if (ListenerBinder.Bind(listener, typeof(T)) is not { } bound) continue;
            try
            {
                if (bound is Action<T> withArgument) withArgument(argument);
                else ((Action)bound)();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"Event listener {listener}");
            }
        }
        runtimeListeners?.Invoke(argument);
    }
}
