using System.Collections;

namespace Skyhook.Engine.Core.Routines;

/// <summary>A per-frame routine: an iterator resumed by the scheduler when what it waits for is over.</summary>
public sealed class Routine : IWait
{
    internal Routine(Component owner, string? name, IEnumerator body)
    {
        Owner = owner;
        Name = name;
        Body = body;
    }

    public Component Owner { get; }
    public string? Name { get; }
    internal IEnumerator Body { get; }

    internal int ResumeFrame;
    internal double WakeTime;
    internal IWait? WaitingFor;
    internal bool Finished;

    public bool IsRunning => !Finished;
    bool IWait.IsDone => Finished;

    /// <summary>Ends the routine; a routine stopping itself finishes its current step first.</summary>
    public void Stop() => Finished = true;
}
