using Skyhook.Engine;

/// <summary>The points a passenger scores by landing on this target's collider (tagged "ScorePoint").</summary>
public class ScorePoint : Component
{
    public int point = 10;
}
