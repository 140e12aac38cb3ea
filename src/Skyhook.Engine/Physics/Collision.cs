namespace Skyhook.Engine;

// Placeholder: the physics layer replaces this file.
public sealed class Collision
{
    public Collision(Collider collider) { Collider = collider; }
    public Collider Collider { get; }
    public SceneObject SceneObject => Collider.SceneObject;
}
