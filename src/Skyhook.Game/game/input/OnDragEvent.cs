using System.Numerics;
using Skyhook.Engine.Events;

/// <summary>A movement or a position on the touch surface, in touch-surface units.</summary>
[Serializable]
public class OnDragEvent : SceneEvent<Vector2>
{
}
