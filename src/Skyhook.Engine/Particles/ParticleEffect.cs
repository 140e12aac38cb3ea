using System.Numerics;
using Skyhook.Engine.Content;
using Skyhook.Engine.Core;
using Skyhook.Engine.Maths;
using Skyhook.Engine.Rendering;

namespace Skyhook.Engine.Particles;

/// <summary>
/// A pooled particle emitter. Particles live in fixed arrays sized by <see cref="maxParticles"/>,
/// so a running effect allocates nothing. They are simulated once a frame after the frame's
/// routines (late update), in world space unless <see cref="worldSpace"/> is off, and the
/// renderer reads them through <see cref="Positions"/>, <see cref="Sizes"/> and <see cref="Colors"/>.
/// </summary>
public sealed class ParticleEffect : Component
{
    public bool playOnAwake = true;
    public bool looping = true;
    /// <summary>Length of one emission cycle in seconds (bursts repeat every cycle).</summary>
    public float duration = 5f;
    public MinMax startLifetime = new(1f);
    public MinMax startSpeed = new(5f);
    public MinMax startSize = new(1f);
    public Color startColor = Color.White;
    /// <summary>Multiplies the world's gravity (0: particles fly straight).</summary>
    public float gravityModifier;
    /// <summary>Particles per second while emitting.</summary>
    public float emissionRate = 10f;
    public List<ParticleBurst> bursts = new();
    public ParticleShape shape = ParticleShape.Cone;
    public float radius = 1f;
    /// <summary>Opening half-angle of the cone, in degrees.</summary>
    public float angle = 25f;
    public Vector3 boxSize = Vector3.One;
    /// <summary>Two or three keys multiplying <see cref="startColor"/> over each particle's life; empty: constant.</summary>
    public List<GradientKey> colorOverLifetime = new();
    [ContentRange(0, ContentLimits.MaxParticles)] public int maxParticles = 1000;
    /// <summary>Particles stay where they were born when the effect moves (off: they move with it).</summary>
    public bool worldSpace = true;
    public Material? material;

    public const float Gravity = 9.81f;

    [NonSerialized] private Vector3[] positions = Array.Empty<Vector3>();
    [NonSerialized] private Vector3[] velocities = Array.Empty<Vector3>();
    [NonSerialized] private float[] ages = Array.Empty<float>();
    [NonSerialized] private float[] lifetimes = Array.Empty<float>();
    [NonSerialized] private float[] sizes = Array.Empty<float>();
    [NonSerialized] private Color[] colors = Array.Empty<Color>();
    [NonSerialized] private int count;
    [NonSerialized] private bool playing;
    [NonSerialized] private bool emitting;
    [NonSerialized] private float cycleTime;
    [NonSerialized] private float emitDebt;
    [NonSerialized] private readonly List<ParticleEffect> family = new();

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/>, or until a non-looping effect has emitted its cycle and its particles have died.</summary>
    public bool IsPlaying => playing;

    public bool IsEmitting => emitting;

    /// <summary>Playing, or particles still alive.</summary>
    public bool IsAlive => playing || count > 0;

    public int ParticleCount => count;

    public ReadOnlySpan<Vector3> Positions => positions.AsSpan(0, count);
    public ReadOnlySpan<float> Sizes => sizes.AsSpan(0, count);
    public ReadOnlySpan<Color> Colors => colors.AsSpan(0, count);

    /// <summary>Whether <see cref="Positions"/> are world positions; otherwise they are in the effect's local frame.</summary>
    public bool SimulatesInWorldSpace => worldSpace;

    /// <summary>Starts emitting (a running effect goes on), with the effects on child objects unless told otherwise.</summary>
    public void Play(bool withChildren = true)
    {
        if (withChildren) { foreach (var e in Family()) e.PlaySelf(); }
        else PlaySelf();
    }

    public void Stop() => Stop(true, ParticleStopBehavior.StopEmitting);

    /// <summary>Stops emitting; <see cref="ParticleStopBehavior.StopEmittingAndClear"/> also removes the live particles.</summary>
    public void Stop(bool withChildren, ParticleStopBehavior stopBehavior = ParticleStopBehavior.StopEmitting)
    {
        if (withChildren) { foreach (var e in Family()) e.StopSelf(stopBehavior); }
        else StopSelf(stopBehavior);
    }

    public void Clear(bool withChildren = true)
    {
        if (withChildren) { foreach (var e in Family()) e.count = 0; }
        else count = 0;
    }

    /// <summary>Emits <paramref name="particles"/> at once, playing or not.</summary>
    public void Emit(int particles)
    {
        EnsurePool();
        for (var i = 0; i < particles; i++) Spawn();
    }

    private List<ParticleEffect> Family()
    {
        family.Clear();
        SceneObject.GetComponentsInChildren(family, includeInactive: false);
        if (family.Count == 0 || !ReferenceEquals(family[0], this)) family.Insert(0, this);
        return family;
    }

    private void PlaySelf()
    {
        EnsurePool();
        if (!playing) { cycleTime = 0f; emitDebt = 0f; firedBursts = 0; }
        playing = true;
        emitting = true;
    }

    private void StopSelf(ParticleStopBehavior behavior)
    {
        playing = false;
        emitting = false;
        if (behavior == ParticleStopBehavior.StopEmittingAndClear) count = 0;
    }

