using Skyhook.Engine.Events;

/// <summary>Whether the finger is down: true on a press, false on a release.</summary>
[Serializable]
public class OnMouseDownUpEvent : SceneEvent<bool>
{
}
