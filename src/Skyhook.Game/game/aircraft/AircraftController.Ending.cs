using System.Collections;
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Core.Facades;
using Skyhook.Engine.Core.Routines;
using Skyhook.Engine.Particles;
using Skyhook.Engine.Tweens;
using Skyhook.Game.Core;
using Skyhook.Game.Game.Aircraft;
using Skyhook.Game.Game.Flow;
using Skyhook.Game.Services;

// The end of a level: crashes (water at a bad pitch, scenery, leaving the runway while landing),
// the win after the drop descent, and the landing sequence on a runway.
public partial class AircraftController
{
    public void OnEnterWater()
    {
        if (planeRotation.X < crashLimits.X || planeRotation.X > crashLimits.Y) CrashFrom(SeaOrIsland(CrashCause.Water));
    }

    /// <summary>Scenery: leaves a fire burning where the aircraft hit, owned by the level so it goes with it.</summary>
    public void OnEnterEnvironment()
    {
        var fire = SceneObject.Instantiate(crashFireParticle);
        fire.Transform.SetPositionAndRotation(Transform.Position, Quaternion.Identity);
        fire.Transform.SetParent(LevelManager.Instance.currentLevel.levelCache.Transform, keepWorldPose: true);
        fire.Play();
        StartRoutine(nameof(StopParticle), StopParticle(fire));
        CrashFrom(CrashCause.Scenery);
    }

    private IEnumerator StopParticle(ParticleEffect fire)
    {
        yield return Wait.Seconds(fireDeathTime);
        fire.SafeStop();
    }

    public void OnExitRunway()
    {
        if (actionState == ActionState.Land) CrashFrom(CrashCause.Landing);
    }

    public void OnEnterRunway()
    {
        if (actionState == ActionState.TakeOff) return;
        StopRoutine(nameof(InputRoutine));
        StartLanding();
    }

    public void CrashOnWater() => CrashFrom(CrashCause.Water);

    /// <summary>Notes why before crashing, so the Lose panel can say what went wrong.</summary>
    private void CrashFrom(CrashCause cause)
    {
        lastCrashCause = cause;
        Crash();
    }

    /// <summary>
    /// An island has no tag of its own: the aircraft goes through its ground and meets the sea (or
    /// the lowest height) underneath, and telling the player to level off before the water would
    /// blame the wrong thing.
    /// </summary>
    private CrashCause SeaOrIsland(CrashCause cause) => IsUnderIslandGround() ? CrashCause.Island : cause;

    /// <summary>How far below its centre the aircraft's nosed-down box reaches: skimming an island this low, it is in the ground.</summary>
    private const float IslandReach = 2f;

    /// <summary>Whether the aircraft is over an island's footprint and low enough to be in its ground: it has flown into the island.</summary>
    // Looked up only at a crash, so the search of the scene costs nothing in flight.
    private bool IsUnderIslandGround()
    {
        var at = aircraftTransform.Position;
        foreach (var island in SceneObject.FindObjectsOfType<Island>())
        {
            if (!island.meshCollider.IsAlive()) continue;
            var (min, max) = island.meshCollider.Bounds;
            if (at.X >= min.X && at.X <= max.X && at.Z >= min.Z && at.Z <= max.Z && at.Y <= max.Y + IslandReach) return true;
        }
        return false;
    }

    /// <summary>
    /// Loses the level. The wreck repeats in full on every call (a second hit throws everyone
    /// off again and burns on); the level itself ends only once.
    /// </summary>
    public void Crash()
    {
        foreach (var human in humans) human.Throw(false);
        propellerAnimator.StopAnimation();
        StopFlightRoutines();
        GameManager.HapticVibrate();
        Sound.Play(SoundCue.Crash);
        planeOnFireParticle.SafePlay();
        speedLineEffect.SafeStop(true, ParticleStopBehavior.StopEmittingAndClear);
        planeAnimator.Play(AnimatorStates.Aircraft.Destroyed);
        FinishLevel(LevelOutcome.Lost);
    }

