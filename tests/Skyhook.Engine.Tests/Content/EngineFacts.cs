using Skyhook.Engine;

namespace Skyhook.Engine.Tests.Content;

/// <summary>Runs once Rotation.Euler exists; until then the test shows as skipped rather than failing or passing vacuously.</summary>
public sealed class NeedsEulerFactAttribute : FactAttribute
{
    public NeedsEulerFactAttribute()
    {
        try { Rotation.Euler(0, 0, 0); }
        catch (NotImplementedException) { Skip = "Rotation.Euler is not implemented in this build"; }
    }
}

/// <summary>Runs only when the engine does (or does not) define RectTransform.</summary>
public sealed class RectTransformFactAttribute : FactAttribute
{
    public RectTransformFactAttribute(bool available)
    {
        if (RectType is null == available)
            Skip = available ? "the engine defines no RectTransform in this build" : "the engine defines RectTransform in this build";
    }

    public static Type? RectType => typeof(Transform).Assembly.GetTypes()
        .FirstOrDefault(t => t.Name == "RectTransform" && typeof(Transform).IsAssignableFrom(t) && !t.IsAbstract);
}
