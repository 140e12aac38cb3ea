/*
 * Turns each lifecycle hook into a journal entry made of the label, a dot and the hook's name,
 * such as "A.Awake".
 */
using Skyhook.Engine.Core;

namespace Skyhook.Engine.Tests.Core;

/// <summary>Records every hook the engine calls, with the frame it came in, into a shared journal.</summary>
public sealed class Probe : Component
{
    private static readonly FlowLocal<List<string>> JournalLocal = new();
    /// <summary>
    /// Probes on different objects write to the same list in call order, which lets a test compare
    /// hooks across objects.
    /// </summary>
    public static List<string> Journal => JournalLocal.Value;

    /// <summary>
    /// Read when a hook fires, so a later change does not alter entries already written.
    /// </summary>
    public string label = "";
    public Probe? other;
    public List<Probe> others = new();
    public SceneObject? target;

    private void Note(string hook) => Journal.Add($"{label}.{hook}");

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void Update() => Note("Update");
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
}
