using Skyhook.Engine.Core;
using Skyhook.Engine.Core.Facades;
using Skyhook.Game.Game.Flow;

/// <summary>
/// The score: every point passengers have earned on score targets, over every level played.
/// Loaded when the scene starts, stored on every gain and announced to whoever listens.
/// </summary>
public class ScoreManager : MonoSingleton<ScoreManager>
{
    public const string ScoreKey = "_Score";

    /// <summary>Raised with the new total after every change; class-wide, so it outlives scene reloads (kept by the current runtime).</summary>
    public static event Action<int> OnScoreChanged
    {
        add => Listeners.Changed += value;
        remove => Listeners.Changed -= value;
    }

    private sealed class ScoreListeners { public Action<int>? Changed; }

    private static ScoreListeners Listeners => Runtime.Current.Services.GetOrAdd(static _ => new ScoreListeners());

    private static void Announce(int score) => Listeners.Changed?.Invoke(score);

    public int Score { get; private set; }

    protected override void Awake()
    {
        Score = Settings.GetInt(ScoreKey, 0);
        Announce(Score);
    }

    public void AddScore(int score)
    {
        // A total hand-edited near the limit must stay at the limit, not wrap round to a negative score.
        Score = (int)Math.Clamp((long)Score + score, int.MinValue, int.MaxValue);
        Settings.SetInt(ScoreKey, Score);
        Announce(Score);
        LevelState.Current.Score(score, Score);
    }

    /// <summary>Zeroes the total in memory only; the stored total stays until the next gain overwrites it.</summary>
    public void ResetScore()
    {
        Score = 0;
        Announce(0);
    }
}
