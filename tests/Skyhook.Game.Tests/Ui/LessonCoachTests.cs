/*
 * Feeds the lesson coach hand-made moments of flight, with no scene or engine running, and checks
 * which prompt it shows and which steps it reports as learned. Small helpers build the moments,
 * and a runner starts a coach, passes it the moments in order and gathers what it reports. Two
 * tables cover the prompts and the deeds; the remaining tests cover steps already done, the end of
 * the lesson and a second level on the same coach. Order matters within a flight, since the coach
 * judges a moment against earlier ones.
 */
using Skyhook.Game.Game.Flow;
using Skyhook.Game.Game.Ui;

namespace Skyhook.Game.Tests.Ui;

/// <summary>
/// The first lesson's judgement, frame by frame: which prompt is due, and what the player has
/// done. Each case is a short flight of moments, as the lesson would see them.
/// </summary>
public sealed class LessonCoachTests
{
    /// <summary>
    /// A moment in the air: by default nobody is aboard, the nose is level, the magnet is held and
    /// somebody waits ahead. Positive pitch is nose down and negative is climbing, so a case names
    /// only what differs.
    /// </summary>
    private static LessonMoment Fly(int aboard = 0, float pitch = 0f, bool zone = false, bool held = true, bool ahead = true, bool lands = false) =>
        new(LevelPhase.Flying, aboard, pitch, zone, held, ahead, lands);

    /// <summary>
    /// The moment after the drop begins. Nobody is aboard any more, so the coach can know that
    /// passengers were let go only from the flying moments before it.
    /// </summary>
    private static LessonMoment Dropped(bool zone = true, bool held = false) =>
        new(LevelPhase.Dropping, 0, 0f, zone, held, false, false);

    private static LessonMoment In(LevelPhase phase) => new(phase, 0, 0f, false, false, true, false);

    /// <summary>
    /// Begins a first-level lesson with the given steps already done, and joins the flags returned
    /// by each Observe call, so a step learned midway is still in the result after later moments
    /// return None.
    /// </summary>
    private static (LessonCoach Coach, LessonStep Learned) Run(LessonStep done, params LessonMoment[] flight)
    {
        var coach = new LessonCoach();
        coach.Begin(firstLevel: true, done);
        var learned = LessonStep.None;
        foreach (var moment in flight) learned |= coach.Observe(moment);
        return (coach, learned);
    }

    /// <summary>
    /// Each row is judged by the prompt left showing after its last moment; earlier moments only
    /// set up the history. The drop prompt hangs on whether a release would land, not on the zone:
    /// it shows before the zone too, and goes when the release would no longer land.
    /// </summary>
    public static TheoryData<string, LessonMoment[], LessonStep> Moments => new()
    {
        { "on the take-off spot", [In(LevelPhase.Waiting)], LessonStep.None },
        { "rolling for the take-off", [In(LevelPhase.TakingOff)], LessonStep.None },
        { "climbing out toward the passengers", [Fly(pitch: -6f)], LessonStep.Swoop },
        { "already diving, nobody caught yet", [Fly(pitch: 8f)], LessonStep.Swoop },
        { "nobody left to catch ahead", [Fly(ahead: false)], LessonStep.None },
        { "over the drop zone with nobody aboard", [Fly(zone: true)], LessonStep.None },
        { "caught, nose level", [Fly(pitch: 5f), Fly(aboard: 1)], LessonStep.None },
        { "caught, then nose down", [Fly(aboard: 1), Fly(aboard: 1, pitch: 6f)], LessonStep.LevelOff },
        { "caught while diving", [Fly(pitch: 6f), Fly(aboard: 1, pitch: 6f)], LessonStep.LevelOff },
        { "a release would land", [Fly(aboard: 2, zone: true, lands: true)], LessonStep.Drop },
        { "a release would land before the zone", [Fly(aboard: 2, lands: true)], LessonStep.Drop },
        { "the drop outranks the level-off", [Fly(aboard: 1), Fly(aboard: 1, pitch: 6f), Fly(aboard: 1, pitch: 6f, lands: true)], LessonStep.Drop },
        { "the release would land no more", [Fly(aboard: 2, zone: true, lands: true), Fly(aboard: 2, zone: true)], LessonStep.None },
        { "let go", [Fly(aboard: 2, zone: true, lands: true), Dropped()], LessonStep.None },
        { "the level ended mid-dive", [Fly(aboard: 1), Fly(aboard: 1, pitch: 6f), In(LevelPhase.Ended)], LessonStep.None },
    };

    [Theory]
    [MemberData(nameof(Moments))]
    public void Each_prompt_is_due_only_at_its_moment(string when, LessonMoment[] flight, LessonStep due)
    {
        var (coach, _) = Run(LessonStep.None, flight);
        Assert.True(due == coach.Shown, $"{when}: {coach.Shown} shown, {due} due");
    }

