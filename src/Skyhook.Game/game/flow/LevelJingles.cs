using Skyhook.Engine.Core;
using Skyhook.Game.Services;

namespace Skyhook.Game.Game.Flow;

/// <summary>
/// The win and lose jingles, played as the level ends (once a level, however it ends), and the
/// chord of a perfect drop once the third star is earned, at the win or as the last passenger
/// comes down after it.
/// </summary>
public class LevelJingles : Component
{
    [NonSerialized] private LevelState? level;
    [NonSerialized] private int chordPlayedIn = -1;

    protected override void OnEnable()
    {
        level = LevelState.Current;
        level.LevelEnded += OnLevelEnded;
        level.PassengerLanded += OnPassengerLanded;
    }

    protected override void OnDisable()
    {
        if (level is null) return;
        level.LevelEnded -= OnLevelEnded;
        level.PassengerLanded -= OnPassengerLanded;
    }

    private void OnLevelEnded(LevelEnded ended)
    {
        Sound.Play(ended.Won ? SoundCue.Win : SoundCue.Lose);
        ChordIfPerfect();
    }

    private void OnPassengerLanded(PassengerLanded landed) => ChordIfPerfect();

    private void ChordIfPerfect()
    {
        if (level is null || chordPlayedIn == level.Started || LevelGrade.Of(level) < LevelGrade.MaxStars) return;
        chordPlayedIn = level.Started;
        Sound.Play(SoundCue.ThreeStars);
    }
}
