/*
 * Builds the scene that the flow tests run against and gives them handles to its parts. The
 * constructor prepares the data folder, host, services, saved level and level list, and then loads
 * the scene through Build, which assembles managers, aircraft and canvas in that order. Tests
 * drive time with Step and read results from the exposed objects, LogSink and the events file.
 * Dispose has to be called to shut the host down and remove a folder the world made for itself.
 */
using System.Numerics;
using System.Reflection;
using Skyhook.Engine.Analytics;
using Skyhook.Engine.Animation;
using Skyhook.Engine.Core;
using Skyhook.Engine.Hosting;
using Skyhook.Engine.Maths;
using Skyhook.Engine.Particles;
using Skyhook.Engine.Physics;
using Skyhook.Engine.Rendering;
using Skyhook.Engine.Services;
using Skyhook.Engine.UI;
using Skyhook.Game.Game.Flow;

namespace Skyhook.Game.Tests.Flow;

/// <summary>
/// A small but complete game scene built in code: managers, an aircraft with its rig, camera,
/// seats and start button, the canvas with the three panels, texts, fade and hand, and a level
/// list whose templates hold a few passengers. Each level's template is a separate object so a
/// test can tell which record was deployed.
/// </summary>
public sealed class GameWorld : IDisposable
{
    /// <summary>
    /// State names given to the hand's animator by BuildCanvas. A state the game plays by name has
    /// to be listed to exist in this scene.
    /// </summary>
    public static readonly string[] HandStates = { "IndicatorIdle", "IndicatorHold", "IndicatorRelease" };
    public static readonly string[] PlaneStates = { "PlaneIdle", "Airplane2Dooropen", "PlaneDestroyed" };

    /// <summary>
    /// Set only when the world made its own folder. A folder passed in by the caller stays null
    /// here and is left in place by Dispose, so another world can be opened on the same saved data.
    /// </summary>
    private readonly TempFolder? ownDataDir;
    /// <summary>
    /// Carries the controller from BuildAircraft to BuildCanvas, which attaches the start button
    /// once that exists.
    /// </summary>
    private AircraftController aircraftBuilt = null!;

    public GameWorld(int levels = 3, int passengersPerLevel = 2, int? storedLevel = null, string? dataDir = null, int seats = 6, string? appToken = "abcdef123456")
    {
        if (dataDir is null) ownDataDir = new TempFolder();
        DataDir = dataDir ?? ownDataDir!.Path;
        // A fixed seed and screen size keep runs comparable. A null token leaves the setting out
        // altogether, whereas an empty one is stored as empty text, so both cases can be tested.
        Host = new HeadlessHost(new RuntimeOptions
        {
            DataDirectory = DataDir,
            Seed = 3,
            ScreenWidth = 1080,
            ScreenHeight = 1920,
            Config = appToken is null ? new Dictionary<string, string>() : new Dictionary<string, string> { [AnalyticsManager.AppTokenSetting] = appToken },
        });
        // Installed before the scene loads, because the managers contact the services while
        // loading.
        Services = TestServices.Install(Host.Runtime);
        // Written before loading so that the game finds it at start-up. Null leaves the key unset,
        // as on a first start; a negative index is stored as given.
        if (storedLevel is { } index) Host.Runtime.Settings.SetInt(LevelManager.LevelKey, index);

        LevelList = new DataObject { Id = "levels/test-list" };
        // Capacity grows with the index: 3, 4 and 5 for the first three levels. Material ids carry
        // the index as well, so both show which record is in play. With zero levels the list stays
        // empty.
        for (var i = 0; i < levels; i++)
            LevelList.levels.Add(new Level
            {
                levelTemplate = LevelTemplate($"Level {i + 1}", passengersPerLevel),
                planeCapacity = 3 + i,
                humanMaterials = new[] { new Material { Id = $"look-{i}-a" }, new Material { Id = $"look-{i}-b" } },
            });
        // Has to be set before Load, since BuildAircraft reads it to decide how many seats to
        // make.
        Seats = seats;
        Host.Load("game", Build);
    }

    public HeadlessHost Host { get; }
    public string DataDir { get; }
    /// <summary>
    /// A field initialiser runs before the constructor body, so the capture is in place before the
    /// host is created and the scene loads.
    /// </summary>
    private readonly LogCapture capture = new();

    public MemoryLogSink LogSink => capture.Sink;
    public TestServices Services { get; }
    public RecordingHaptics Haptics => Services.Haptics;
    public DataObject LevelList { get; }
    public int Seats { get; }

