using System.Collections;
using Skyhook.Engine;
using Skyhook.Game.Generation;

/// <summary>
/// Owns the sequence of levels: picks the record for the saved level index, places it, and
/// replaces it when the player moves on or replays. The index only grows; the record played is
/// the index modulo the number of records, so the list repeats.
/// </summary>
public class LevelManager : MonoSingleton<LevelManager>
{
    public const string LevelKey = "_Level";

    public DataObject dataObject;

    [ReadOnly] public Level currentLevel;
    [ReadOnly] public int currentLevelIndex;

    protected override void Start()
    {
        if (dataObject is null || dataObject.levels.Count == 0)
        {
            // Without records there is nothing to play and no level index to reduce; say where the list came from.
            var source = dataObject is null ? "no level list is set on the level manager" : $"the level list '{dataObject.Id}' holds no levels";
            Skyhook.Engine.Log.Error($"Cannot start the level cycle: {source}.");
            return;
        }
        SetCurrentLevel();
        CreateLevel();
    }

    public void GetNextLevel() => StartRoutine(nameof(GenerateNextLevelRoutine), GenerateNextLevelRoutine());

    public void ResetLevel() => StartRoutine(nameof(GenerateCurrentLevelRoutine), GenerateCurrentLevelRoutine());

    private void SetCurrentLevel()
    {
        currentLevelIndex = Settings.GetInt(LevelKey, 0);
        if (currentLevelIndex < 0)
        {
            // Only a damaged or hand-edited save holds one; a negative index has no record and
            // would stop the game at its first level. The first level is where such a player belongs.
            Skyhook.Engine.Log.Warning($"The saved level index '{LevelKey}' is {currentLevelIndex}; starting again from the first level.");
            currentLevelIndex = 0;
            Settings.SetInt(LevelKey, 0);
        }
        var count = dataObject.levels.Count;
        // Past the list, a player who chose new levels plays generated ones; otherwise the list repeats.
        var endless = EndlessLevels.Current;
        currentLevel = endless?.LevelFor(currentLevelIndex, count) ?? dataObject.levels[currentLevelIndex % count];
        endless?.PrepareAfter(currentLevelIndex, count);
    }

    private void CreateLevel()
    {
        AircraftController.Instance.ResetCamera();
        GenerateNextLevel();
        UIManager.Instance.FadeOut();
        AircraftController.Instance.PrepareForLevel(currentLevel.planeCapacity);
    }

    private void GenerateNextLevel()
    {
        if (!currentLevel)
        {
            Skyhook.Engine.Log.Error("currentLevel object is NULL " + nameof(GenerateNextLevel));
            return;
        }
        currentLevel.Deploy();
    }

    private void CleanCurrentLevel()
    {
        if (!currentLevel)
        {
            Skyhook.Engine.Log.Error("currentLevel object is NULL " + nameof(CleanCurrentLevel));
            return;
        }
        currentLevel.Destruct();
    }

    private IEnumerator GenerateNextLevelRoutine()
    {
        UIManager.Instance.FadeIn();
        yield return Wait.Seconds(0.5f);
        CleanCurrentLevel();
        currentLevelIndex++;
        Settings.SetInt(LevelKey, currentLevelIndex);
        SetCurrentLevel();
        CreateLevel();
    }

    private IEnumerator GenerateCurrentLevelRoutine()
    {
        UIManager.Instance.FadeIn();
        yield return Wait.Seconds(0.5f);
        CleanCurrentLevel();
        CreateLevel();
    }
}
