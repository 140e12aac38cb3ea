namespace Skyhook.Engine.Core.Routines;

/// <summary>
/// What a routine can yield. <c>yield return null</c> resumes next frame; <see cref="Seconds"/>
/// resumes once that much game time has passed; any <see cref="IWait"/> (a tween, another
/// routine) resumes in the frame it is done.
/// </summary>
public static class Wait
{
    public static WaitSeconds Seconds(float seconds) => new(seconds);
    public static WaitUntil Until(Func<bool> condition) => new(condition);
}

public sealed class WaitSeconds(float seconds)
{
    public float Duration { get; } = seconds;
}

public sealed class WaitUntil(Func<bool> condition) : IWait
{
    public bool IsDone => condition();
}