    /// <summary>
    /// Goes through the singleton at each read, so the tests use the same lookup as the game; the
    /// same holds for Levels and Ui.
    /// </summary>
    public AircraftController Aircraft => AircraftController.Instance;
    public LevelManager Levels => LevelManager.Instance;
    public UIManager Ui => UIManager.Instance;
    public Transform Body { get; private set; } = null!;
    public Transform Rig { get; private set; } = null!;
    public Transform Camera { get; private set; } = null!;
    public Transform DropPose { get; private set; } = null!;
    public Transform ZoomPose { get; private set; } = null!;
    public SceneObject StartButton { get; private set; } = null!;
    public SceneObject GameplayPanel { get; private set; } = null!;
    public SceneObject WinPanel { get; private set; } = null!;
    public SceneObject LosePanel { get; private set; } = null!;
    public TextLabel CapacityText { get; private set; } = null!;
    public TextLabel PointText { get; private set; } = null!;
    public TextLabel HandText { get; private set; } = null!;
    public Animator Hand { get; private set; } = null!;
    public Animator PlaneAnimator { get; private set; } = null!;
    public Image Fade { get; private set; } = null!;
    public PropellerAnimator Propeller { get; private set; } = null!;
    public ParticleEffect Burning { get; private set; } = null!;

    /// <summary>The live level instance and the passengers standing in the scene.</summary>
    public SceneObject? LevelInstance => Levels.currentLevel?.levelCache;
    /// <summary>
    /// Searches the scene at each read. A test that needs the passengers of an old level has to
    /// keep the list before the level is replaced.
    /// </summary>
    public List<Human> Passengers => SceneObject.FindObjectsOfType<Human>();

    /// <summary>The analytics events file, once every record handed to the disk writer so far is in it.</summary>
    public string EventsFile
    {
        get
        {
            // Waits up to ten seconds for queued records. A timeout fails the test here, instead
            // of letting it read a half-written file. The path is returned even if no file exists
            // yet.
            Assert.True(Host.Runtime.DiskWriter.Drain(TimeSpan.FromSeconds(10)), "the disk writer never finished");
            return Path.Combine(DataDir, AnalyticsEventFile.FileName);
        }
    }

    private void Build(Scene scene)
    {
        var managers = new SceneObject("Managers");
        managers.AddComponent<GameManager>();
        managers.AddComponent<AnalyticsManager>();
        managers.AddComponent<ScoreManager>();
        managers.AddComponent<InputManager>();
        var levelManager = managers.AddComponent<LevelManager>();
        // Assigned before the object joins the scene, so the level manager has its list when it
        // starts.
        levelManager.dataObject = LevelList;
        scene.AddRoot(managers);

        // The aircraft comes before the canvas because BuildCanvas sets the start button on the
        // controller made here. The UI manager is added to the managers' object there too, after
        // its panels exist.
        BuildAircraft(scene);
        BuildCanvas(scene, managers);
    }

    private void BuildAircraft(Scene scene)
    {
        var body = new SceneObject("Aircraft");
        // This height is the take-off spot that the level tests expect the aircraft to return to:
        // (0, 3, 0).
        body.Transform.LocalPosition = new Vector3(0, 3, 0);
        PlaneAnimator = WithStates(body.AddComponent<Animator>(), PlaneStates);
        // Three below a body at height 3, which puts the magnet at ground level, the height the
        // passengers stand on.
        var magnet = Child(body, "Magnet", new Vector3(0, -3, 0));
        var propeller = Child(body, "Propeller", new Vector3(0, 0, 2));
        var blades = Child(propeller, "Blades", Vector3.Zero);
        Propeller = propeller.AddComponent<PropellerAnimator>();
        Propeller.leftPropeller = blades.Transform;
        var seats = new List<Transform>();
        // Seats alternate left and right and move forward by 0.6: the first is at (-0.4, 0.8, 0),
        // the second at (0.4, 0.8, 0.6), the third at (-0.4, 0.8, 1.2).
        for (var i = 0; i < Seats; i++) seats.Add(Child(body, $"Seat {i + 1}", new Vector3(i % 2 == 0 ? -0.4f : 0.4f, 0.8f, i * 0.6f)).Transform);

        // The rig is a root of its own, not a child of the aircraft, so moving the body does not
        // carry the camera along by itself.
        var rig = new SceneObject("Camera Rig");
        rig.Transform.LocalPosition = new Vector3(0, 1, -2);
        var camera = Child(rig, "Camera", new Vector3(0, 8, -14));
        camera.Transform.LocalRotation = Rotation.Euler(20, 0, 0);
        // Both target poses hang from the rig like the camera does, so their local positions and
        // rotations are in the same space as the camera's.
        DropPose = Child(rig, "Drop Pose", new Vector3(0, 14, -6)).Transform;
        DropPose.LocalRotation = Rotation.Euler(55, 0, 0);
        ZoomPose = Child(rig, "Zoom Pose", new Vector3(0, 6, -9)).Transform;
        ZoomPose.LocalRotation = Rotation.Euler(35, 0, 0);

        Burning = Child(body, "Burning", new Vector3(0, 0.7f, 1.2f)).AddComponent<ParticleEffect>();
        // Switched off before the body joins the scene, so the fire does not start by itself and a
        // test can tell when the game plays it.
        Burning.playOnAwake = false;

        var aircraft = aircraftBuilt = body.AddComponent<AircraftController>();
        aircraft.aircraftTransform = body.Transform;
        aircraft.cameraParentTransform = rig.Transform;
        aircraft.magnetTransform = magnet.Transform;
        aircraft.planeAnimator = PlaneAnimator;
        aircraft.propellerAnimator = Propeller;
        aircraft.planeOnFireParticle = Burning;
        aircraft.humanParents = seats;
        aircraft.cameraTransform = camera.Transform;
        aircraft.cameraDrop = new CameraTweenProps { target = DropPose, duration = 0.5f };
        aircraft.cameraHumanZoom = new CameraTweenProps { target = ZoomPose, duration = 0.5f };
        // Three different components, and the failing force is the exact opposite, so a test can
        // tell which of the two was applied and whether axes were mixed up.
        aircraft.force = new Vector3(1, 2, 3);
        aircraft.forceFail = new Vector3(-1, -2, -3);
        Body = body.Transform;
        Rig = rig.Transform;
        Camera = camera.Transform;
        // Both roots join the scene after the controller's references above are filled in; the
        // start button is the one that follows later, in BuildCanvas.
        scene.AddRoot(body);
        scene.AddRoot(rig);
    }

