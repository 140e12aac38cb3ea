using Skyhook.Engine.Services;
using Skyhook.Game.Game.Ui;

namespace Skyhook.Game.Game.Progress;

/// <summary>
/// Which steps of the first lesson the player has done, kept in the settings store under
/// "_Lesson" as one bit a step, and one more bit (8) while the player has asked to be taught
/// again, on whatever level comes next. A stored value that is neither (negative, or with other
/// bits) is dropped with one warning, as if never stored: the lesson is shown again rather than
/// skipped on the word of a damaged file.
/// </summary>
public static class LessonProgress
{
    public const string Key = "_Lesson";

    /// <summary>The bit that stands for "teach the lesson again on the next level", beside the steps' own.</summary>
    public const int AgainBit = 8;

    private const int Known = (int)LessonStep.All | AgainBit;

    public static LessonStep Read(SettingsStore settings) => (LessonStep)(Stored(settings) & (int)LessonStep.All);

    /// <summary>True from the player's asking to be taught again until the lesson has been done once more.</summary>
    public static bool AskedAgain(SettingsStore settings) => (Stored(settings) & AgainBit) != 0;

    /// <summary>Adds <paramref name="steps"/> to those stored; the ones done before stay done. The last one done ends an asked-for lesson.</summary>
    public static void MarkDone(SettingsStore settings, LessonStep steps)
    {
        var stored = Stored(settings) | (int)(steps & LessonStep.All);
        if ((stored & (int)LessonStep.All) == (int)LessonStep.All) stored &= ~AgainBit;
        settings.SetInt(Key, stored);
    }

    /// <summary>Forgets every step and asks for the lesson on the next level, whichever it is.</summary>
    public static void AskAgain(SettingsStore settings) => settings.SetInt(Key, AgainBit);

    private static int Stored(SettingsStore settings)
    {
        var stored = settings.GetInt(Key, 0);
        if ((stored & ~Known) == 0) return stored;
        Log.Warning($"The stored lesson progress ({Key} = {stored}) is not a set of the lesson's steps; it is dropped and the lesson starts again.");
        settings.DeleteKey(Key);
        return 0;
    }
}
