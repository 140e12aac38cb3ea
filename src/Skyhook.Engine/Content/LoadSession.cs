using Skyhook.Engine.Core;

namespace Skyhook.Engine.Content;

/// <summary>
/// Templates and assets loaded during one top-level load. They join the library's caches only if
/// the whole load succeeds, so a refused file leaves nothing half-built behind in the caches
/// either. Entries appear as soon as their object exists, which lets files refer to each other
/// (a template whose component spawns copies of that same template) without loading forever.
/// </summary>
internal sealed class LoadSession
{
    public Dictionary<string, SceneObject> Templates { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, Asset> Assets { get; } = new(StringComparer.Ordinal);

    /// <summary>Templates whose fields are still being read: copying one now would copy it half-built.</summary>
    public HashSet<string> TemplatesInProgress { get; } = new(StringComparer.Ordinal);
}
