/*
 * Two routines fly the aircraft in turn: the take-off routine starts the flight step and then ends
 * itself. Each frame they ease the speed, turn the nose toward planeRotation and move the aircraft
 * along its nose, and HandleAltitude passes the new position on to the camera and the height
 * check. The drag in delta, the pitch in planeRotation and the drop zone flags are shared with the
 * zone and level code. During the descent it is the camera's height that brings on EndLevel.
 */
using System.Collections;
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Core.Facades;
using Skyhook.Engine.Maths;
using Skyhook.Engine.Particles;
using Skyhook.Engine.Tweens;
using Skyhook.Game.Core;
using Skyhook.Game.Game.Aircraft;
using Skyhook.Game.Services;

// Flight: the take-off roll and rotation, the flight step, pitch and altitude, and the camera
// rig that follows the aircraft and sinks after the drop. Speeds are per frame, not per second.
public partial class AircraftController
{
    private const float HeightCeiling = 750f;
    private const float SpeedLineThreshold = 0.001f;
    private const float MagnetFactor = 1.25f;
    private const float LevelEndMargin = 0.5f;

    private IEnumerator TakeOffRoutine()
    {
        while (true)
        {
            // The roll does not steer; a drag made during it is dropped, not kept for the first
            // flight step to apply all at once at lift-off.
            InputManager.Instance.ResetDelta();
            SpeedStep();
            HandleAltitude();
            if (Mathf.Approximately(currentMovementSpeed, targetMovementSpeed))
            {
                // Negative pitch is nose up. With the defaults of 0.1 a frame and an angle of -10,
                // this takes about 100 frames from level.
                planeRotation.X -= takeOffLandPitchSpeed;
                if (planeRotation.X <= takeOffAngle)
                {
                    StartRoutine(nameof(InputRoutine), InputRoutine());
                    actionState = ActionState.PickUp;
                    targetMovementSpeed = normalMovementSpeed;
                    HandlePitch();
                    planeAnimator.Play(AnimatorStates.Aircraft.DoorOpen);
                    Level.Fly();
                    UIManager.Instance.PlayHand(AnimatorStates.Hand.Hold, "Hold");
                    yield break;
                }
                HandlePitch();
            }
            yield return null;
        }
    }

    private IEnumerator InputRoutine()
    {
        while (true)
        {
            InputManager.Instance.GetDelta(out delta);
            SpeedStep();
            if (isMouseDown)
            {
                magnetParticle.SafePlay();
                Sound.MagnetHum();
            }
            else
            {
                // Release must be set first, since DropHuman returns at once in any other state.
                // DropHuman puts PickUp back when it drops everyone or finds no one aboard; after
                // the level's one drop the state stays Release, so OnHitHuman refuses passengers.
                actionState = ActionState.Release;
                magnetParticle.SafeStop(true, ParticleStopBehavior.StopEmittingAndClear);
                DropHuman();
            }
            // Pitch goes first so that the move follows the nose as just turned.
            HandlePitch();
            HandleAltitude();
            yield return null;
        }
    }

    /// <summary>The speed approaches its target by a constant per-frame factor.</summary>
    private void SpeedStep()
    {
        var k = 0f.SmoothStepLerpTime(moveLerpSpeed);
        currentMovementSpeed = Mathf.Lerp(currentMovementSpeed, targetMovementSpeed, k);
    }

    public void HandlePitch()
    {
        if (planeRotation.X > SpeedLineThreshold)
        {
            if (speedLineEffect.IsAlive() && !speedLineEffect.IsPlaying) speedLineEffect.Play(true);
        }
        else if (speedLineEffect.IsAlive() && speedLineEffect.IsPlaying)
        {
            speedLineEffect.Stop(true, ParticleStopBehavior.StopEmitting);
        }
        if (onDropZone)
        {
            planeRotation.X = 0f;
            delta = Vector2.Zero;
        }
        // Dragging upward lowers the angle, which raises the nose.
        planeRotation.X = Mathf.Clamp(planeRotation.X - pitchSpeed * delta.Y, pitchLimits.X, pitchLimits.Y);
        // planeRotation is only the pitch asked for; the nose closes a share of the gap each
        // frame, so the two differ during a turn.
        aircraftTransform.SetRotation(Rotation.Slerp(aircraftTransform.Rotation, Rotation.Euler(planeRotation), pitchLerpSpeed));
        magnetTransform.SetRotation(Rotation.Slerp(magnetTransform.Rotation, Quaternion.Identity, MagnetFactor * pitchLerpSpeed));
    }

    public void HandleAltitude()
    {
        var p = aircraftTransform.Position;
        var f = aircraftTransform.Forward;
        var s = currentMovementSpeed;
        Sound.EngineHum(s);
        var n = p + s * f;
        // Only the height is capped: from 749.5 with a rise of 1 the aircraft goes to 750 and
        // still moves forward.
        if (p.Y + s * f.Y >= HeightCeiling) n.Y = HeightCeiling;
        aircraftTransform.SetPosition(n);
        MoveCamera(n);
        CheckLowAltitudeCrash(n);
    }

    public void MoveCamera(Vector3 target)
    {
        // Inside the zone SetMouseDown clears isMouseDown on a press as well as a release, so
        // pressing again does not undo the descent.
        var descent = onEndOfDropZone || (onDropZone && !isMouseDown);
        Vector3 goal;
        if (descent)
        {
            delta.Y = 0f;
            planeRotation.X = 0f;
            var rig = cameraParentTransform.Position;
            // The rig's own Z is kept, so the aircraft flies on ahead while the camera sinks. From
            // height 37 toward 17, a frame of 0.02 seconds gives a goal of 36.6.
            goal = new Vector3(target.X - offset.X, Mathf.Lerp(rig.Y, cameraDropEndYPosition, Time.DeltaTime), rig.Z);
        }
        else
        {
            goal = target - offset;
        }
        var r = cameraParentTransform.Position;
        var k = Mathf.Clamp01(followSpeed);
        cameraParentTransform.SetPosition(r + k * (goal - r));
        if (!descent) return;
        Level.Drop();
        // Each frame covers only part of the height left, so the exact end height may not be
        // reached; with the default of 17 the level ends at 17.5.
        if (cameraParentTransform.Position.Y <= cameraDropEndYPosition + LevelEndMargin) EndLevel();
    }

    public void CheckLowAltitudeCrash(Vector3 target)
    {
        // Low on the take-off roll means the nose went into the runway, not into the sea.
        if (target.Y < waterCrashYPosition) CrashFrom(actionState == ActionState.TakeOff ? CrashCause.Runway : SeaOrIsland(CrashCause.TooLow));
    }

    public void SetCameraDrop() => TweenCamera(cameraDrop);

    public void SetCameraHumanZoom() => TweenCamera(cameraHumanZoom);

    private void TweenCamera(CameraTweenProps pose)
    {
        // A zoom can be asked for while the drop pose is still tweening, and two tweens would pull
        // the camera both ways.
        cameraTransform.KillTweens();
        cameraTransform.TweenLocalPosition(pose.target.LocalPosition, pose.duration).SetEase(pose.ease);
        cameraTransform.TweenRotation(pose.target.EulerAngles, pose.duration).SetEase(pose.ease);
    }
}
