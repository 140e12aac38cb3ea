using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Core.Facades;
using Skyhook.Engine.Maths;

namespace Skyhook.Game.Game.World;

/// <summary>
/// A windsock on an island: its sock turns to trail downwind of the level's <see cref="Wind"/>,
/// stands out straighter the harder it blows, and flutters; with no wind it hangs down.
/// </summary>
public class Windsock : Component
{
    /// <summary>The hinged sock, turned about the top of the pole.</summary>
    public Transform sock = null!;
    /// <summary>The wind speed (m/s) at which the sock stands straight out.</summary>
    public float fullSpeed = 8f;

    /// <summary>How far the sock droops below level, degrees: 80 in still air, none at <see cref="fullSpeed"/>.</summary>
    public float Droop(float speed) => 80f * (1f - Mathf.Clamp01(speed / MathF.Max(0.1f, fullSpeed)));

    // The level's wind, found once: a sock belongs to the level that places it, and so does the wind.
    [NonSerialized] private Wind? wind;

    protected override void Start() => wind = Wind.Current;

    protected override void Update()
    {
        if (!sock.IsAlive()) return;
        var flat = wind?.Flat ?? Vector3.Zero;
        var speed = flat.Length();
        var heading = speed > 1e-3f ? MathF.Atan2(flat.X, flat.Z) * 180f / MathF.PI : 0f;
        var flutter = speed > 1e-3f ? 6f * MathF.Sin(Time.GameTime * (4f + speed)) : 0f;
        sock.Rotation = Rotation.Euler(Droop(speed) + flutter * 0.5f, heading + flutter, 0f);
    }
}
