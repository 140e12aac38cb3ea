using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.UI;
using Skyhook.Game.Game.Flow;
using Skyhook.Game.Game.Input;
using Skyhook.Game.Game.Progress;
using Skyhook.Game.Services;

namespace Skyhook.Game.Game.Ui;

/// <summary>
/// The first lesson on the first level (and on the next level after the player asks for it
/// again on the Options panel): one prompt at a time, each at the moment it helps
/// ("Hold and drag down to swoop" on the way to the first passengers, "Drag up to level off"
/// once someone is aboard and the nose is down, "Let go over the targets" while a release would
/// land someone on one), until the player has done each step once. Progress is kept in the
/// settings store (<see cref="LessonProgress"/>), so a step learned stays learned across restarts.
/// The prompt sits in a band of its own under the HUD, over the sky ahead, clear of the aircraft
/// and its path. The flight line runs up the middle of the screen, and over the drop zone, with
/// the camera looking down, the targets fill that middle from top to bottom: a window wide
/// enough moves the band to the right of the line, over open sea, instead.
/// </summary>
public class FirstLesson : Component
{
    public const string SwoopText = "Hold and drag down to swoop";
    public const string LevelOffText = "Drag up to level off";
    public const string DropText = "Let go over the targets";

    /// <summary>The band that carries the prompt: shown while a prompt is due, hidden otherwise.</summary>
    public SceneObject prompt = null!;
    public TextLabel promptText = null!;

    /// <summary>Canvas units either side of the screen's middle kept clear by a band moved to the side: the aircraft, the targets and the aim.</summary>
    public float lineHalfWidth = 460f;
    /// <summary>The narrowest band worth moving to the side; a narrower window keeps the band across the top.</summary>
    public float sideMinWidth = 760f;
    /// <summary>Canvas units kept between the band and the screen's edge, clear of the crash warning's border there.</summary>
    public float edgeMargin = 56f;

    [NonSerialized] private readonly LessonCoach coach = new();
    [NonSerialized] private readonly List<Human> waiting = new();
    [NonSerialized] private LevelState? level;
    [NonSerialized] private LessonStep shown = LessonStep.All;
    [NonSerialized] private (Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position, Vector2 Size)? across;
    [NonSerialized] private float laidOutFor = -1f;

    /// <summary>The step whose prompt is up now, or <see cref="LessonStep.None"/>.</summary>
    public LessonStep Shown => coach.Shown;

    /// <summary>Steps the player has done, as the lesson knows them in this level.</summary>
    public LessonStep Done => coach.Done;

    /// <summary>True while the band stands to the right of the flight line rather than across the top.</summary>
    public bool BesideTheLine { get; private set; }

    protected override void OnEnable()
    {
        LayOut();
        level = LevelState.Current;
        level.LevelStarted += OnLevelStarted;
        level.LevelEnded += OnLevelEnded;
        Show(LessonStep.None);
    }

    protected override void OnDisable()
    {
        if (level is null) return;
        level.LevelStarted -= OnLevelStarted;
        level.LevelEnded -= OnLevelEnded;
    }

    private void OnLevelStarted(LevelStarted started) => BeginLevel();

    /// <summary>
    /// The player asks for the lesson again (the Options panel): every step is forgotten and the
    /// next level teaches it, whichever it is; asked on the start screen, the level waiting there.
    /// </summary>
    public void ShowAgain()
    {
        LessonProgress.AskAgain(Runtime.Current.Settings);
        if (level is { Phase: LevelPhase.Waiting, Started: > 0 }) BeginLevel();
    }

    private void BeginLevel()
    {
        var settings = Runtime.Current.Settings;
        var levels = SceneObject.FindObjectOfType<LevelManager>();
        var teaches = levels is { IsPreview: false, currentLevelIndex: 0 } || LessonProgress.AskedAgain(settings);
        coach.Begin(teaches, LessonProgress.Read(settings));
        waiting.Clear();
        // Gathered once: the passengers of a level are all placed with it, and the caught leave
        // the level's hierarchy for their seats.
        if (coach.Active) waiting.AddRange(SceneObject.FindObjectsOfType<Human>());
        Show(LessonStep.None);
    }

