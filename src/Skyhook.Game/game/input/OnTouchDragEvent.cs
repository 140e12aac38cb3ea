using System.Numerics;
using Skyhook.Engine.Events;

/// <summary>A touch-surface vector; kept for scene bindings, no field uses it.</summary>
[Serializable]
public class OnTouchDragEvent : SceneEvent<Vector2>
{
}
