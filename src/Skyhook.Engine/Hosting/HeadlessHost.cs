using Skyhook.Engine.Core;

namespace Skyhook.Engine.Hosting;

/// <summary>
/// The host without a window, as tests, tools and benchmarks use it: it overrides nothing, so a
/// frame is one engine step, run as fast as it goes, and input is whatever the caller queues.
/// </summary>
public sealed class HeadlessHost : GameHost
{
    public HeadlessHost(RuntimeOptions? options = null) : base(options)
    {
    }
}
