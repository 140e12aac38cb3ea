using Skyhook.Engine.Core;
using Skyhook.Game.Game.Flow;

namespace Skyhook.Game.Play;

/// <summary>
/// Watches the running game, whoever plays it, and turns each level it sees into a
/// <see cref="LevelResult"/>: from the frame the level starts to the frame it ends, as the level
/// state tells them. Points are counted a little longer, since passengers still in the air when
/// the level ends land afterwards, and until the level is replaced at the latest.
/// </summary>
public sealed class LevelWatcher : IDisposable
{
    /// <summary>Frames after the outcome during which landing passengers still count (parachutes take a few seconds).</summary>
    public const int SettleFrames = 240;

    private readonly Runtime runtime;
    private readonly LevelState state;
    private bool watching;
    private int startFrame;
    private int points;
    private int landed;
    private int caught;
    private int capacity;
    private int number;
    private bool? won;
    private int outcomeFrame;
    private bool reported;

    /// <summary>Starts watching; a level already under way when it starts is watched from now on.</summary>
    public LevelWatcher(Runtime runtime)
    {
        this.runtime = runtime;
        state = LevelState.Of(runtime);
        state.LevelStarted += OnLevelStarted;
        state.PassengersChanged += OnPassengersChanged;
        state.PointsScored += OnPointsScored;
        state.PassengerLanded += OnPassengerLanded;
        state.LevelEnded += OnLevelEnded;
        if (state.Started > 0 && !state.HasEnded) Begin();
    }

    public List<LevelResult> Results { get; } = new();

    /// <summary>Raised once a level's result is final.</summary>
    public event Action<LevelResult>? Ended;

    /// <summary>The outcome of the level now played, once it has ended; null while it is still being flown.</summary>
    public bool? Outcome => !watching || reported ? null : won;

    /// <summary>Called after every frame: a level's result is final once its landings have had time to settle.</summary>
    public void AfterStep()
    {
        if (watching && !reported && won is not null && runtime.Clock.FrameCount - outcomeFrame >= SettleFrames) Finish();
    }

    /// <summary>Ends the level being watched now (the run stops, or the level was replaced); a level without an outcome yet is not reported.</summary>
    public void Finish()
    {
        if (!watching || reported || won is not { } outcome) return;
        reported = true;
        var result = new LevelResult(number, outcome, caught, capacity, points, outcomeFrame - startFrame) { Landed = landed };
        Results.Add(result);
        Ended?.Invoke(result);
    }

    /// <summary>Stops listening: the runtime may go on without this watcher.</summary>
    public void Dispose()
    {
        state.LevelStarted -= OnLevelStarted;
        state.PassengersChanged -= OnPassengersChanged;
        state.PointsScored -= OnPointsScored;
        state.PassengerLanded -= OnPassengerLanded;
        state.LevelEnded -= OnLevelEnded;
    }

    private void OnLevelStarted(LevelStarted started)
    {
        Finish();
        Begin();
    }

    private void OnPassengersChanged(PassengersChanged change)
    {
        if (watching && !reported) caught = Math.Max(caught, change.Aboard);
    }

    private void OnPointsScored(PointsScored scored)
    {
        if (watching && !reported) points += scored.Points;
    }

    private void OnPassengerLanded(PassengerLanded landing)
    {
        if (watching && !reported && landing.OnTarget) landed++;
    }

    private void OnLevelEnded(LevelEnded ended)
    {
        if (!watching || reported) return;
        won = ended.Won;
        outcomeFrame = runtime.Clock.FrameCount;
    }

    private void Begin()
    {
        watching = true;
        reported = false;
        won = null;
        caught = state.MostAboard;
        points = state.Points;
        landed = state.OnTarget;
        capacity = state.Capacity;
        startFrame = runtime.Clock.FrameCount;
        number = 0;
        using var scope = runtime.Enter();
        if (SceneObject.FindObjectOfType<LevelManager>() is { } levels && levels.dataObject is { } list)
            number = levels.currentLevelIndex % Math.Max(1, list.levels.Count) + 1;
    }
}
