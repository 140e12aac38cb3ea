using Skyhook.Engine.Core;

namespace CoinSystem.Scripts.UI;

/// <summary>Shows a change of a counted value from <c>start</c> to <c>end</c>.</summary>
public abstract class BaseTextUpdater : Component
{
    public abstract void UpdateText(int start, int end);
}
