using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Maths;
using Skyhook.Engine.Services;

namespace Skyhook.Engine.Animation;

/// <summary>
/// Plays named states, each an <see cref="AnimationClip"/>, on the objects below it. It samples
/// after the frame's routines (in its late update), so what a clip animates wins over what
/// scripts wrote earlier in the frame; a disabled animator samples nothing and leaves every
/// pose as it is. Unknown states and clip paths that do not exist are reported, not fatal.
/// </summary>
public sealed class Animator : Component
{
    public List<AnimatorState> states = new();
    /// <summary>Played when the animator starts, unless something asked for a state before.</summary>
    public string defaultState = "";
    public float speed = 1f;

    [NonSerialized] private AnimatorState? current;
    [NonSerialized] private Binding[]? bindings;
    [NonSerialized] private float time;
    [NonSerialized] private readonly HashSet<string> reportedStates = new(StringComparer.Ordinal);
    [NonSerialized] private readonly Dictionary<AnimatorState, Binding[]> bound = new(ReferenceEqualityComparer.Instance);

    /// <summary>Name of the state playing (or last played); null before any.</summary>
    public string? CurrentState => current?.name;

    /// <summary>Seconds into the current state's clip.</summary>
    public float StateTime => time;

    /// <summary>True while <paramref name="state"/> is the current state and its clip has not run out (a looping clip never does).</summary>
    public bool IsPlaying(string state)
    {
        if (current is null || !string.Equals(current.name, state, StringComparison.Ordinal)) return false;
        var clip = current.clip;
        return clip is not null && (clip.loop || time < clip.Duration);
    }

    /// <summary>
    /// Switches to <paramref name="state"/> from its start; asking for the state already playing
    /// lets it go on. An unknown state is reported once and changes nothing.
    /// </summary>
    public void Play(string state)
    {
        var next = Find(state);
        if (next is null)
        {
            if (reportedStates.Add(state ?? ""))
                Log.Warning($"Animator on '{SceneObject.Name}' has no state '{state}'; it keeps playing {(current is null ? "nothing" : $"'{current.name}'")}.");
            return;
        }
        if (ReferenceEquals(next, current) && IsPlaying(state!)) return;
        current = next;
        time = 0f;
        bindings = Bind(next);
    }

    public bool HasState(string state) => Find(state) is not null;

    protected internal override void Start()
    {
        if (current is null && !string.IsNullOrEmpty(defaultState)) Play(defaultState);
    }

    protected internal override void LateUpdate()
    {
        if (current?.clip is not { } clip || bindings is null) return;
        Sample(clip, time);
        var duration = clip.Duration;
        time += OwnRuntime.Clock.DeltaTime * speed * current.speed;
        if (clip.loop && duration > 0f && time >= duration) time %= duration;
    }

    /// <summary>Poses the objects as the current state has them now, at once.</summary>
    public void SampleNow()
    {
        if (current?.clip is { } clip && bindings is not null) Sample(clip, time);
    }

    private AnimatorState? Find(string? state)
    {
        if (state is null) return null;
        foreach (var s in states)
            if (string.Equals(s.name, state, StringComparison.Ordinal)) return s;
        return null;
    }

    private void Sample(AnimationClip clip, float t)
    {
        var duration = clip.Duration;
        if (!clip.loop && t > duration) t = duration;
        foreach (var b in bindings!)
        {
            if (b.Target.IsDestroyed) continue;
            var transform = b.Target.Transform;
            switch (b.Curve.property)
            {
                case AnimatedProperty.LocalPosition:
                    transform.LocalPosition = AsVector3(AnimationClip.Sample(b.Curve, t, new Vector4(transform.LocalPosition, 0), false));
                    break;
                case AnimatedProperty.LocalRotation:
                    transform.LocalRotation = Rotation.Euler(AsVector3(AnimationClip.Sample(b.Curve, t, Vector4.Zero, false)));
                    break;
                case AnimatedProperty.LocalScale:
                    transform.LocalScale = AsVector3(AnimationClip.Sample(b.Curve, t, new Vector4(transform.LocalScale, 0), false));
                    break;
                case AnimatedProperty.Active:
                    b.Target.SetActive(AnimationClip.Sample(b.Curve, t, Vector4.One, true).X >= 0.5f);
                    break;
                case AnimatedProperty.Color when b.ColorTarget is { } target:
                    var c = b.ColorAccess!.Get(target);
                    var v = AnimationClip.Sample(b.Curve, t, new Vector4(c.R, c.G, c.B, c.A), false);
                    b.ColorAccess.Set(target, new Color(v.X, v.Y, v.Z, v.W));
                    break;
            }
        }
    }

    private static Vector3 AsVector3(Vector4 v) => new(v.X, v.Y, v.Z);

    private sealed record Binding(AnimationCurve Curve, SceneObject Target, Component? ColorTarget, ColorAccess.Accessor? ColorAccess);

    // A loop, not LINQ: the array's enumerator would be allocated on every switch of state.
    private static bool AllAlive(Binding[] bindings)
    {
        foreach (var b in bindings)
            if (b.Target.IsDestroyed) return false;
        return true;
    }

    private Binding[] Bind(AnimatorState state)
    {
        if (bound.TryGetValue(state, out var cached) && AllAlive(cached)) return cached;
        var list = new List<Binding>();
        if (state.clip is null)
            Log.Warning($"Animator on '{SceneObject.Name}': state '{state.name}' has no clip.");
        else
        {
            foreach (var curve in state.clip.curves)
            {
                var target = Resolve(curve.path);
                if (target is null)
                {
                    Log.Warning($"Animator on '{SceneObject.Name}': clip '{state.clip.Id}' animates '{curve.path}', which does not exist; that curve is skipped.");
                    continue;
                }
                if (curve.property == AnimatedProperty.Color)
                {
                    if (ColorAccess.Find(target) is not var (component, access))
                    {
                        Log.Warning($"Animator on '{SceneObject.Name}': clip '{state.clip.Id}' colours '{curve.path}', which has nothing coloured; that curve is skipped.");
                        continue;
                    }
                    list.Add(new Binding(curve, target, component, access));
                }
                else list.Add(new Binding(curve, target, null, null));
            }
        }
        var result = list.ToArray();
        bound[state] = result;
        return result;
    }

    private SceneObject? Resolve(string path)
    {
        if (string.IsNullOrEmpty(path)) return SceneObject;
        var t = Transform;
        foreach (var name in path.Split('/'))
        {
            t = t.Find(name)!;
            if (t is null) return null;
        }
        return t.SceneObject;
    }
}
