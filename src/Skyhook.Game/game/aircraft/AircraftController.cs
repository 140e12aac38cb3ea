using System.Numerics;
using Skyhook.Engine.Animation;
using Skyhook.Engine.Core;
using Skyhook.Engine.Particles;
using Skyhook.Engine.Tweens;
using Skyhook.Game.Core;
using Skyhook.Game.Game.Aircraft;
using Skyhook.Game.Game.Flow;

/// <summary>
/// The aircraft: its state, tuning, passengers and camera rig. It drives a level from the
/// take-off spot to the win or the crash. The work is split by concern over partial files:
/// the level cycle here, flight, zones, passengers and the end of a level beside it.
/// </summary>
public partial class AircraftController : MonoSingleton<AircraftController>
{
    [ReadOnly] public Vector2 delta;
    [ReadOnly] public Vector3 planeRotation;
    public Vector3 force;
    public Vector3 forceFail;

    [Title("Main Properties")]
    public Transform aircraftTransform = null!;
    public Transform cameraParentTransform = null!;
    public Transform magnetTransform = null!;
    public Animator planeAnimator = null!;

    [Title("Pitch Properties")]
    public Vector2 pitchLimits;
    public float pitchSpeed = 0.1f;
    public float takeOffLandPitchSpeed = 0.1f;
    public float pitchLerpSpeed = 0.1f;

    [Title("Movement Properties")]
    [ReadOnly] public ActionState actionState = ActionState.PickUp;
    public float normalMovementSpeed = 1f;
    public float releaseMovementSpeed = 1f;
    public float takeOffMovementSpeed = 1f;
    public float moveLerpSpeed = 0.1f;
    [ReadOnly] public float currentMovementSpeed;
    [ReadOnly] public float targetMovementSpeed = 1f;
    public Vector2 landingLimits;
    public float followSpeed = 1f;
    public float takeOffAngle = -10f;
    [ReadOnly] public Vector3 offset;
    public float landDuration = 1f;
    public Ease landEase = Ease.InSine;

    [Title("Crash Infos")]
    public Vector2 crashLimits;
    public float waterCrashYPosition = 0.5f;
    public ParticleEffect planeOnFireParticle = null!;
    public ParticleEffect crashFireParticle = null!;

    [Title("Part Animations")]
    public PropellerAnimator propellerAnimator = null!;

    [Title("Capacity")]
    public int capacity = 5;
    [ReadOnly] public int currentHumanCount;
    [ReadOnly] public List<Human> humans = new();
    public SceneObject startTakeOffButton = null!;

    [Title("Magnet Props")]
    public ParticleEffect magnetParticle = null!;
    public List<Transform> humanParents = new();
    [ReadOnly] public bool isMouseDown;
    public ParticleEffect speedLineEffect = null!;
    public ParticleEffect gameEndEffect = null!;
    public float fireDeathTime = 4f;
    /// <summary>Where the win's confetti goes off, seen from the camera (x right, y up, z ahead).</summary>
    public Vector3 celebrationOffset = new(0f, 0f, 12f);
    /// <summary>Seconds after the flight's end that passengers still in the air get to come down before the level is decided without them.</summary>
    public float resultWaitSeconds = 5f;
    /// <summary>The confetti a win throws in all for one, two and three stars (on top of any bursts of the effect's own), thrown as the stars are earned.</summary>
    public List<int> confettiForStars = new() { 30, 80, 180 };
    [ReadOnly, NonSerialized] public CrashCause lastCrashCause;

    [Title("Camera")]
    public Transform cameraTransform = null!;
    public CameraTweenProps cameraDrop = new();
    public CameraTweenProps cameraHumanZoom = new();
    public float cameraDropEndYPosition = 17f;

    [NonSerialized] private Vector3 initialCameraPosition;
    [NonSerialized] private Vector3 initialCameraRotation;
    [NonSerialized] private int parentIndex;
    [NonSerialized] private bool onDropZone;
    [NonSerialized] private bool didDropAll;
    [NonSerialized] private bool onEndOfDropZone;
    [NonSerialized] private Vector3 initialPosition;

    [NonSerialized] private LevelState level = null!;
    [NonSerialized] private bool awaitingResult;

    /// <summary>True while the flight step runs: from the end of the take-off until a landing, a crash or the win.</summary>
    public bool IsFlying => IsRoutineRunning(nameof(InputRoutine));

    /// <summary>True from the drop zone's entry to the end of the level (what a pilot watching the prompt reacts to).</summary>
    public bool InDropZone => onDropZone;

    /// <summary>The level this aircraft flies, which it tells of every turn the level takes.</summary>
    public LevelState Level => level ??= LevelState.Current;

    protected override void Awake() => InitGame();

    /// <summary>Where every level starts: the aircraft's position when the scene started.</summary>
    public Vector3 TakeOffSpot => initialPosition;

