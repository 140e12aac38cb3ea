using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Core.Facades;
using Skyhook.Engine.Maths;

namespace Skyhook.Game.Game.World;

/// <summary>
/// A score target that shrinks and grows back on a beat: across the water it goes from the size
/// the level gave it down to <see cref="smallest"/> of it and back over <see cref="period"/>
/// seconds (after <see cref="startDelay"/>), keeping its height, so a drop timed to its full
/// size is easier than one that catches it small. Game time drives it, like a moving prop.
/// </summary>
public class ShrinkingTarget : Component
{
    /// <summary>The fraction of its placed width the target shrinks to.</summary>
    public float smallest = 0.45f;
    public float period = 4f;
    public float startDelay;

    private Vector3 full;
    private float started;

    protected override void Awake()
    {
        full = Transform.LocalScale;
        started = Time.GameTime;
    }

    /// <summary>Its width as a fraction of the placed one, <paramref name="seconds"/> after the level began: 1 at the start of each beat, <see cref="smallest"/> half-way.</summary>
    public float WidthAt(float seconds)
    {
        var t = seconds - startDelay;
        if (t <= 0f || !(period > 0f)) return 1f;
        var phase = t % period / period;
        var low = Mathf.Clamp01(smallest);
        // A smooth cosine beat: full, down to its smallest, full again.
        return 1f - (1f - low) * 0.5f * (1f - MathF.Cos(phase * MathF.PI * 2f));
    }

    /// <summary>Seconds since the level began, by which the pilot and the tests read <see cref="WidthAt"/>.</summary>
    public float Age => Time.GameTime - started;

    protected override void Update()
    {
        var w = WidthAt(Age);
        Transform.LocalScale = new Vector3(full.X * w, full.Y, full.Z * w);
    }
}
