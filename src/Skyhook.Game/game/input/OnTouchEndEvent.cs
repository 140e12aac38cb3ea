using System.Numerics;
using Skyhook.Engine.Events;

/// <summary>Where a pointer was lifted, in touch-surface units.</summary>
[Serializable]
public class OnTouchEndEvent : SceneEvent<Vector2>
{
}