    /// <summary>Remembers the take-off spot, the camera's pose and the rig's offset; runs before the first level is created.</summary>
    public void InitGame()
    {
        initialPosition = aircraftTransform.Position;
        initialCameraRotation = cameraTransform.EulerAngles;
        initialCameraPosition = cameraTransform.LocalPosition;
        onDropZone = false;
        targetMovementSpeed = normalMovementSpeed;
        offset = initialPosition - cameraParentTransform.Position;
    }

    /// <summary>Destroys every active passenger in the scene, wherever it is; <see cref="humans"/> is left alone.</summary>
    public static void CleanUp()
    {
        foreach (var human in SceneObject.FindObjectsOfType<Human>())
            SceneObject.Destroy(human.SceneObject);
    }

    public void ResetCamera()
    {
        cameraTransform.KillTweens();
        cameraTransform.LocalPosition = initialCameraPosition;
        cameraTransform.SetRotation(initialCameraRotation);
    }

    /// <summary>Puts the aircraft back on its take-off spot, level and still, waiting for the start button.</summary>
    public void PrepareForLevel(int planeCapacity)
    {
        // A crash or a win has already stopped the flight; a restart from the pause panel has not,
        // and the old take-off, flight or landing would carry the fresh aircraft off under the start button.
        AbandonFlight();
        // A level still waiting on its passengers' landings is decided no more.
        StopRoutine(nameof(ResultRoutine));
        awaitingResult = false;
        planeAnimator.Play(AnimatorStates.Aircraft.Idle);
        lastCrashCause = CrashCause.Unknown;
        onDropZone = false;
        didDropAll = false;
        onEndOfDropZone = false;
        humans.Clear();
        parentIndex = -1;
        capacity = planeCapacity;
        currentHumanCount = 0;
        startTakeOffButton.Show();
        // The HUD shows the empty seats, the idle hand and the Gameplay panel, and the analytics
        // report "Level Started", as they hear of it.
        Level.Start(capacity);
        aircraftTransform.SetPosition(initialPosition);
        planeRotation = Vector3.Zero;
        // A crash mid-drag leaves the last flight step's drag behind, and the take-off pitches by
        // it every frame: a new level starts with none, read or still waiting to be read.
        delta = Vector2.Zero;
        InputManager.Instance.ResetDelta();
        aircraftTransform.SetRotation(Vector3.Zero);
        cameraParentTransform.SetPosition(initialPosition - offset);
        actionState = ActionState.TakeOff;
        currentMovementSpeed = 0f;
        targetMovementSpeed = normalMovementSpeed;
    }

    /// <summary>
    /// Stops everything the flight under way has going: the take-off, the flight step, the landing
    /// and its tweens, and the effects only the flight step turns off (the hums fade by themselves
    /// once nothing holds them). The aircraft stays where it is. A restart calls it at once, so
    /// nothing of the abandoned flight can still end the level while the screen covers.
    /// </summary>
    public void AbandonFlight()
    {
        StopFlightRoutines();
        // The landing's tweens level the nose, set the height and run the speed down; left running
        // they would roll the aircraft on along the runway.
        Runtime.Current.Tweens.Kill(this);
        aircraftTransform.KillTweens();
        speedLineEffect.SafeStop(true, ParticleStopBehavior.StopEmittingAndClear);
        magnetParticle.SafeStop(true, ParticleStopBehavior.StopEmittingAndClear);
    }

    /// <summary>Ends whichever of the take-off, the flight and the landing is running.</summary>
    private void StopFlightRoutines()
    {
        StopRoutine(nameof(InputRoutine));
        StopRoutine(nameof(TakeOffRoutine));
        StopRoutine(nameof(LandingRoutine));
    }

    public void StartTakeOff()
    {
        startTakeOffButton.Hide();
        propellerAnimator.StartAnimation();
        actionState = ActionState.TakeOff;
        targetMovementSpeed = takeOffMovementSpeed;
        Level.TakeOff();
        StartRoutine(nameof(TakeOffRoutine), TakeOffRoutine());
    }

    public void StartLanding()
    {
        if (planeRotation.X < landingLimits.X || planeRotation.X > landingLimits.Y)
        {
            CrashFrom(CrashCause.Landing);
            return;
        }
        StopRoutine(nameof(InputRoutine));
        actionState = ActionState.Land;
        targetMovementSpeed = takeOffMovementSpeed;
        StartRoutine(nameof(LandingRoutine), LandingRoutine());
    }

    /// <summary>Once the drop zone has been entered every press or release counts as letting go.</summary>
    public void SetMouseDown(bool mouseDown)
    {
        if (onEndOfDropZone)
        {
            isMouseDown = false;
        }
        else if (onDropZone)
        {
            SetCameraHumanZoom();
            isMouseDown = false;
        }
        else
        {
            isMouseDown = mouseDown;
        }
    }
}
