using Skyhook.Engine.Events;
using Skyhook.Engine.UI;

/// <summary>The event system's own record of the pointer, passed on as it is (not a copy).</summary>
[Serializable]
public class OnDragFullInfoEvent : SceneEvent<PointerEventData>
{
}
