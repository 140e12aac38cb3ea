using Skyhook.Engine.Core;

/// <summary>A marker content may place; nothing looks it up.</summary>
public class FireLocation : Component
{
}