    private void BuildCanvas(Scene scene, SceneObject managers)
    {
        var canvas = new SceneObject("Canvas", new RectTransform());
        canvas.AddComponent<Canvas>();
        GameplayPanel = Child(canvas, "Gameplay", Vector3.Zero, rect: true);
        WinPanel = Child(canvas, "Win", Vector3.Zero, rect: true);
        LosePanel = Child(canvas, "Lose", Vector3.Zero, rect: true);
        // The button, texts and hand are children of the gameplay panel and go out of sight with
        // it. The fade image below hangs from the canvas itself, so hiding a panel does not hide
        // the cover.
        StartButton = Child(GameplayPanel, "Start", Vector3.Zero, rect: true);
        CapacityText = Child(GameplayPanel, "Capacity", Vector3.Zero, rect: true).AddComponent<TextLabel>();
        PointText = Child(GameplayPanel, "Points", Vector3.Zero, rect: true).AddComponent<TextLabel>();
        var hand = Child(GameplayPanel, "Hand", Vector3.Zero, rect: true);
        Hand = WithStates(hand.AddComponent<Animator>(), HandStates);
        HandText = Child(hand, "Caption", Vector3.Zero, rect: true).AddComponent<TextLabel>();
        Fade = Child(canvas, "Fade", Vector3.Zero, rect: true).AddComponent<Image>();
        // Starts opaque, so the screen is covered until a level has been prepared. If level
        // creation is aborted, the alpha stays at 1.
        Fade.Color = new Color(1, 1, 1, 1);
        scene.AddRoot(canvas);

        var ui = managers.AddComponent<UIManager>();
        // These fields are not public, so they are filled by reflection under their names as text.
        // Renaming one in UIManager compiles but breaks the building of this scene.
        SetPrivate(ui, "panels", new List<PanelInfo>
        {
            new() { panelObject = GameplayPanel, panelType = PanelType.Gameplay },
            new() { panelObject = WinPanel, panelType = PanelType.Win },
            new() { panelObject = LosePanel, panelType = PanelType.Lose },
        });
        SetPrivate(ui, "pointText", PointText);
        SetPrivate(ui, "capacityText", CapacityText);
        SetPrivate(ui, "fadeImage", Fade);
        SetPrivate(ui, "handAnimator", Hand);
        SetPrivate(ui, "handText", HandText);
        aircraftBuilt.startTakeOffButton = StartButton;
    }

    /// <summary>A level template: a root with passengers standing on it, kept outside the scene.</summary>
    public static SceneObject LevelTemplate(string name, int passengers)
    {
        var root = new SceneObject(name);
        root.Transform.LocalPosition = new Vector3(50, 50, 50); // a template's own placement is ignored
        root.Transform.LocalRotation = Rotation.Euler(0, 90, 0);
        // Passengers stand in a row two units apart: x is 0, 2, 4 and so on, at z = 20. Parenting
        // without keeping the world pose makes these positions local to the root, whatever its own
        // placement.
        for (var i = 0; i < passengers; i++)
            Passenger($"Passenger {i + 1}", new Vector3(i * 2, 0, 20)).Transform.SetParent(root.Transform, keepWorldPose: false);
        return root;
    }

