using System.Diagnostics.CodeAnalysis;

namespace Skyhook.Engine.Core;

/// <summary>
/// Base of everything that lives in a scene and can be destroyed. Destruction is deferred to the
/// end of the frame; after that the object tests as absent through <see cref="Liveness.IsAlive"/>.
/// </summary>
public abstract class EngineObject
{
    private static int nextId;

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref nextId);
    }

    /// <summary>Unique per process; stable for the object's life. Used for stable ordering.</summary>
    public int InstanceId { get; }

    /// <summary>True once the object has been removed at the end of a frame (or its scene unloaded).</summary>
    public bool IsDestroyed { get; internal set; }

    public override string ToString() => $"{GetType().Name}#{InstanceId}";
}

/// <summary>
/// The one liveness test of the engine: a null reference and a destroyed object are both absent.
/// Deliberately not an overloaded <c>==</c>, so reference comparisons stay honest.
/// </summary>
public static class Liveness
{
    public static bool IsAlive([NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.IsDestroyed;
}
