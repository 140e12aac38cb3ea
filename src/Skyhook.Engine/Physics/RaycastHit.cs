using System.Numerics;

namespace Skyhook.Engine.Physics;

/// <summary>Where a ray met a collider: the point, the surface normal, the distance along the ray and the collider hit.</summary>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider? Collider);
