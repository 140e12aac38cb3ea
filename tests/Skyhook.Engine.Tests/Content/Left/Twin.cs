using Skyhook.Engine.Core;

namespace Skyhook.Engine.Tests.Content.Left;

// One of two component types that share a simple name, for the ambiguity rule.
public sealed class Twin : Component { public int side = 1; }
