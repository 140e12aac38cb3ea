namespace Skyhook.Engine;

// Placeholder: the physics layer replaces this file.
public abstract class Collider : Component
{
    public bool isTrigger;
}
