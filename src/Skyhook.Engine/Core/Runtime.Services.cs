using Skyhook.Engine.Analytics;
using Skyhook.Engine.Services;

namespace Skyhook.Engine.Core;

public sealed partial class Runtime
{
    // Each runtime starts with the desktop's stand-ins; a host or a test swaps in its own
    // through Services.Register before the scene that uses them loads.
    private void RegisterDefaultServices()
    {
        Services.Register(new HapticsDevice());
        Services.Register(new SocialPlatform(this));
        Services.Register(new AttributionService());
    }

    /// <summary>The haptics device the <see cref="Services.Haptics"/> facade pulses.</summary>
    public HapticsDevice Haptics => Services.Get<HapticsDevice>();

    /// <summary>The social platform the <see cref="SocialSdk"/> facade talks to.</summary>
    public SocialPlatform Social => Services.Get<SocialPlatform>();

    /// <summary>The attribution service the <see cref="AttributionSdk"/> facade starts.</summary>
    public AttributionService Attribution => Services.Get<AttributionService>();
}
