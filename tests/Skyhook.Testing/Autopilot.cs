using Skyhook.Engine;

namespace Skyhook.Testing;

/// <summary>How a level the pilot played ended.</summary>
public enum LevelOutcome { Won, Lost, NeitherWithinBound }

/// <summary>
/// A pilot for the real game scene, playing with the player's own inputs only: it presses the
/// start button, holds and drags the finger to keep the aircraft at pick-up height and over the
/// obstacles, lets go over the best score target, and presses Next or Retry on the panel that
/// shows. Asked to crash, it dives into the water instead. The level play-throughs, the soak and
/// the benchmarks all fly with it.
/// </summary>
public sealed class Autopilot
{
    private const float PickUpHeight = 5.2f;
    /// <summary>How far ahead of an obstacle the climb starts: a full climb at the aircraft's steepest pitch.</summary>
    private const float ClimbLead = 46f;
    /// <summary>Where the passengers are all aboard and the drop zone begins on every shipped level.</summary>
    private const float DropZoneZ = 300f;

    private readonly HeadlessHost host;

    public Autopilot(HeadlessHost host)
    {
        this.host = host;
    }

    /// <summary>Most passengers aboard at once in the last level flown.</summary>
    public int MostAboard { get; private set; }

    /// <summary>What went wrong in flight (the finger coming off early), or null.</summary>
    public string? Problem { get; private set; }

    private Scene Scene => host.Scene;
    private SceneObject Win => Scene.Find("Canvas/Win")!;
    private SceneObject Lose => Scene.Find("Canvas/Lose")!;

    public bool Ended => Win.ActiveSelf || Lose.ActiveSelf;

    /// <summary>Presses the start button as a tap; false if the aircraft did not take off within the bound.</summary>
    public bool TakeOff(int maxFrames = 600)
    {
        using var _ = host.Runtime.Enter();
        var aircraft = AircraftController.Instance;
        Tap("Canvas/Gameplay/Start Button");
        return host.RunUntil(() => aircraft.actionState == ActionState.PickUp, maxFrames);
    }

    /// <summary>Flies the level to its end: to the win, or (with <paramref name="crash"/>) nose down into the water.</summary>
    public LevelOutcome Fly(bool crash = false, int maxFrames = 3000)
    {
        using var _ = host.Runtime.Enter();
        var aircraft = AircraftController.Instance;
        var level = LevelManager.Instance.currentLevel.levelCache;
        // Obstacles across the aircraft's span (wing tips at x = ±4).
        var obstacles = level.GetComponentsInChildren<Collider>()
            .Where(c => c.CompareTag("Environment")).Select(c => c.Bounds).Where(b => b.Min.X < 4.5f && b.Max.X > -4.5f).ToList();
        var targets = level.GetComponentsInChildren<ScorePoint>();
        var best = targets.Count == 0 ? 0 : targets.Max(t => t.point);
        var target = targets.Count == 0 ? DropZoneZ : targets.Where(t => t.point == best).Min(t => t.Transform.Position.Z);
        var body = aircraft.aircraftTransform;
        MostAboard = 0;
        Problem = null;
        float x = host.Runtime.ScreenWidth * 0.5f, y = host.Runtime.ScreenHeight * 0.5f;
        var low = host.Runtime.ScreenHeight * 0.05f;
        var high = host.Runtime.ScreenHeight * 0.95f;
        host.Press(x, y);
        host.Step();
        var held = true;
        for (var frame = 0; frame < maxFrames && !Ended; frame++)
        {
            var p = body.Position;
            if (crash)
            {
                y = MathF.Max(low, y - 25f); // dragging down drops the nose
                host.Move(x, y);
            }
            else if (p.Z < DropZoneZ)
            {
                if (!aircraft.isMouseDown) Problem ??= $"the finger came off at z = {p.Z}";
                var height = PickUpHeight;
                foreach (var b in obstacles)
                    if (b.Min.Y < 6f && p.Z > b.Min.Z - ClimbLead && p.Z < b.Max.Z + 2f) height = MathF.Max(height, b.Max.Y + 5.5f);
                // Pitch (positive: nose down) towards what closes the height gap; dragging up raises the nose.
                var pitch = Math.Clamp(-3f * (height - p.Y), -20f, 20f);
                y = Math.Clamp(y + Math.Clamp((aircraft.planeRotation.X - pitch) * 4f, -25f, 25f), low, high);
                host.Move(x, y);
            }
            else if (held && p.Z >= target - 0.5f)
            {
                host.Release(x, y);
                held = false;
            }
            host.Step();
            MostAboard = Math.Max(MostAboard, aircraft.currentHumanCount);
        }
        // A player's finger comes off the screen when the level ends, whichever way it ended.
        if (held)
        {
            host.Release(x, y);
            host.Step();
        }
        return Win.ActiveSelf ? LevelOutcome.Won : Lose.ActiveSelf ? LevelOutcome.Lost : LevelOutcome.NeitherWithinBound;
    }

    /// <summary>
    /// Presses Next on the Win panel or Retry on the Lose panel, then waits for the next level to
    /// stand ready on the runway; false if it did not within the bound.
    /// </summary>
    public bool Continue(int maxFrames = 600)
    {
        using var _ = host.Runtime.Enter();
        Tap(Win.ActiveSelf ? "Canvas/Win/Next Button" : "Canvas/Lose/Retry Button");
        var start = Scene.Find("Canvas/Gameplay/Start Button")!;
        var aircraft = AircraftController.Instance;
        return host.RunUntil(() => !Ended && start.ActiveInHierarchy && aircraft.actionState == ActionState.TakeOff
            && !LevelManager.Instance.IsRoutineRunning("GenerateNextLevelRoutine"), maxFrames);
    }

    /// <summary>A press and release one frame apart on the middle of a button.</summary>
    private void Tap(string path)
    {
        var button = Scene.Find(path) ?? throw new InvalidOperationException($"The scene has no '{path}'.");
        var centre = button.GetComponent<Image>()!.ScreenRect.Center;
        host.Press(centre.X, centre.Y);
        host.Step();
        host.Release(centre.X, centre.Y);
        host.Step();
    }
}
