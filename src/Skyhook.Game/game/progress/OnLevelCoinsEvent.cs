using Skyhook.Engine.Events;

namespace Skyhook.Game.Game.Progress;

/// <summary>Coins earned, as a count.</summary>
[Serializable]
public class OnLevelCoinsEvent : SceneEvent<int>
{
}