    private void EnsurePool()
    {
        var capacity = Math.Max(0, maxParticles);
        if (positions.Length == capacity) return;
        Array.Resize(ref positions, capacity);
        Array.Resize(ref velocities, capacity);
        Array.Resize(ref ages, capacity);
        Array.Resize(ref lifetimes, capacity);
        Array.Resize(ref sizes, capacity);
        Array.Resize(ref colors, capacity);
        count = Math.Min(count, capacity);
    }

    protected internal override void OnEnable()
    {
        // The pool is made when the effect comes into the scene (the level's build), not at its
        // first play in the middle of a flight.
        EnsurePool();
        if (playOnAwake) PlaySelf();
    }

    protected internal override void OnDisable()
    {
        playing = false;
        emitting = false;
        count = 0;
    }

    protected internal override void LateUpdate() => Simulate(OwnRuntime.Clock.DeltaTime);

    [NonSerialized] private int firedBursts;

    /// <summary>Advances the effect by <paramref name="dt"/> seconds: emission, then ageing and motion.</summary>
    internal void Simulate(float dt)
    {
        if (emitting) EmitFor(dt);
        var fall = new Vector3(0f, -Gravity * gravityModifier * dt, 0f);
        var gradient = colorOverLifetime;
        for (var i = 0; i < count; i++)
        {
            var age = ages[i] + dt;
            if (age >= lifetimes[i])
            {
                Remove(i--);
                continue;
            }
            ages[i] = age;
            velocities[i] += fall;
            positions[i] += velocities[i] * dt;
            if (gradient.Count > 0) colors[i] = startColor * Evaluate(gradient, age / lifetimes[i]);
        }
        if (playing && !emitting && count == 0) playing = false;
    }

    private void EmitFor(float dt)
    {
        var cycle = duration > 0f ? duration : float.PositiveInfinity;
        cycleTime += dt;
        // Bursts whose time passed in this frame, in list order.
        for (var b = 0; b < bursts.Count; b++)
        {
            var burst = bursts[b];
            if ((firedBursts & (1 << Math.Min(b, 30))) != 0) continue;
            if (burst.time < cycleTime)
            {
                firedBursts |= 1 << Math.Min(b, 30);
                for (var n = 0; n < burst.count && count < positions.Length; n++) Spawn();
            }
        }
        emitDebt += emissionRate * dt;
        while (emitDebt >= 1f)
        {
            // A full pool drops what it owes, as spawning into it would; past 2^24 the debt could
            // not even be counted down one at a time.
            if (count >= positions.Length) { emitDebt %= 1f; break; }
            emitDebt -= 1f;
            Spawn();
        }
        if (cycleTime >= cycle)
        {
            if (looping) { cycleTime -= cycle; firedBursts = 0; }
            else emitting = false;
        }
    }

    private void Spawn()
    {
        if (count >= positions.Length) return;
        var random = OwnRuntime.Random;
        Vector3 offset, direction;
        switch (shape)
        {
            case ParticleShape.Sphere:
                offset = random.InsideUnitSphere * radius;
                direction = offset.LengthSquared() > 1e-12f ? Vector3.Normalize(offset) : Vector3.UnitY;
                break;
            case ParticleShape.Cone:
            {
                var a = random.Range(0f, MathF.PI * 2f);
                var r = MathF.Sqrt(random.Value) * radius;
                offset = new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
                var tilt = MathF.Acos(1f - random.Value * (1f - MathF.Cos(angle * Mathf.Deg2Rad)));
                var b = random.Range(0f, MathF.PI * 2f);
                direction = new Vector3(MathF.Sin(tilt) * MathF.Cos(b), MathF.Cos(tilt), MathF.Sin(tilt) * MathF.Sin(b));
                break;
            }
            case ParticleShape.Box:
                offset = new Vector3(random.Range(-0.5f, 0.5f) * boxSize.X, random.Range(-0.5f, 0.5f) * boxSize.Y, random.Range(-0.5f, 0.5f) * boxSize.Z);
                direction = Vector3.UnitY;
                break;
            default:
                offset = Vector3.Zero;
                direction = random.OnUnitSphere;
                break;
        }
        if (worldSpace)
        {
            offset = Transform.TransformPoint(offset);
            direction = Transform.TransformDirection(direction);
        }
        var i = count++;
        positions[i] = offset;
        velocities[i] = direction * startSpeed.Sample(random);
        ages[i] = 0f;
        lifetimes[i] = MathF.Max(1e-3f, startLifetime.Sample(random));
        sizes[i] = startSize.Sample(random);
        colors[i] = colorOverLifetime.Count > 0 ? startColor * Evaluate(colorOverLifetime, 0f) : startColor;
    }

    private void Remove(int i)
    {
        var last = --count;
        if (i == last) return;
        positions[i] = positions[last];
        velocities[i] = velocities[last];
        ages[i] = ages[last];
        lifetimes[i] = lifetimes[last];
        sizes[i] = sizes[last];
        colors[i] = colors[last];
    }

    private static Color Evaluate(List<GradientKey> keys, float t)
    {
        if (keys.Count == 1 || t <= keys[0].time) return keys[0].color;
        for (var k = 1; k < keys.Count; k++)
        {
            var b = keys[k];
            if (t > b.time) continue;
            var a = keys[k - 1];
            var span = b.time - a.time;
            return Color.LerpUnclamped(a.color, b.color, span > 0f ? (t - a.time) / span : 1f);
        }
        return keys[^1].color;
    }
}