    /// <summary>Wins the level after the drop descent; the camera's descent calls it every frame it stays low, and only the first counts.</summary>
    public void EndLevel()
    {
        StopFlightRoutines();
        FinishLevel(LevelOutcome.Won);
    }

    /// <summary>
    /// The one end of every level, whichever road led here (the drop descent, the landing's
    /// roll-out, any crash). A crash ends the level lost at once. The end of a flight waits for
    /// the result: the first passenger down on a target wins (the pulse and the confetti), and
    /// when everyone let go is down, or has had <see cref="resultWaitSeconds"/>, without one on a
    /// target, the level is lost. The level state then ends, and the analytics, the HUD's panel
    /// and hand and the jingle follow from that. A level that has already ended is left as it is.
    /// </summary>
    private void FinishLevel(LevelOutcome outcome)
    {
        if (Level.HasEnded) return;
        if (outcome == LevelOutcome.Lost)
        {
            Level.End(LevelOutcome.Lost, lastCrashCause);
            return;
        }
        if (awaitingResult) return;
        awaitingResult = true;
        StartRoutine(nameof(ResultRoutine), ResultRoutine());
    }

    private IEnumerator ResultRoutine()
    {
        var deadline = Time.GameTime + resultWaitSeconds;
        while (!Level.HasEnded)
        {
            if (Level.OnTarget > 0)
            {
                GameManager.HapticMedium();
                PlaceCelebration();
                gameEndEffect.SafePlay();
                Level.End(LevelOutcome.Won);
                // The celebration is as big as the result: a one-star drop gets a handful of
                // confetti, a perfect one the lot, added as the rest come down on targets.
                var shown = 0;
                while (true)
                {
                    var now = LevelGrade.Of(Level);
                    if (now > shown)
                    {
                        if (gameEndEffect.IsAlive()) gameEndEffect.Emit(ConfettiFor(now) - ConfettiFor(shown));
                        if (shown > 0) GameManager.HapticMedium();
                        shown = now;
                    }
                    if (shown >= LevelGrade.MaxStars) yield break;
                    yield return null;
                }
            }
            if (Level.Airborne == 0 || Time.GameTime >= deadline)
            {
                lastCrashCause = CrashCause.NoneOnTarget;
                Level.End(LevelOutcome.Lost, CrashCause.NoneOnTarget);
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>The confetti thrown in all for a win of <paramref name="stars"/> stars; none for none.</summary>
    public int ConfettiFor(int stars) =>
        stars <= 0 || confettiForStars.Count == 0 ? 0 : Math.Max(0, confettiForStars[Math.Min(stars, confettiForStars.Count) - 1]);

    /// <summary>
    /// The win's confetti goes off in front of the camera, where the player is looking: by the
    /// time the camera has sunk, the aircraft it rides on has flown on out of sight.
    /// </summary>
    private void PlaceCelebration()
    {
        if (!gameEndEffect.IsAlive() || !cameraTransform.IsAlive()) return;
        gameEndEffect.Transform.SetParent(cameraTransform, keepWorldPose: false);
        gameEndEffect.Transform.LocalPosition = celebrationOffset;
        gameEndEffect.Transform.LocalRotation = Quaternion.Identity;
    }

    private IEnumerator LandingRoutine()
    {
        var tweens = Runtime.Current.Tweens;
        var levelling = 0.6f * landDuration;
        // The value tweens belong to the controller, so a restart can find and stop them with the height's.
        tweens.To(() => planeRotation, v => planeRotation = v, Vector3.Zero, levelling).SetTarget(this).SetEase(landEase).OnUpdate(HandlePitch);
        aircraftTransform.TweenPositionY(initialPosition.Y, levelling).SetEase(landEase).OnUpdate(() => MoveCamera(aircraftTransform.Position));
        var speed = tweens.To(() => currentMovementSpeed, v => currentMovementSpeed = v, 0f, landDuration).SetTarget(this).SetEase(landEase).OnUpdate(HandleAltitude);
        yield return speed;
        propellerAnimator.StopAnimation();
        FinishLevel(LevelOutcome.Won);
    }
}
