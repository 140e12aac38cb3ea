using Skyhook.Engine.Core;

namespace Skyhook.Engine.UI;

/// <summary>
/// Marks the button Esc presses while its panel is shown (an options panel's Back). Like the
/// default button it is pressed where a pointer would press it, so a covered or hidden one is not.
/// </summary>
public sealed class CancelButton : Component
{
}
