using Skyhook.Engine.Analytics;
using Skyhook.Engine.Core;

namespace Skyhook.Testing;

/// <summary>The social stand-in with a script: initialisations it fails on purpose, and a count of requests.</summary>
public sealed class ScriptedSocialPlatform(Runtime runtime) : SocialPlatform(runtime)
{
    /// <summary>How many of the next initialisations report "not initialised" (to exercise a caller's retry).</summary>
    public int FailNextInitializations { get; set; }

    public int InitRequests { get; private set; }

    public override void Init(Action onInitComplete)
    {
        InitRequests++;
        base.Init(onInitComplete);
    }

    protected override bool InitializationSucceeds()
    {
        if (FailNextInitializations <= 0) return true;
        FailNextInitializations--;
        return false;
    }
}
