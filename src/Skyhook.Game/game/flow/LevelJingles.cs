using Skyhook.Engine.Core;
using Skyhook.Game.Services;

namespace Skyhook.Game.Game.Flow;

/// <summary>The win and lose jingles, played as the level ends (once a level, however it ends).</summary>
public class LevelJingles : Component
{
    [NonSerialized] private LevelState? level;

    protected override void OnEnable()
    {
        level = LevelState.Current;
        level.LevelEnded += OnLevelEnded;
    }

    protected override void OnDisable()
    {
        if (level is not null) level.LevelEnded -= OnLevelEnded;
    }

    private static void OnLevelEnded(LevelEnded ended) => Sound.Play(ended.Won ? SoundCue.Win : SoundCue.Lose);
}
