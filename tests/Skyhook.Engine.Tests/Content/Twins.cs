using Skyhook.Engine.Core;

// Two component types with one simple name, for the ambiguity rule.
namespace Skyhook.Engine.Tests.Content.Left
{
    public sealed class Twin : Component { public int side = 1; }
}

namespace Skyhook.Engine.Tests.Content.Right
{
    public sealed class Twin : Component { public int side = 2; }
}
