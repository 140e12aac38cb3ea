using Skyhook.Engine.Physics;

namespace Skyhook.Engine.Core;

public sealed partial class Runtime
{
    /// <summary>The physics world stepped in the frame's physics stage.</summary>
    internal PhysicsWorld Physics { get; }
}
