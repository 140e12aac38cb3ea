using Skyhook.Engine;

namespace Skyhook.Game.Play;

/// <summary>
/// Watches the running game, whoever plays it, and turns each level it sees into a
/// <see cref="LevelResult"/>: from the frame the level appears to the frame its Win or Lose
/// panel comes up. Points are counted a little longer, since passengers still in the air when
/// the panel shows land afterwards, and until the level is replaced at the latest.
/// </summary>
public sealed class LevelWatcher
{
    /// <summary>Frames after the outcome during which landing passengers still count (parachutes take a few seconds).</summary>
    public const int SettleFrames = 240;

    private readonly Runtime runtime;
    private SceneObject level;
    private int startFrame;
    private int startScore;
    private int caught;
    private int capacity;
    private int number;
    private bool? won;
    private int outcomeFrame;
    private bool reported;

    public LevelWatcher(Runtime runtime) => this.runtime = runtime;

    public List<LevelResult> Results { get; } = new();

    /// <summary>Raised once a level's result is final.</summary>
    public event Action<LevelResult> Ended;

    /// <summary>The outcome of the level now shown, once its panel is up; null while it is still being flown.</summary>
    public bool? Outcome => level is null || reported ? null : won;

    /// <summary>Called after every frame.</summary>
    public void AfterStep()
    {
        var levels = LevelManager.Find();
        var current = levels is null || !levels.currentLevel ? null : levels.currentLevel.levelCache;
        if (current.IsAlive() && !ReferenceEquals(current, level))
        {
            Finish();
            Begin(current, levels);
        }
        if (level is null || reported) return;

        var aircraft = AircraftController.Find();
        if (aircraft is not null) caught = Math.Max(caught, aircraft.humans.Count);
        if (won is null)
        {
            var ui = UIManager.Find();
            if (ui is null) return;
            if (ui.IsShown(PanelType.Win)) won = true;
            else if (ui.IsShown(PanelType.Lose)) won = false;
            if (won is not null) outcomeFrame = runtime.Clock.FrameCount;
        }
        else if (runtime.Clock.FrameCount - outcomeFrame >= SettleFrames)
        {
            Finish();
        }
    }

    /// <summary>Ends the level being watched now (the run stops, or the level was replaced); a level without an outcome yet is not reported.</summary>
    public void Finish()
    {
        if (level is null || reported || won is not { } outcome) return;
        reported = true;
        var score = ScoreManager.Find() is { } s ? s.Score : startScore;
        var result = new LevelResult(number, outcome, caught, capacity, score - startScore, outcomeFrame - startFrame);
        Results.Add(result);
        Ended?.Invoke(result);
    }

    private void Begin(SceneObject instance, LevelManager levels)
    {
        level = instance;
        reported = false;
        won = null;
        caught = 0;
        startFrame = runtime.Clock.FrameCount;
        startScore = ScoreManager.Find() is { } s ? s.Score : 0;
        capacity = levels.currentLevel.planeCapacity;
        number = levels.currentLevelIndex % Math.Max(1, levels.dataObject.levels.Count) + 1;
    }
}
