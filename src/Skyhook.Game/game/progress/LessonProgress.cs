using Skyhook.Engine.Services;
using Skyhook.Game.Game.Ui;

namespace Skyhook.Game.Game.Progress;

/// <summary>
/// Which steps of the first lesson the player has done, kept in the settings store under
/// "_Lesson" as one bit a step. A stored value that is no set of steps (negative, or with bits
/// no step has) is dropped with one warning, as if never stored: the lesson is shown again
/// rather than skipped on the word of a damaged file.
/// </summary>
public static class LessonProgress
{
    public const string Key = "_Lesson";

    public static LessonStep Read(SettingsStore settings)
    {
        var stored = settings.GetInt(Key, 0);
        if ((stored & ~(int)LessonStep.All) == 0) return (LessonStep)stored;
        Log.Warning($"The stored lesson progress ({Key} = {stored}) is not a set of the lesson's steps; it is dropped and the lesson starts again.");
        settings.DeleteKey(Key);
        return LessonStep.None;
    }

    /// <summary>Adds <paramref name="steps"/> to those stored; the ones done before stay done.</summary>
    public static void MarkDone(SettingsStore settings, LessonStep steps)
    {
        var done = Read(settings) | (steps & LessonStep.All);
        settings.SetInt(Key, (int)done);
    }

    /// <summary>Forgets every step, so the lesson shows again on the first level.</summary>
    public static void Forget(SettingsStore settings) => settings.DeleteKey(Key);
}
