using Skyhook.Engine;

/// <summary>Coins earned, as a count.</summary>
[Serializable]
public class OnLevelCoinsEvent : SceneEvent<int>
{
}