    /// <summary>A passenger with a small two-bone body: root trigger, hips and one limb on a joint, a label and an animator.</summary>
    public static SceneObject Passenger(string name, Vector3 position)
    {
        var root = new SceneObject(name);
        root.Transform.LocalPosition = position;
        var rootBody = root.AddComponent<Rigidbody>();
        // Kinematic, so physics does not move the standing passenger's root; the hips and leg
        // bodies keep their default setting.
        rootBody.IsKinematic = true;
        root.AddComponent<CapsuleCollider>();
        var human = root.AddComponent<Human>();
        var hips = Child(root, "Hips", new Vector3(0, 1, 0));
        hips.AddComponent<BoxCollider>();
        var hipsBody = hips.AddComponent<Rigidbody>();
        var leg = Child(hips, "Leg", new Vector3(0, -0.5f, 0));
        leg.AddComponent<BoxCollider>();
        var legBody = leg.AddComponent<Rigidbody>();
        var joint = leg.AddComponent<CharacterJoint>();
        // Ties the leg to the hips body, which is also the one handed to Human below, so both
        // limbs belong to one jointed body.
        joint.connectedBody = hipsBody;
        var skin = Child(root, "Body", Vector3.Zero).AddComponent<SkinnedMeshRenderer>();
        // An id that no level record uses, so a passenger that was not given a look is
        // recognisable.
        skin.sharedMaterials = new[] { new Material { Id = "default-look" } };
        var label = Child(root, "Label", new Vector3(0, 2.5f, 0), rect: true).AddComponent<TextLabel>();
        human.hips = hipsBody;
        human.animator = WithStates(root.AddComponent<Animator>(), new[] { "Stand", "ParachuteHidden", "ParachuteOpen", "ParachuteClose" });
        human.skinnedMeshRenderer = skin;
        human.pointText = label;
        human.pickUpParticle = new SceneObject("Pick-up Effect").AddComponent<ParticleEffect>();
        _ = legBody;
        return root;
    }

    /// <summary>
    /// Adds one state per name, each with its own looping clip of one second named after it, and
    /// returns the animator so that the call can wrap AddComponent.
    /// </summary>
    private static Animator WithStates(Animator animator, IEnumerable<string> names)
    {
        foreach (var name in names)
            animator.states.Add(new AnimatorState { name = name, clip = new AnimationClip { Id = name, loop = true, length = 1f } });
        return animator;
    }

    /// <summary>
    /// The position is relative to the parent: it is set after parenting, so the parent's place
    /// does not have to be subtracted. With rect false, null is passed and the object supplies its
    /// transform.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name, Vector3 position, bool rect = false)
    {
        var child = new SceneObject(name, rect ? new RectTransform() : null);
        child.Transform.SetParent(parent.Transform, keepWorldPose: false);
        child.Transform.LocalPosition = position;
        return child;
    }

    /// <summary>
    /// Looks the field up on the object's runtime type. A name that is not found, which includes a
    /// private field declared in a base class, gives null and ends in a NullReferenceException.
    /// </summary>
    public static void SetPrivate(object target, string field, object value) =>
        target.GetType().GetField(field, BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(target, value);

    /// <summary>
    /// Follows the same lookup rules as SetPrivate. The cast needs the field's own type for value
    /// types: a boxed int read as a float throws.
    /// </summary>
    public static T GetPrivate<T>(object target, string field) =>
        (T)target.GetType().GetField(field, BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(target)!;

    /// <summary>The analytics events written so far, as (name, "Level" parameter) pairs.</summary>
    /// <summary>
    /// What a passenger coming down on a score target tells the level (this world's levels hold
    /// no targets): a level whose flight is over is won by it.
    /// </summary>
    public void LandOnTarget(Human? passenger = null, int points = 10) =>
        LevelState.Of(Host.Runtime).Land(passenger!, onTarget: true, points);

    /// <summary>
    /// Reads the file line by line, one JSON record each, and returns the name and level pairs in
    /// the order written.
    /// </summary>
    public List<(string Event, int Level)> LevelEvents()
    {
        var result = new List<(string, int)>();
        var file = EventsFile;
        // A world that has written no event has no file, which counts as an empty list and not as
        // an error.
        if (!File.Exists(file)) return result;
        foreach (var line in File.ReadAllLines(file))
        {
            using var doc = System.Text.Json.JsonDocument.Parse(line);
            var root = doc.RootElement;
            // Records without a "Level" parameter are passed over, such as the one for the app's
            // activation.
            if (!root.TryGetProperty("parameters", out var parameters) || !parameters.TryGetProperty("Level", out var level)) continue;
            result.Add((root.GetProperty("event").GetString()!, level.GetInt32()));
        }
        return result;
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose()
    {
        // The host goes first, while the log capture and folder it uses still exist. The folder
        // goes last, once the host no longer writes to it.
        Host.Dispose();
        capture.Dispose();
        ownDataDir?.Dispose();
    }
}
