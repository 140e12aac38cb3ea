/*
 * Flies the real game scene with an Autopilot and records which lesson prompts appear, in what
 * order and with which words. Most tests open a host with Start, fly one level through
 * FlyAndWatch, then read the progress value in the settings, where each learned step is a flag and
 * LessonStep.All means nothing is left to teach. The pilot acts before each step of the host, so
 * its input belongs to the frame about to run. Hosts opened in one test share its data folder,
 * which is how progress outlives a restart.
 */
using Skyhook.Engine.Core;
using Skyhook.Engine.Hosting;
using Skyhook.Engine.Services;
using Skyhook.Engine.UI;
using Skyhook.Game.Game.Flow;
using Skyhook.Game.Game.Progress;
using Skyhook.Game.Game.Ui;
using Skyhook.Game.Play;
using Skyhook.Game.Services;
using Skyhook.Game.Tests.Content;

namespace Skyhook.Game.Tests.Ui;

/// <summary>
/// The first lesson in the real game scene, flown by the pilot with the player's inputs: the
/// prompts in their turn, what is kept in the settings, and the levels and stores it keeps off.
/// </summary>
public sealed class FirstLessonTests : IDisposable
{
    private readonly TempFolder dataDir = new();
    private readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        dataDir.Dispose();
    }

    /// <summary>The prompts seen over one pilot's level, in order, each with its words; the prompt's band up exactly while one is due.</summary>
    private static List<(LessonStep Step, string Text)> FlyAndWatch(HeadlessHost host, int lastLevel = 0)
    {
        var lesson = host.Scene.FindFirst<FirstLesson>(includeInactive: false)!;
        var band = host.Scene.Find("Canvas/Gameplay/Lesson Prompt")!;
        var text = band.GetComponentInChildren<TextLabel>(includeInactive: true)!;
        // A prompt is added only when it differs from the last one added, so one that stays up for
        // many frames counts once. Its words are those of its first frame; a later change of
        // wording under the same step is not recorded.
        var seen = new List<(LessonStep, string)>();
        var pilot = new Autopilot(host.Runtime) { LastLevel = lastLevel };
        // The frame limit turns a pilot that gets stuck into the failure below instead of an
        // endless loop.
        for (var frame = 0; frame < Autopilot.MaxLevelFrames && !pilot.Done; frame++)
        {
            pilot.BeforeStep();
            host.Step();
            Assert.Equal(lesson.Shown != LessonStep.None, band.ActiveInHierarchy);
            if (lesson.Shown != LessonStep.None && (seen.Count == 0 || seen[^1].Item1 != lesson.Shown)) seen.Add((lesson.Shown, text.Text));
        }
        Assert.True(pilot.Done, "the pilot never finished the level");
        return seen;
    }

    /// <summary>
    /// The before action changes the settings of a host that has already started, but ahead of the
    /// first frame the test flies, so the lesson has to pick the values up from there.
    /// </summary>
    private HeadlessHost Start(int level, Action<SettingsStore>? before = null)
    {
        var host = GameSceneHost.StartAt(dataDir.Path, level);
        before?.Invoke(host.Runtime.Settings);
        return host;
    }

    [Fact]
    public void The_first_level_prompts_the_swoop_the_level_off_and_the_drop_in_turn_then_never_again()
    {
        // The block closes the first host before the second opens the same folder.
        using (var host = Start(1))
        {
            var seen = FlyAndWatch(host);
            Assert.Equal(
                new[] { (LessonStep.Swoop, FirstLesson.SwoopText), (LessonStep.LevelOff, FirstLesson.LevelOffText), (LessonStep.Drop, FirstLesson.DropText) },
                seen);
            Assert.Equal(LevelOutcome.Won, LevelState.Of(host.Runtime).Outcome);
            Assert.Equal((int)LessonStep.All, host.Runtime.Settings.GetInt(LessonProgress.Key));
        }
        // The game started again on the same folder, back on the first level.
        using (var host = Start(1))
            Assert.Empty(FlyAndWatch(host));
        Assert.Empty(log.Problems);
    }

    [Fact]
    public void The_drop_prompt_comes_and_goes_with_release_to_drop()
    {
        using var host = Start(1);
        var lesson = host.Scene.FindFirst<FirstLesson>(includeInactive: false)!;
        var caption = host.Scene.Find("Canvas/Gameplay/Tutorial Hand/Caption")!.GetComponent<TextLabel>()!;
        var pilot = new Autopilot(host.Runtime) { LastLevel = 0 };
        var prompted = new List<int>();
        // Frames on which the hand's caption asks for a release; prompted holds those on which the
        // lesson shows its drop step, and the two runs are compared at both ends.
        var cued = new List<int>();
        for (var frame = 0; frame < Autopilot.MaxLevelFrames && !pilot.Done; frame++)
        {
            pilot.BeforeStep();
            host.Step();
            if (lesson.Shown == LessonStep.Drop) prompted.Add(frame);
            if (caption.Text == UIManager.ReleasePrompt) cued.Add(frame);
        }
        // Without a single cue the indexing below would throw instead of failing with a clear
        // reason.
        Assert.NotEmpty(cued);
        // The lesson reads the aim in the frame after the hand's caption changes: one frame either end.
        Assert.InRange(prompted[0] - cued[0], 0, 1);
        Assert.InRange(prompted[^1] - cued[^1], 0, 1);
        // The count equals the span only if the prompt never flickered: frames 100 to 139 must
        // give 139 - 100 + 1 = 40 entries.
        Assert.Equal(prompted.Count, prompted[^1] - prompted[0] + 1);
    }

    [Fact]
    public void A_step_learned_in_an_earlier_game_is_skipped_and_the_rest_still_shown()
    {
        // With the flags for Swoop and Drop set, only LevelOff is missing; learning it completes
        // the value to All.
        using var host = Start(1, s => s.SetInt(LessonProgress.Key, (int)(LessonStep.Swoop | LessonStep.Drop)));
        Assert.Equal(new[] { LessonStep.LevelOff }, FlyAndWatch(host).Select(p => p.Step));
        Assert.Equal((int)LessonStep.All, host.Runtime.Settings.GetInt(LessonProgress.Key));
    }

    [Fact]
    public void Later_levels_teach_nothing_and_keep_no_progress()
    {
        using var host = Start(2);
        Assert.Empty(FlyAndWatch(host));
        // The fallback of -1 tells a value that was never written from a stored 0.
        Assert.Equal(-1, host.Runtime.Settings.GetInt(LessonProgress.Key, -1));
    }

    [Fact]
    public void Asked_for_again_on_the_options_panel_the_lesson_teaches_the_level_waiting_and_then_stops_asking()
    {
        // Everything is marked as learned at first, so the prompts seen later can only come from
        // asking again.
        using var game = new Skyhook.Game.Tests.Options.OptionsScene(dataDir.Path, s =>
        {
            s.SetInt(LevelManager.LevelKey, 1);
            s.SetInt(LessonProgress.Key, (int)LessonStep.All);
        });
        game.Tap("Canvas/Gameplay/Start Button/Options Button");
        Assert.Equal(LessonAgainRow.AskText, game.Label("Canvas/Options/Lesson Button"));
        game.Tap("Canvas/Options/Lesson Button");
        Assert.Equal(LessonAgainRow.AskedText, game.Label("Canvas/Options/Lesson Button"));
        // Asking replaces the learned flags rather than adding to them: the bit for asking is all
        // that is left, so every step is due again.
        Assert.Equal(LessonProgress.AgainBit, game.Settings.GetInt(LessonProgress.Key));
        game.Tap("Canvas/Options/Back Button");

        Assert.Equal(3, FlyAndWatch(game.Host, lastLevel: 1).Count);
        // Back to the value with which the button offered the lesson at the start, so the request
        // is used up by one flight.
        Assert.Equal((int)LessonStep.All, game.Settings.GetInt(LessonProgress.Key));
        Assert.Empty(log.Problems);
    }

    [Fact]
    public void A_damaged_progress_is_dropped_with_one_warning_and_the_whole_lesson_shown()
    {
        // The value 99 is not accepted as progress, so nothing counts as learned and all three
        // prompts come; the warning must name both the key and the value.
        using var host = Start(1, s => s.SetInt(LessonProgress.Key, 99));
        Assert.Equal(3, FlyAndWatch(host).Count);
        Assert.Contains(log.Problems, p => p.Contains(LessonProgress.Key) && p.Contains("99"));
        Assert.Single(log.Problems);
        Assert.Equal((int)LessonStep.All, host.Runtime.Settings.GetInt(LessonProgress.Key));
    }

    /// <summary>
    /// Press and release each get a frame of their own, so the game sees the button down before it
    /// sees it up.
    /// </summary>
    private static void Tap(HeadlessHost host, System.Numerics.Vector2 at)
    {
        host.Press(at.X, at.Y);
        host.Step();
        host.Release(at.X, at.Y);
        host.Step();
    }

    [Fact]
    public void In_the_tap_mode_the_swoop_prompt_says_tap_until_the_magnet_is_on()
    {
        using var host = Start(1, s => s.SetInt(PlayerOptions.MagnetModeKey, (int)MagnetMode.Toggle));
        host.Step(30);
        var text = host.Scene.Find("Canvas/Gameplay/Lesson Prompt/Text")!.GetComponent<TextLabel>()!;
        Tap(host, host.Scene.Find("Canvas/Gameplay/Start Button")!.GetComponent<Image>()!.ScreenRect.Center);
        Assert.True(host.RunUntil(() => LevelState.Of(host.Runtime).Phase == LevelPhase.Flying, 600), "no take-off");
        // One more frame lets the lesson answer the change of phase that ended the wait.
        host.Step();
        Assert.Equal("Tap, then drag down to swoop", text.Text);
        Tap(host, new System.Numerics.Vector2(270, 760));
        // The tap has already been released, so in this mode isMouseDown stands for the magnet
        // being on, not for a button being held.
        Assert.True(AircraftController.Instance.isMouseDown, "the tap did not switch the magnet on");
        Assert.Equal("Drag down to swoop", text.Text);

        // Caption is asked directly for the remaining words, with no need to fly to those steps;
        // levelling off reads the same in the tap mode.
        Assert.Equal("Tap over the targets to drop", FirstLesson.Caption(LessonStep.Drop, MagnetMode.Toggle, magnetOn: true));
        Assert.Equal(FirstLesson.LevelOffText, FirstLesson.Caption(LessonStep.LevelOff, MagnetMode.Toggle, magnetOn: true));
    }
}
