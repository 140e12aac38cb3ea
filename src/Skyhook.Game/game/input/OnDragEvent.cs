using System.Numerics;
using Skyhook.Engine;

/// <summary>A movement or a position on the touch surface, in touch-surface units.</summary>
[Serializable]
public class OnDragEvent : SceneEvent<Vector2>
{
}
