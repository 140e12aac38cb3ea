using System.Collections;
using Skyhook.Engine.Core;
using Skyhook.Engine.Core.Facades;
using Skyhook.Engine.Core.Routines;
using Skyhook.Game.Generation;

/// <summary>
/// Owns the sequence of levels: picks the record for the saved level index, places it, and
/// replaces it when the player moves on or replays. The index only grows; the record played is
/// the index modulo the number of records, so the list repeats.
/// </summary>
/// <remarks>
/// The saved index is the player's progress. A run may play from another index
/// (<see cref="startLevelIndex"/>): it never lowers the saved one, and a win there raises it only
/// to where that win leads.
/// </remarks>
public class LevelManager : MonoSingleton<LevelManager>
{
    public const string LevelKey = "_Level";

    public DataObject dataObject = null!;

    [ReadOnly] public Level currentLevel = null!;
    [ReadOnly] public int currentLevelIndex;

    /// <summary>Set before the first frame to play from this index instead of the saved one; null plays the saved one.</summary>
    [NonSerialized] public int? startLevelIndex;

    protected override void Start()
    {
        // A preview scene gives one record of its own, for its passengers' looks, and plays no levels.
        if (IsPreview) return;
        if (dataObject is null || dataObject.levels.Count == 0)
        {
            // Without records there is nothing to play and no level index to reduce; say where the list came from.
            var source = dataObject is null ? "no level list is set on the level manager" : $"the level list '{dataObject.Id}' holds no levels";
            Skyhook.Engine.Services.Log.Error($"Cannot start the level cycle: {source}.");
            return;
        }
        if (startLevelIndex is { } start)
        {
            currentLevelIndex = Math.Max(0, start);
            SelectRecord();
        }
        else
        {
            SetCurrentLevel();
        }
        CreateLevel();
    }

    /// <summary>True when the scene sets a record of its own and no level list: there is no level cycle to run.</summary>
    public bool IsPreview => dataObject is null && currentLevel is not null;

    public void GetNextLevel() => StartRoutine(nameof(GenerateNextLevelRoutine), GenerateNextLevelRoutine());

    public void ResetLevel() => StartRoutine(nameof(GenerateCurrentLevelRoutine), GenerateCurrentLevelRoutine());

    private void SetCurrentLevel()
    {
        currentLevelIndex = Settings.GetInt(LevelKey, 0);
        if (currentLevelIndex < 0)
        {
            // Only a damaged or hand-edited save holds one; a negative index has no record and
            // would stop the game at its first level. The first level is where such a player belongs.
            Skyhook.Engine.Services.Log.Warning($"The saved level index '{LevelKey}' is {currentLevelIndex}; starting again from the first level.");
            currentLevelIndex = 0;
            Settings.SetInt(LevelKey, 0);
        }
        SelectRecord();
    }

    private void SelectRecord()
    {
        var count = dataObject.levels.Count;
        // Past the list, a player who chose new levels plays generated ones; otherwise the list repeats.
        var endless = EndlessLevels.Current;
        currentLevel = endless?.LevelFor(currentLevelIndex, count) ?? dataObject.levels[currentLevelIndex % count];
        endless?.PrepareAfter(currentLevelIndex, count);
    }

    /// <summary>Progress only grows: a level played out of turn may not pull the saved index back.</summary>
    private void SaveReached(int index)
    {
        if (index > Settings.GetInt(LevelKey, 0)) Settings.SetInt(LevelKey, index);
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
            Skyhook.Engine.Services.Log.Error("currentLevel object is NULL " + nameof(GenerateNextLevel));
            return;
        }
        currentLevel.Deploy();
    }

    private void CleanCurrentLevel()
    {
        if (!currentLevel)
        {
            Skyhook.Engine.Services.Log.Error("currentLevel object is NULL " + nameof(CleanCurrentLevel));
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
        SaveReached(currentLevelIndex);
        SelectRecord();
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
