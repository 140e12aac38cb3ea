using Skyhook.Engine.Events;

/// <summary>An event without argument (the pointer left the touch surface).</summary>
[Serializable]
public class OnDragEmptyEvent : SceneEvent
{
}
