using Skyhook.Game.Game.Flow;

namespace Skyhook.Game.Game.Ui;

/// <summary>
/// The first lesson's judgement, free of the scene: from one <see cref="LessonMoment"/> a frame
/// it decides which prompt is due and which steps the player has just done. A step counts only
/// when the player does it (a catch after diving, the nose brought back up after a catch, a
/// release inside the drop zone); showing its prompt proves nothing.
/// </summary>
public sealed class LessonCoach
{
    /// <summary>
    /// Degrees the nose is brought down that make a swoop (from the climb the take-off leaves it
    /// in), and degrees below level that make a nose to bring back up after a catch.
    /// </summary>
    public const float DivePitch = 3f;

    /// <summary>Degrees nose down at or under which the aircraft counts as levelled off.</summary>
    public const float LevelPitch = 1f;

    /// <summary>Steps done, in this level or any before.</summary>
    public LessonStep Done { get; private set; }

    /// <summary>True while this level teaches: the first level, with a step still to do.</summary>
    public bool Active { get; private set; }

    /// <summary>The step whose prompt is due now, or <see cref="LessonStep.None"/>.</summary>
    public LessonStep Shown { get; private set; }

    private bool dived;
    private float highestNose;
    private bool caught;
    private bool levelOffDue;
    private LessonMoment last;

    /// <summary>A level starts: it teaches only when it is the first level and a step is left.</summary>
    public void Begin(bool firstLevel, LessonStep done)
    {
        Done = done & LessonStep.All;
        Active = firstLevel && Done != LessonStep.All;
        Shown = LessonStep.None;
        dived = false;
        highestNose = float.PositiveInfinity;
        caught = false;
        levelOffDue = false;
        last = default;
    }

    /// <summary>The level is over: nothing more is shown or learned in it.</summary>
    public void End()
    {
        Active = false;
        Shown = LessonStep.None;
    }

    /// <summary>Takes this frame's moment; returns the steps first done in it.</summary>
    public LessonStep Observe(in LessonMoment now)
    {
        if (!Active) return LessonStep.None;
        var flying = now.Phase == LevelPhase.Flying;
        var learned = LessonStep.None;

        if (flying)
        {
            highestNose = MathF.Min(highestNose, now.Pitch);
            if (now.Pitch >= highestNose + DivePitch) dived = true;
        }
        if (flying && now.Aboard > last.Aboard)
        {
            if (dived) learned |= LessonStep.Swoop;
            caught = true;
        }

        // Over the drop zone the aircraft levels itself: that is no lesson learned.
        var steering = flying && !now.InDropZone;
        if (steering && caught && now.Aboard > 0 && now.Pitch > DivePitch) levelOffDue = true;
        if (!steering) levelOffDue = false;
        else if (levelOffDue && now.Pitch <= LevelPitch)
        {
            learned |= LessonStep.LevelOff;
            levelOffDue = false;
        }

        // Carried out of the zone with the magnet still held is not letting go.
        if (last.Phase == LevelPhase.Flying && last.Aboard > 0 && now.Phase == LevelPhase.Dropping && now.InDropZone && !now.Held)
            learned |= LessonStep.Drop;

        learned &= ~Done;
        Done |= learned;
        Shown = Due(now, flying);
        last = now;
        if (Done == LessonStep.All) Active = false;
        return learned;
    }

    private LessonStep Due(in LessonMoment now, bool flying)
    {
        if (!flying) return LessonStep.None;
        if (!Has(LessonStep.Drop) && now.Aboard > 0 && now.ReleaseLands) return LessonStep.Drop;
        if (!Has(LessonStep.LevelOff) && levelOffDue) return LessonStep.LevelOff;
        if (!Has(LessonStep.Swoop) && !caught && !now.InDropZone && now.PassengerAhead) return LessonStep.Swoop;
        return LessonStep.None;
    }

    private bool Has(LessonStep step) => (Done & step) != 0;
}
