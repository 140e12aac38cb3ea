using System.Numerics;
using Skyhook.Engine.Physics;

namespace Skyhook.Engine.Core.Facades;

/// <summary>Queries of the running engine's physics world, for game code.</summary>
public static class Physics
{
    /// <summary>
    /// The nearest solid, unmoving collider (ground, scenery) along the ray within
    /// <paramref name="maxDistance"/>; triggers and moving bodies are not hit. As of the last physics step.
    /// </summary>
    public static bool RaycastStatic(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        var physics = Runtime.CurrentOrNull?.Physics;
        if (physics is null) { hit = default; return false; }
        return physics.RaycastStatic(origin, direction, maxDistance, out hit);
    }
}
