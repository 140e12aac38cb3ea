/*
 * Provides a component that test content can fill, with fields ranging from scalars and vectors to
 * nested data, lists, object references and events. PlacedTemplateTests writes count, speed and
 * target in JSON and reads them back from the loaded copies.
 */
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Events;
using Skyhook.Engine.Maths;
using Skyhook.Engine.Rendering;

namespace Skyhook.Engine.Tests.Content;

public enum Phase { Idle, Flying, Landed }

[Serializable]
public sealed class Stage
{
    public string title = "";
    public float height = 1f;
    public Phase phase;
}

[Serializable]
public sealed class Tuning
{
    public float gain = 0.5f;
    public List<Stage> stages = new();
    public SceneObject? marker;
}

/// <summary>
/// Closes the generic event over int, so that onScore has a named, non-generic type.
/// </summary>
public sealed class ScoreEvent : SceneEvent<int> { }

/// <summary>A component with a field of every kind content can set.</summary>
public sealed class Gauge : Component
{
    public int count;
    public float speed;
    public double precise;
    public bool on;
    public string? label = "default";
    public Phase phase;
    public Vector2 size;
    public Vector3 offset;
    public Vector4 weightsXyzw;
    public Quaternion tilt = Quaternion.Identity;
    public Color tint;
    public Color glow;
    public List<int> steps = new();
    public float[] weights = Array.Empty<float>();
    public Tuning tuning = new();
    public List<Stage> extraStages = new();
    public Material? material;
    public SceneObject? target;
    public Transform? anchor;
    public Switch? sw;
    public List<SceneObject> group = new();
    public SceneObject? prefab;
    public Gauge? prefabGauge;
    public SceneEvent onFire = new();
    public ScoreEvent onScore = new();
    public Dictionary<string, int>? lookup;

    /// <summary>
    /// Nothing in this class writes it, so a reading of -1 through Hidden means that it was left
    /// alone.
    /// </summary>
    [Serialized] private int hidden = -1;
    [NonSerialized] public int notInContent;
    [RuntimeOnly] public int runtimeOnly;

    public int Hidden => hidden;
}
