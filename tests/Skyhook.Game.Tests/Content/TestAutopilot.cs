using System.Numerics;
using Skyhook.Engine;

namespace Skyhook.Game.Tests.Content;

/// <summary>
/// A plain autopilot for the real game scene: it holds the pointer from the take-off into the
/// drop zone, keeps pick-up height, climbs over what blocks the line low down and stays under
/// what spans it high up, and lets go over the first 20-point target.
/// </summary>
internal sealed class TestAutopilot
{
    private const float PickUpHeight = 5.2f;
    /// <summary>How far ahead of an obstacle the climb starts: a full climb at the aircraft's steepest pitch.</summary>
    private const float ClimbLead = 46f;
    /// <summary>Where the drop zone's flight ends for the pilot: past this it only waits to let go.</summary>
    public const float DropZoneZ = 300f;

    private readonly HeadlessHost host;
    private readonly List<(Vector3 Min, Vector3 Max)> obstacles;
    private float x = 270f, y = 585f;

    /// <summary>A host on the game scene at <paramref name="levelIndex"/>, a few frames in.</summary>
    public static HeadlessHost Open(string dataDir, int levelIndex)
    {
        var host = new HeadlessHost(new RuntimeOptions
        {
            DataDirectory = dataDir, ScreenWidth = 540, ScreenHeight = 1170, Seed = 9,
            Config = new Dictionary<string, string> { [AnalyticsManager.AppTokenSetting] = "skyhook0demo" },
        });
        host.Runtime.Settings.SetInt(LevelManager.LevelKey, levelIndex);
        host.Load(GameContent.Open(GameContent.FindRoot()).SceneSource("scenes/game.scene.json"));
        host.Step(30);
        return host;
    }

    public TestAutopilot(HeadlessHost host)
    {
        this.host = host;
        Aircraft = AircraftController.Instance;
        var level = LevelManager.Instance.currentLevel.levelCache;
        // Obstacles across the aircraft's span (wing tips at x = ±4).
        obstacles = level.GetComponentsInChildren<Collider>()
            .Where(c => c.CompareTag("Environment")).Select(c => c.Bounds).Where(b => b.Min.X < 4.5f && b.Max.X > -4.5f)
            .Select(b => (b.Min, b.Max)).ToList();
        TargetZ = level.GetComponentsInChildren<ScorePoint>().Where(t => t.point == 20).Select(t => t.Transform.Position.Z).Min();
        Win = host.Scene.Find("Canvas/Win")!;
        Lose = host.Scene.Find("Canvas/Lose")!;
    }

    public AircraftController Aircraft { get; }
    public SceneObject Win { get; }
    public SceneObject Lose { get; }
    public float TargetZ { get; }
    public Vector3 Position => Aircraft.aircraftTransform.Position;

    /// <summary>Presses the start button, waits for the climb-out and puts the finger down.</summary>
    public void TakeOff()
    {
        var start = host.Scene.Find("Canvas/Gameplay/Start Button")!.GetComponent<Image>()!.ScreenRect.Center;
        host.Press(start.X, start.Y);
        host.Step();
        host.Release(start.X, start.Y);
        Assert.True(host.RunUntil(() => Aircraft.actionState == ActionState.PickUp, 600), "no take-off");
        host.Press(x, y);
        host.Step();
    }

    /// <summary>This frame's input: the drag toward the height wanted here, or letting go over the target.</summary>
    public void Steer()
    {
        var p = Position;
        if (p.Z < DropZoneZ)
        {
            var height = PickUpHeight;
            foreach (var b in obstacles)
                if (b.Min.Y < 6f && p.Z > b.Min.Z - ClimbLead && p.Z < b.Max.Z + 2f) height = MathF.Max(height, b.Max.Y + 5.5f);
            // Pitch (positive: nose down) towards what closes the height gap; dragging up raises the nose.
            var pitch = Math.Clamp(-3f * (height - p.Y), -20f, 20f);
            Drag(Math.Clamp((Aircraft.planeRotation.X - pitch) * 4f, -25f, 25f));
        }
        else if (Aircraft.isMouseDown && p.Z >= TargetZ - 0.5f) host.Release(x, y);
    }

    /// <summary>Moves the held finger by <paramref name="dy"/> pixels (up raises the nose).</summary>
    public void Drag(float dy)
    {
        y = Math.Clamp(y + dy, 60f, 1110f);
        host.Move(x, y);
    }
}
