using Skyhook.Engine.Core;
using Skyhook.Game.Game.Aircraft;

namespace Skyhook.Game.Game.Flow;

/// <summary>
/// The level being played, as one object: its phase, its outcome and what happened on the way,
/// with an event for each change. The aircraft, the passengers and the score report here; the
/// HUD, the coins, the analytics, the sounds and whoever watches a play (the pilot, a replay, a
/// test) listen here instead of looking at which panel is up.
/// </summary>
/// <remarks>
/// One per runtime, kept with its services, so two games side by side never hear each other. A
/// level ends once: later crashes or wins of the same level (a landing's tweens still running
/// into the camera's descent, a burning aircraft sliding into the sea) change nothing here, so
/// every listener sees exactly one end per level whatever road led to it.
/// </remarks>
public sealed class LevelState
{
    /// <summary>The level state of the runtime being stepped on this flow of control.</summary>
    public static LevelState Current => Of(Runtime.Current);

    public static LevelState Of(Runtime runtime) => runtime.Services.GetOrAdd(static _ => new LevelState());

    public LevelPhase Phase { get; private set; }

    /// <summary><see cref="LevelOutcome.None"/> until the level ends.</summary>
    public LevelOutcome Outcome { get; private set; }

    /// <summary>What brought the aircraft down when the level was lost; <see cref="CrashCause.Unknown"/> otherwise.</summary>
    public CrashCause Cause { get; private set; }

    /// <summary>Levels started in this runtime; 0 before the first.</summary>
    public int Started { get; private set; }

    public int Capacity { get; private set; }
    public int Aboard { get; private set; }

    /// <summary>The most passengers aboard at once in this level.</summary>
    public int MostAboard { get; private set; }

    /// <summary>Points scored since the level started, also those of passengers landing after its end.</summary>
    public int Points { get; private set; }

    /// <summary>Passengers let go in this level that came down on a score target.</summary>
    public int OnTarget { get; private set; }

    /// <summary>Passengers let go in this level that came down on a runway.</summary>
    public int OnRunway { get; private set; }

    public int Sunk { get; private set; }

    /// <summary>Passengers let go in the drop (or thrown off on leaving the drop zone) in this level.</summary>
    public int LetGo { get; private set; }

    /// <summary>Passengers let go that have not come down yet: on a target, a runway or in the sea.</summary>
    public int Airborne => airborne.Count;

    private readonly HashSet<Human> airborne = new();

    public bool HasEnded => Phase == LevelPhase.Ended;

    public event Action<LevelStarted>? LevelStarted;
    public event Action<LevelPhase>? PhaseChanged;
    public event Action<PassengersChanged>? PassengersChanged;
    public event Action<PointsScored>? PointsScored;
    public event Action<PassengerLanded>? PassengerLanded;
    public event Action<PassengerSunk>? PassengerSunk;
    public event Action<LevelEnded>? LevelEnded;

    /// <summary>A level was placed: everything counted starts again, and the aircraft waits.</summary>
    public void Start(int capacity)
    {
        Started++;
        Outcome = LevelOutcome.None;
        Cause = CrashCause.Unknown;
        Capacity = capacity;
        Aboard = 0;
        MostAboard = 0;
        Points = 0;
        OnTarget = 0;
        OnRunway = 0;
        Sunk = 0;
        LetGo = 0;
        airborne.Clear();
        Phase = LevelPhase.Waiting;
        LevelStarted?.Invoke(new LevelStarted(capacity));
        PhaseChanged?.Invoke(Phase);
        PassengersChanged?.Invoke(new PassengersChanged(0, capacity));
    }

    public void TakeOff() => Enter(LevelPhase.TakingOff);

    public void Fly() => Enter(LevelPhase.Flying);

    /// <summary>The passengers are let go (or the drop begins with none aboard); only flight leads here.</summary>
    public void Drop()
    {
        if (Phase == LevelPhase.Flying) Enter(LevelPhase.Dropping);
    }

    public void SetAboard(int aboard)
    {
        Aboard = aboard;
        if (aboard > MostAboard) MostAboard = aboard;
        PassengersChanged?.Invoke(new PassengersChanged(aboard, Capacity));
    }

    public void Score(int points, int total)
    {
        Points += points;
        PointsScored?.Invoke(new PointsScored(points, total));
    }

    /// <summary>The aircraft let these passengers go; the level's result waits for them to come down.</summary>
    public void Release(IReadOnlyList<Human> passengers)
    {
        foreach (var passenger in passengers)
        {
            if (passenger is null || passenger.inWater || passenger.didHitScore || passenger.didHitRunway) continue;
            if (airborne.Add(passenger)) LetGo++;
        }
    }

    public void Land(Human passenger, bool onTarget, int points)
    {
        airborne.Remove(passenger);
        if (onTarget) OnTarget++;
        else OnRunway++;
        PassengerLanded?.Invoke(new PassengerLanded(passenger, onTarget, points));
    }

    public void Sink(Human passenger)
    {
        airborne.Remove(passenger);
        Sunk++;
        PassengerSunk?.Invoke(new PassengerSunk(passenger));
    }

    /// <summary>Ends the level with <paramref name="outcome"/>; false, and nothing happens, when it has already ended.</summary>
    public bool End(LevelOutcome outcome, CrashCause cause = CrashCause.Unknown)
    {
        if (outcome == LevelOutcome.None) throw new ArgumentOutOfRangeException(nameof(outcome), "A level ends won or lost.");
        if (HasEnded) return false;
        Outcome = outcome;
        Cause = outcome == LevelOutcome.Lost ? cause : CrashCause.Unknown;
        Phase = LevelPhase.Ended;
        PhaseChanged?.Invoke(Phase);
        LevelEnded?.Invoke(new LevelEnded(Outcome, Cause));
        return true;
    }

    // An ended level stays ended until the next one starts, whatever the aircraft does meanwhile.
    private void Enter(LevelPhase phase)
    {
        if (HasEnded || Phase == phase) return;
        Phase = phase;
        PhaseChanged?.Invoke(phase);
    }
}
