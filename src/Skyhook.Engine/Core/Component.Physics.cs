using System.Collections.Concurrent;
using System.Reflection;
using Skyhook.Engine.Physics;

namespace Skyhook.Engine.Core;

// Physics callbacks; the physics stage delivers them to every enabled component of the object
// that owns the collider, in component order.
public abstract partial class Component
{
    /// <summary>Another collider began to overlap a trigger of this object (or this object's collider entered a trigger).</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    /// <summary>A trigger overlap with <paramref name="other"/> ended.</summary>
    protected internal virtual void OnTriggerExit(Collider other) { }

    /// <summary>A solid contact with <paramref name="collision"/>'s collider began.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision) { }

    private static readonly ConcurrentDictionary<Type, bool> CollisionHandlers = new();

    // Looked up once per component: a crowd landing brings hundreds of contacts in a step, each
    // offered to every component of both objects, and most of them handle none.
    private bool collisionsKnown;
    private bool handlesCollisionEvents;

    /// <summary>True when this component overrides <see cref="OnCollisionEnter"/> (see <see cref="HandlesCollisions"/>).</summary>
    internal bool HandlesCollisionEvents
    {
        get
        {
            if (!collisionsKnown)
            {
                handlesCollisionEvents = HandlesCollisions(GetType());
                collisionsKnown = true;
            }
            return handlesCollisionEvents;
        }
    }

    /// <summary>True when components of <paramref name="type"/> override <see cref="OnCollisionEnter"/> (the rest are not called, and nothing is made for them).</summary>
    internal static bool HandlesCollisions(Type type) => CollisionHandlers.GetOrAdd(type, static t =>
        t.GetMethod(nameof(OnCollisionEnter), BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [typeof(Collision)])!.DeclaringType != typeof(Component));
}
