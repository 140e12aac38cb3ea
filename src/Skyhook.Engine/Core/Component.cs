using System.Collections;
using Skyhook.Engine.Core.Routines;

namespace Skyhook.Engine.Core;

/// <summary>
/// A piece of behaviour or data on a scene object. The engine calls the virtual hooks in the
/// frame order the project keeps: <see cref="Awake"/> when the component comes into existence in
/// an active hierarchy, then <see cref="OnEnable"/>; <see cref="Start"/> once before its first
/// <see cref="Update"/>; <see cref="LateUpdate"/> after routines; <see cref="OnDestroy"/> when removed.
/// </summary>
public abstract partial class Component : EngineObject
{
    private bool enabled = true;

    internal bool awoken;
    internal bool started;
    internal bool enableNotified;
    internal int updateSlot = -1;
    internal int lateUpdateSlot = -1;
    internal int startSlot = -1;
    internal bool drawsOverlay;

    public SceneObject SceneObject { get; internal set; } = null!;
    public Transform Transform => SceneObject.Transform;
    public string Name => SceneObject.Name;
    public string Tag => SceneObject.Tag;

    /// <summary>Whether the object carries exactly this tag (tags are case-sensitive).</summary>
    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    /// <summary>Whether the component takes part in frames. Toggling it sends enable/disable notifications.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            SceneObject?.Runtime?.Lifecycle.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled, and its object active in the hierarchy of a loaded scene.</summary>
    public bool IsActiveAndEnabled => enabled && SceneObject is not null && SceneObject.ActiveInHierarchy && SceneObject.Scene is not null;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren(results, includeInactive);

    /// <summary>
    /// Starts a per-frame routine under a name; its first step runs inside this call. Several
    /// routines may share a name; <see cref="StopRoutine(string)"/> stops them all.
    /// </summary>
    public Routine StartRoutine(string name, IEnumerator body) => OwnRuntime.Routines.Start(this, name, body);

    public Routine StartRoutine(IEnumerator body) => OwnRuntime.Routines.Start(this, null, body);

    /// <summary>Stops every routine of this component started under <paramref name="name"/>; none running is fine.</summary>
    public void StopRoutine(string name) => OwnRuntimeOrNull?.Routines.Stop(this, name);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => OwnRuntimeOrNull?.Routines.StopAll(this);

    public bool IsRoutineRunning(string name) => OwnRuntimeOrNull?.Routines.IsRunning(this, name) ?? false;

    // The runtime whose scene holds this component; one outside any scene (a template) works
    // with the current runtime. Code that runs while another runtime is current (drawing, a
    // second game stepped from this one) still reaches the right clock, routines and screen.
    internal Runtime? OwnRuntimeOrNull => SceneObject?.Runtime ?? Runtime.CurrentOrNull;
    internal Runtime OwnRuntime => SceneObject?.Runtime ?? Runtime.Current;

    public override string ToString() => SceneObject is null ? GetType().Name : $"{SceneObject.Name} ({GetType().Name})";
}
