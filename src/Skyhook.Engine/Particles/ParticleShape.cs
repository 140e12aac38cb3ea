namespace Skyhook.Engine.Particles;

/// <summary>Where particles are born and which way they fly, in the effect's local frame.</summary>
public enum ParticleShape
{
    /// <summary>At the effect's origin, in every direction.</summary>
    Point,
    /// <summary>Anywhere inside a sphere of <see cref="ParticleEffect.radius"/>, flying outwards.</summary>
    Sphere,
    /// <summary>On a disc of <see cref="ParticleEffect.radius"/>, flying up (+y) within <see cref="ParticleEffect.angle"/> degrees.</summary>
    Cone,
    /// <summary>Anywhere inside a box of <see cref="ParticleEffect.boxSize"/>, flying up (+y).</summary>
    Box,
}