    private void OnLevelEnded(LevelEnded ended)
    {
        coach.End();
        Show(LessonStep.None);
    }

    protected override void Update()
    {
        if (!coach.Active || level is null) return;
        if (AircraftController.Find() is not { } aircraft) return;
        var held = aircraft.isMouseDown;
        var moment = new LessonMoment(
            level.Phase,
            level.Aboard,
            SignedPitch(aircraft.planeRotation.X),
            aircraft.InDropZone,
            held,
            PassengerAhead(aircraft.aircraftTransform.Position.Z),
            ReleaseWouldLand(aircraft));
        var learned = coach.Observe(moment);
        if (learned != LessonStep.None) LessonProgress.MarkDone(Runtime.Current.Settings, learned);
        Show(coach.Shown);
        // Worded afresh each frame: the magnet mode may change on the pause panel's Options, and
        // in the tap mode the swoop's words follow whether the magnet is on.
        if (shown != LessonStep.None && promptText.IsAlive()) promptText.Text = Caption(shown, PlayerOptions.Magnet(Runtime.Current.Settings), held);
    }

    // Late, after the canvas has fitted itself to a resized window, so the frame drawn next has
    // the band in place; the canvas's width in its own units is what the choice rests on.
    protected override void LateUpdate() => LayOut();

    private void LayOut()
    {
        if (!prompt.IsAlive() || prompt.Transform is not RectTransform band || band.Parent is not RectTransform parent) return;
        var width = parent.LocalRect.Width;
        if (width == laidOutFor) return;
        laidOutFor = width;
        across ??= (band.AnchorMin, band.AnchorMax, band.Pivot, band.AnchoredPosition, band.SizeDelta);
        var top = across.Value;
        var sideWidth = width * 0.5f - lineHalfWidth - edgeMargin;
        BesideTheLine = sideWidth >= sideMinWidth;
        if (BesideTheLine)
        {
            // Over the right half, from the line's edge to the screen's, at the same height.
            band.AnchorMin = new Vector2(0.5f, top.AnchorMin.Y);
            band.AnchorMax = new Vector2(1f, top.AnchorMax.Y);
            band.Pivot = new Vector2(0.5f, top.Pivot.Y);
            band.SizeDelta = new Vector2(-(lineHalfWidth + edgeMargin), top.Size.Y);
            band.AnchoredPosition = new Vector2((lineHalfWidth - edgeMargin) * 0.5f, top.Position.Y);
        }
        else
        {
            band.AnchorMin = top.AnchorMin;
            band.AnchorMax = top.AnchorMax;
            band.Pivot = top.Pivot;
            band.SizeDelta = top.Size;
            band.AnchoredPosition = top.Position;
        }
    }

    /// <summary>The prompt's words for a step, in the verbs of the magnet mode the player chose.</summary>
    public static string Caption(LessonStep step, MagnetMode mode, bool magnetOn) => step switch
    {
        // In the tap mode a magnet already on needs no tap: a tap now would switch it off.
        LessonStep.Swoop when mode == MagnetMode.Toggle && magnetOn => "Drag down to swoop",
        LessonStep.Swoop => MagnetControl.Caption(SwoopText, mode),
        LessonStep.LevelOff => MagnetControl.Caption(LevelOffText, mode),
        LessonStep.Drop => MagnetControl.Caption(DropText, mode),
        _ => "",
    };

    // The aim's own word, so this prompt and "Release to Drop" come and go together.
    private static bool ReleaseWouldLand(AircraftController aircraft) => aircraft.Aim.LandsOnTarget;

    private bool PassengerAhead(float z)
    {
        for (var i = 0; i < waiting.Count; i++)
        {
            var human = waiting[i];
            if (human.IsAlive() && !human.isCaught && human.SceneObject.ActiveInHierarchy && human.Transform.Position.Z > z) return true;
        }
        return false;
    }

    private static float SignedPitch(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    private void Show(LessonStep step)
    {
        if (step == shown) return;
        shown = step;
        if (prompt.IsAlive()) prompt.SetActive(step != LessonStep.None);
    }
}
