using Skyhook.Engine.Core;
using Skyhook.Engine.Core.Facades;
using Skyhook.Engine.Maths;
using Skyhook.Engine.Physics;
using Skyhook.Engine.UI;
using Skyhook.Game.Core;
using Skyhook.Game.Game.Aircraft;
using Skyhook.Game.Game.Flow;
using Skyhook.Game.Game.World;
using Skyhook.Game.Services;

namespace Skyhook.Game.Game.Ui;

/// <summary>
/// Warns the player, while there is still time to pull up, that the aircraft is about to fly
/// into the water or an island: a border round the screen that pulses (held steady for a
/// player who asked for less motion), an up-arrow sign with "PULL UP", and a beep repeating
/// while the danger lasts. It only watches the flight, so it never changes how the aircraft
/// flies, and it says nothing on the runway, in a landing or once the level has ended.
/// </summary>
public class CrashWarning : Component
{
    /// <summary>The border round the screen; its images pulse.</summary>
    public SceneObject frame = null!;
    /// <summary>The sign with the arrow and the words, shown steady while the warning lasts.</summary>
    public SceneObject sign = null!;
    /// <summary>Pulses a second of the border: slow enough to stay well under the rate that troubles light-sensitive players.</summary>
    public float pulsesPerSecond = 2f;
    /// <summary>The border's faintest share of its own opacity in a pulse.</summary>
    public float faintest = 0.45f;
    /// <summary>Seconds the warning stays up once the danger has passed, so a threat met on and off does not flicker.</summary>
    public float holdSeconds = 0.4f;

    [NonSerialized] private readonly CrashForecast forecast = new();
    [NonSerialized] private readonly List<Image> borders = new();
    [NonSerialized] private readonly List<Color> borderColors = new();
    [NonSerialized] private LevelState? level;
    [NonSerialized] private AircraftController? aircraft;
    [NonSerialized] private float steering = 1f;
    [NonSerialized] private float lastAsked;
    [NonSerialized] private float shownSince;
    [NonSerialized] private float clearSince = -1f;

    /// <summary>What the warning is about while it shows; <see cref="CrashThreat.None"/> while it does not.</summary>
    public CrashThreat Showing { get; private set; }

    protected override void Awake()
    {
        if (frame.IsAlive())
        {
            frame.GetComponentsInChildren(borders, includeInactive: true);
            foreach (var border in borders) borderColors.Add(border.Color);
        }
        Hide();
    }

    protected override void OnEnable()
    {
        level = LevelState.Current;
        level.PhaseChanged += OnPhaseChanged;
    }

    protected override void OnDisable()
    {
        if (level is not null) level.PhaseChanged -= OnPhaseChanged;
        Hide();
    }

    // The ground is read and the steering looked up as a flight begins, not every frame.
    private void OnPhaseChanged(LevelPhase phase)
    {
        if (phase != LevelPhase.Flying) return;
        aircraft = AircraftController.Find();
        if (aircraft is null) return;
        ReadGround(aircraft);
        steering = PlayerOptions.Steering(Runtime.Current.Settings);
        lastAsked = aircraft.planeRotation.X;
    }

    private void ReadGround(AircraftController plane)
    {
        if (plane.SceneObject.GetComponent<BoxCollider>() is { } box)
        {
            forecast.BoxCentre = box.center;
            forecast.BoxHalfSize = 0.5f * box.size;
        }
        var seaTop = float.NegativeInfinity;
        foreach (var collider in SceneObject.FindObjectsOfType<Collider>())
            if (collider.CompareTag(SceneTags.Water)) seaTop = MathF.Max(seaTop, collider.Bounds.Max.Y);
        // Runway islands count too: a landing begins in the runway's volume, high over its island,
        // and no warning is given once it has begun.
        var ground = new List<CrashForecast.Ground>();
        foreach (var island in SceneObject.FindObjectsOfType<Island>())
        {
            if (!island.meshCollider.IsAlive()) continue;
            var (min, max) = island.meshCollider.Bounds;
            ground.Add(new CrashForecast.Ground(min.X, max.X, min.Z, max.Z, max.Y));
        }
        forecast.SetGround(seaTop, ground);
    }

    protected override void Update()
    {
        var threat = Forecast();
        var now = Time.GameTime;
        if (threat != CrashThreat.None)
        {
            if (Showing == CrashThreat.None) Show(now);
            Showing = threat;
            clearSince = -1f;
        }
        else if (Showing != CrashThreat.None)
        {
            if (clearSince < 0f) clearSince = now;
            // An ended level takes the warning down at once: the crash or the win says the rest.
            if (now - clearSince >= holdSeconds || level is null || level.HasEnded) Hide();
        }
        if (Showing == CrashThreat.None) return;
        Sound.Play(SoundCue.PullUp);
        Pulse(now - shownSince);
    }

    private CrashThreat Forecast()
    {
        if (level is null || aircraft is null || !aircraft.IsAlive()) return CrashThreat.None;
        if (level.Phase is not (LevelPhase.Flying or LevelPhase.Dropping) || !aircraft.IsFlying) return CrashThreat.None;
        var asked = aircraft.planeRotation.X;
        var change = asked - lastAsked;
        lastAsked = asked;
        var pitch = aircraft.aircraftTransform.EulerAngles.X;
        if (pitch > 180f) pitch -= 360f;
        var now = new FlightNow(
            aircraft.aircraftTransform.Position, pitch, asked, aircraft.currentMovementSpeed, aircraft.targetMovementSpeed,
            aircraft.pitchLerpSpeed, 0f.SmoothStepLerpTime(aircraft.moveLerpSpeed), aircraft.pitchSpeed * steering,
            aircraft.pitchLimits, aircraft.crashLimits, aircraft.waterCrashYPosition, change);
        return forecast.Predict(now).Threat;
    }

    private void Show(float now)
    {
        shownSince = now;
        if (frame.IsAlive()) frame.SetActive(true);
        if (sign.IsAlive()) sign.SetActive(true);
    }

    private void Hide()
    {
        Showing = CrashThreat.None;
        clearSince = -1f;
        if (frame.IsAlive()) frame.SetActive(false);
        if (sign.IsAlive()) sign.SetActive(false);
    }

    private void Pulse(float seconds)
    {
        // Read each frame, so less motion asked for on the pause panel applies at once.
        var reducedMotion = PlayerOptions.Read(Runtime.Current.Settings, PlayerOptions.ReduceMotionKey, false);
        var share = reducedMotion ? 1f : faintest + (1f - faintest) * 0.5f * (1f + MathF.Cos(MathF.Tau * pulsesPerSecond * seconds));
        for (var i = 0; i < borders.Count; i++)
        {
            var c = borderColors[i];
            borders[i].Color = new Color(c.R, c.G, c.B, c.A * share);
        }
    }
}
