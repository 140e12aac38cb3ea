using System.Numerics;
using Skyhook.Engine.Events;

/// <summary>Where a pointer went down on the touch surface, in touch-surface units.</summary>
[Serializable]
public class OnTouchStartEvent : SceneEvent<Vector2>
{
}
