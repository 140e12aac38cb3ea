namespace Skyhook.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce(System.Numerics.Vector3, ForceMode)"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A continuous force in newtons: changes velocity by F·dt/m over the next step.</summary>
    Force = 0,
    /// <summary>An acceleration: changes velocity by a·dt over the next step, whatever the mass.</summary>
    Acceleration = 5,
    /// <summary>An impulse in newton-seconds: changes velocity by I/m at once.</summary>
    Impulse = 1,
    /// <summary>A velocity change, whatever the mass.</summary>
    VelocityChange = 2,
}
