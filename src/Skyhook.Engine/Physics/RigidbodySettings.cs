namespace Skyhook.Engine.Physics;

/// <summary>Which of a <see cref="Rigidbody"/>'s settings changed since the physics world last took them up.</summary>
[Flags]
internal enum RigidbodySettings
{
    None = 0,
    Mass = 1,
    Drag = 2,
    Gravity = 4,
    Kinematic = 8,
    Constraints = 16,
    Sweep = 32,
    All = Mass | Drag | Gravity | Kinematic | Constraints | Sweep,
}
