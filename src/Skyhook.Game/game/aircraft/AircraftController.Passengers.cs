using Skyhook.Engine.Core;
using Skyhook.Engine.Core.Facades;
using Skyhook.Game.Game.Passengers;
using Skyhook.Game.Services;

// Passengers: who the magnet takes, which seat they get, dropping everyone at once and losing
// some to scenery. Seats are handed out in order and never twice in a level.
public partial class AircraftController
{
    /// <summary>Asked by a passenger touching the magnet; <paramref name="hide"/> tells it whether it was taken.</summary>
    public void OnHitHuman(Human human, out bool hide)
    {
        if (actionState == ActionState.Release) { hide = false; return; }
        if (currentHumanCount >= capacity)
        {
            currentHumanCount = capacity;
            hide = false;
            return;
        }
        if (!isMouseDown) { hide = false; return; }
        parentIndex++;
        if (parentIndex >= humanParents.Count) { hide = false; return; }
        human.force = force;
        human.forceFail = forceFail;
        human.PlayParticle();
        Sound.Play(SoundCue.Catch);
        hide = true;
        var seat = humanParents[parentIndex];
        human.Transform.SetParent(seat.IsAlive() ? seat : null, keepWorldPose: true);
        currentHumanCount++;
        Level.SetAboard(currentHumanCount);
        humans.Add(human);
    }

    /// <summary>Drops everyone aboard at once, once a level; the flight step calls it whenever the finger is up.</summary>
    public void DropHuman()
    {
        if (didDropAll || actionState != ActionState.Release) return;
        if (currentHumanCount <= 0)
        {
            actionState = ActionState.PickUp;
            currentHumanCount = 0;
            return;
        }
        didDropAll = true;
        JumpAll();
        Level.Release(humans);
        currentHumanCount = 0;
        Level.SetAboard(0);
        Level.Drop();
        actionState = ActionState.PickUp;
    }

    /// <summary>
    /// Everyone aboard jumps, row by row of the <see cref="DropFormation"/>: the first row at
    /// once, each next one when the aircraft has flown on a row's length, each jumper sliding
    /// across to its side of the line as it falls. <paramref name="atOnce"/> lets everyone go now
    /// (the aircraft is leaving the drop zone), still spread along the line.
    /// </summary>
    private void JumpAll(bool atOnce = false)
    {
        var taken = humans.Count;
        if (taken == 0) return;
        var speed = currentMovementSpeed * GameClock.FrameRate;
        for (var i = 0; i < taken; i++)
        {
            var place = DropFormation.Offset(i, taken);
            if (atOnce || place.Z <= 0f || !(speed > 0.5f))
            {
                var at = humans[i].Transform.Position;
                humans[i].Jump(new System.Numerics.Vector3(place.X - at.X, 0f, atOnce ? place.Z : 0f));
            }
            else humans[i].JumpLater(place.Z / speed, place.X);
        }
    }

    /// <summary>Knocks a random number of the earliest-caught passengers off, never all of them.</summary>
    public void DropHumanRandom()
    {
        var k = Rng.Range(0, humans.Count);
        for (var i = 0; i < k; i++)
        {
            currentHumanCount--;
            humans[i].KnockOff();
            Sound.Play(SoundCue.KnockOff);
        }
        if (currentHumanCount < 0) currentHumanCount = 0;
        Level.SetAboard(currentHumanCount);
        humans.RemoveRange(0, k);
    }
}
