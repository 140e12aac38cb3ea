/*
 * Pins how the lesson steps a player has finished are kept as one integer of flags in a
 * SettingsStore. MarkDone adds flags to the stored ones, Read turns the integer back into steps,
 * and AskAgain clears them and leaves AskedAgain true until all are done again. LogCapture shows
 * whether a read stayed silent.
 */
using Skyhook.Engine.Services;
using Skyhook.Game.Game.Progress;
using Skyhook.Game.Game.Ui;

namespace Skyhook.Game.Tests.Progress;

public sealed class LessonProgressTests
{
    /// <summary>
    /// Swoop is 1, LevelOff 2 and Drop 4. 13 is 8 + 4 + 1, and Read gives back Swoop and Drop
    /// without the 8.
    /// </summary>
    [Theory]
    [InlineData(0, LessonStep.None)]
    [InlineData(1, LessonStep.Swoop)]
    [InlineData(6, LessonStep.LevelOff | LessonStep.Drop)]
    [InlineData(7, LessonStep.All)]
    [InlineData(8, LessonStep.None)]
    [InlineData(13, LessonStep.Swoop | LessonStep.Drop)]
    public void Stored_steps_are_read_back_without_a_word(int stored, LessonStep steps)
    {
        using var log = new LogCapture();
        var settings = new SettingsStore(null);
        settings.SetInt(LessonProgress.Key, stored);
        Assert.Equal(steps, LessonProgress.Read(settings));
        Assert.Empty(log.Problems);
    }

    /// <summary>
    /// 23 is 16 + 7: although its low bits are all valid steps, the whole value is dropped.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(16)]
    [InlineData(23)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void A_value_that_is_no_set_of_steps_is_dropped_with_one_warning(int stored)
    {
        using var log = new LogCapture();
        var settings = new SettingsStore(null);
        settings.SetInt(LessonProgress.Key, stored);
        Assert.Equal(LessonStep.None, LessonProgress.Read(settings));
        Assert.Equal(LessonStep.None, LessonProgress.Read(settings));
        var warning = Assert.Single(log.Problems);
        Assert.Contains(LessonProgress.Key, warning);
        Assert.Contains(stored.ToString(System.Globalization.CultureInfo.InvariantCulture), warning);
        // The fallback of -99 comes back only if the key is gone, which is why the second Read had
        // nothing left to warn about.
        Assert.Equal(-99, settings.GetInt(LessonProgress.Key, -99));

        LessonProgress.MarkDone(settings, LessonStep.Drop);
        Assert.Equal((int)LessonStep.Drop, settings.GetInt(LessonProgress.Key));
    }

    [Fact]
    public void Steps_done_add_to_those_kept_and_survive_a_restart()
    {
        using var folder = new TempFolder();
        var file = folder.File("settings.json");
        var settings = new SettingsStore(file);
        LessonProgress.MarkDone(settings, LessonStep.LevelOff);
        LessonProgress.MarkDone(settings, LessonStep.Swoop);
        LessonProgress.MarkDone(settings, LessonStep.Swoop);
        // The second store reads the file, so the steps must be on disk before it is built.
        settings.Flush();
        Assert.Equal(LessonStep.Swoop | LessonStep.LevelOff, LessonProgress.Read(new SettingsStore(file)));
    }

    [Fact]
    public void Asking_again_forgets_the_steps_until_the_lesson_is_done_once_more()
    {
        using var log = new LogCapture();
        var settings = new SettingsStore(null);
        LessonProgress.MarkDone(settings, LessonStep.All);
        Assert.False(LessonProgress.AskedAgain(settings));

        LessonProgress.AskAgain(settings);
        Assert.Equal(LessonStep.None, LessonProgress.Read(settings));
        Assert.True(LessonProgress.AskedAgain(settings));
        LessonProgress.MarkDone(settings, LessonStep.Swoop | LessonStep.Drop);
        // Two of the three steps are not enough to end the repeat; LevelOff below completes the
        // set.
        Assert.True(LessonProgress.AskedAgain(settings));
        Assert.Equal(LessonStep.Swoop | LessonStep.Drop, LessonProgress.Read(settings));

        LessonProgress.MarkDone(settings, LessonStep.LevelOff);
        Assert.False(LessonProgress.AskedAgain(settings));
        Assert.Equal(LessonStep.All, LessonProgress.Read(settings));
        Assert.Empty(log.Problems);
    }
}
