/*
 * Records the order in which start-up hooks run across components, and whether a linked peer was
 * already awake when Start ran.
 */
using Skyhook.Engine.Core;

namespace Skyhook.Engine.Tests.Content;

/// <summary>Journals its start-up hooks (the first update only) and counts updates.</summary>
public sealed class StartupRecorder : Component
{
    private static readonly FlowLocal<List<string>> JournalLocal = new();
    public static List<string> Journal => JournalLocal.Value;

    public string label = "";
    public StartupRecorder? peer;

    [RuntimeOnly] public int updates;
    [RuntimeOnly] public bool peerAwakeAtStart;
    private bool awake;

    protected internal override void Awake() { awake = true; Journal.Add($"{label}.Awake"); }
    protected internal override void OnEnable() => Journal.Add($"{label}.OnEnable");

    protected internal override void Start()
    {
        Journal.Add($"{label}.Start");
        // A missing peer counts as awake, so false can only mean that a peer was set and its Awake
        // had not run.
        peerAwakeAtStart = peer is null || peer.awake;
    }

    protected internal override void Update()
    {
        // The old value is compared, so only the first update is journalled while the count goes
        // on.
        if (updates++ == 0) Journal.Add($"{label}.Update");
    }
}