    /// <summary>
    /// Rows turn on small differences. Easing from pitch -6 to -2 and then catching counts as a
    /// swoop, but catching while still at -6 does not. After a catch, coming back from 6 to 0.5
    /// counts as levelling off, while 2 is still too steep. A drop needs passengers aboard
    /// beforehand, the zone, and the magnet let go.
    /// </summary>
    public static TheoryData<string, LessonMoment[], LessonStep> Deeds => new()
    {
        { "swooped from the climb and caught", [Fly(pitch: -6f), Fly(pitch: -2f), Fly(aboard: 1, pitch: -2f)], LessonStep.Swoop },
        { "caught in the climb, never diving", [Fly(pitch: -6f), Fly(aboard: 1, pitch: -6f)], LessonStep.None },
        { "dived and caught nobody", [Fly(pitch: -6f), Fly(pitch: 8f), Fly(pitch: 8f, ahead: false)], LessonStep.None },
        { "levelled off after a catch", [Fly(aboard: 1), Fly(aboard: 1, pitch: 6f), Fly(aboard: 1, pitch: 0.5f)], LessonStep.LevelOff },
        { "kept the nose down after a catch", [Fly(aboard: 1), Fly(aboard: 1, pitch: 6f), Fly(aboard: 1, pitch: 2f)], LessonStep.None },
        { "levelled by the drop zone, not the player", [Fly(aboard: 1), Fly(aboard: 1, pitch: 6f), Fly(aboard: 1, zone: true)], LessonStep.None },
        { "level before any catch", [Fly(pitch: 6f), Fly(pitch: 0f)], LessonStep.None },
        { "let go over the drop zone", [Fly(aboard: 3, zone: true, lands: true), Dropped()], LessonStep.Drop },
        { "let go before the drop zone", [Fly(aboard: 3), Dropped(zone: false)], LessonStep.None },
        { "carried out of the zone with the magnet held", [Fly(aboard: 3, zone: true, lands: true), Dropped(held: true)], LessonStep.None },
        { "the drop begun with nobody aboard", [Fly(zone: true, held: false), Dropped()], LessonStep.None },
    };

    [Theory]
    [MemberData(nameof(Deeds))]
    public void A_step_counts_only_when_the_player_does_it(string what, LessonMoment[] flight, LessonStep learned)
    {
        var (coach, got) = Run(LessonStep.None, flight);
        Assert.True(learned == got, $"{what}: learned {got}, expected {learned}");
        // The coach began with nothing done, so its own record must match the flags it reported
        // along the way.
        Assert.Equal(learned, coach.Done);
    }

    [Fact]
    public void A_step_done_before_is_neither_shown_nor_learned_again()
    {
        // Swooping and catching would teach Swoop to a new player; here it is already done, so the
        // flight reports nothing and only the level-off prompt is left to show.
        var (coach, learned) = Run(LessonStep.Swoop, Fly(pitch: -6f), Fly(pitch: 0f), Fly(aboard: 1), Fly(aboard: 1, pitch: 6f));
        Assert.Equal(LessonStep.None, learned);
        Assert.Equal(LessonStep.LevelOff, coach.Shown);

        (coach, _) = Run(LessonStep.Swoop, Fly(pitch: -6f));
        Assert.Equal(LessonStep.None, coach.Shown);
    }

    [Fact]
    public void The_lesson_is_over_once_every_step_is_done_and_never_shown_past_the_first_level()
    {
        var (coach, learned) = Run(LessonStep.Swoop | LessonStep.LevelOff, Fly(aboard: 3, zone: true, lands: true));
        Assert.Equal(LessonStep.Drop, coach.Shown);
        // The last missing step completes the set, which switches the coach off and clears its
        // prompt.
        learned |= coach.Observe(Dropped());
        Assert.Equal(LessonStep.Drop, learned);
        Assert.False(coach.Active);
        Assert.Equal(LessonStep.None, coach.Shown);

        // Either condition alone keeps the lesson off: every step done on the first level, or
        // nothing done on a later one.
        coach.Begin(firstLevel: true, LessonStep.All);
        Assert.False(coach.Active);
        coach.Begin(firstLevel: false, LessonStep.None);
        Assert.False(coach.Active);
        Assert.Equal(LessonStep.None, coach.Observe(Fly(pitch: -6f)));
        Assert.Equal(LessonStep.None, coach.Shown);
    }

    [Fact]
    public void A_new_level_forgets_the_last_ones_catch_and_dive()
    {
        var coach = new LessonCoach();
        coach.Begin(firstLevel: true, LessonStep.None);
        coach.Observe(Fly(pitch: -6f));
        coach.Observe(Fly(pitch: 2f));
        coach.Observe(Fly(aboard: 1, pitch: 6f));
        // The level ends with one aboard and the nose down, which is the state that must not leak
        // into the next Begin.
        coach.Observe(new LessonMoment(LevelPhase.Ended, 1, 6f, false, true, false, false));
        coach.End();

        coach.Begin(firstLevel: true, LessonStep.Swoop);
        // Nose down with nobody aboard: a catch remembered from the last level would bring up the
        // level-off prompt here.
        Assert.Equal(LessonStep.None, coach.Observe(Fly(pitch: 6f)));
        Assert.Equal(LessonStep.None, coach.Shown);
        // Aboard counts start again from none: the first catch of the new level is one.
        coach.Observe(Fly(aboard: 1, pitch: 6f));
        Assert.Equal(LessonStep.LevelOff, coach.Shown);
    }
}
