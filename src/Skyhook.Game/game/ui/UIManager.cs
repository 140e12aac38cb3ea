using Skyhook.Engine.Animation;
using Skyhook.Engine.Core;
using Skyhook.Engine.Core.Facades;
using Skyhook.Engine.Maths;
using Skyhook.Engine.Tweens;
using Skyhook.Engine.UI;
using Skyhook.Game.Core;
using Skyhook.Game.Game.Flow;
using Skyhook.Game.Game.Input;
using Skyhook.Game.Services;

/// <summary>
/// The screen overlay: the panels of each phase, the point and capacity texts, the fade between
/// levels and the tutorial hand. It keeps no state of its own beyond its references: what it
/// shows of a level (its panel, the seats taken, the idle hand at its start and end) follows the
/// level state's events.
/// </summary>
public class UIManager : MonoSingleton<UIManager>
{
    [Title("Panels")]
    [Serialized] private List<PanelInfo> panels = new();

    [Title("Info Texts")]
    [Serialized] private TextLabel pointText = null!;
    [Serialized] private TextLabel capacityText = null!;

    [Title("Fade Image")]
    [Serialized] private Image fadeImage = null!;
    [Serialized] private Animator handAnimator = null!;
    [Serialized] private TextLabel handText = null!;

    private const int MaxCachedCapacity = 256;
    private string[] capacityTexts = [];
    private int capacityTextsFor = -1;

    private static readonly Color Opaque = new(1, 1, 1, 1);
    private static readonly Color Transparent = new(1, 1, 1, 0);

    [NonSerialized] private LevelState? level;

    protected override void Awake()
    {
        HideAllPanels();
        UpdatePointText(0);
    }

    protected override void OnEnable()
    {
        level = LevelState.Current;
        level.LevelStarted += OnLevelStarted;
        level.PassengersChanged += OnPassengersChanged;
        level.LevelEnded += OnLevelEnded;
        ScoreManager.OnScoreChanged += UpdatePointText;
        // The score manager may have loaded and announced the stored total before this listened;
        // without asking, a returning player's score would read 0 until the next points.
        if (SceneObject.FindObjectOfType<ScoreManager>() is { } manager) UpdatePointText(manager.Score);
    }

    protected override void OnDisable()
    {
        ScoreManager.OnScoreChanged -= UpdatePointText;
        if (level is null) return;
        level.LevelStarted -= OnLevelStarted;
        level.PassengersChanged -= OnPassengersChanged;
        level.LevelEnded -= OnLevelEnded;
    }

    private void OnLevelStarted(LevelStarted started)
    {
        PlayHand(AnimatorStates.Hand.Idle, null);
        ShowPanel(PanelType.Gameplay, true);
    }

    private void OnPassengersChanged(PassengersChanged change) => UpdateCapacityText(change.Capacity, change.Aboard);

    private void OnLevelEnded(LevelEnded ended)
    {
        PlayHand(AnimatorStates.Hand.Idle, null);
        ShowPanel(ended.Won ? PanelType.Win : PanelType.Lose, true);
    }

    public void ShowPanel(PanelType type, bool hideOthers)
    {
        foreach (var panel in panels)
        {
            if (hideOthers) panel.Toggle(type);
            else if (panel.panelType == type) panel.Show();
        }
    }

    public void HidePanel(PanelType type)
    {
        foreach (var panel in panels)
            if (panel.panelType == type) panel.Hide();
    }

    /// <summary>True while the panel of this type is up (whether a level has ended is the level state's to say).</summary>
    public bool IsShown(PanelType type) => Panel(type) is { } panel && panel.ActiveSelf;

    /// <summary>The scene object of the panel of this type, or null when the scene has none.</summary>
    public SceneObject? Panel(PanelType type)
    {
        foreach (var panel in panels)
            if (panel.panelType == type && panel.panelObject.IsAlive()) return panel.panelObject;
        return null;
    }

    public void HideAllPanels()
    {
        foreach (var panel in panels) panel.Hide();
    }

    public void UpdatePointText(int point) => pointText.Text = point.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Shows the passengers aboard first, then the capacity: (5, 2) reads "2/5".</summary>
    public void UpdateCapacityText(int capacity, int currentCount)
    {
        // Every count of this capacity is made once, when the level first shows it, so catching
        // and dropping passengers in flight builds no strings. Odd counts are formatted as they come.
        if (capacity != capacityTextsFor && capacity is >= 0 and <= MaxCachedCapacity)
        {
            capacityTexts = new string[capacity + 1];
            for (var i = 0; i <= capacity; i++) capacityTexts[i] = FormatCapacity(capacity, i);
            capacityTextsFor = capacity;
        }
        capacityText.Text = capacity == capacityTextsFor && currentCount >= 0 && currentCount < capacityTexts.Length
            ? capacityTexts[currentCount]
            : FormatCapacity(capacity, currentCount);
    }

    private static string FormatCapacity(int capacity, int currentCount) =>
        currentCount.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/" + capacity.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void FadeIn() => fadeImage.TweenColor(Opaque, 0.25f);

    public void FadeOut() => fadeImage.TweenColor(Transparent, 0.25f);

    /// <summary>
    /// The hand shows its gestures only while the first level is played; on any other it stays
    /// idle without a caption. The level on screen decides, not the saved progress: a level
    /// chosen out of turn on a fresh data folder is no first level.
    /// </summary>
    public void PlayHand(string animName, string? text)
    {
        if (PlaysFirstLevel)
        {
            handAnimator.Play(animName);
            handText.Text = MagnetControl.Caption(text ?? "", PlayerOptions.Magnet(Runtime.Current.Settings));
        }
        else
        {
            handAnimator.Play(AnimatorStates.Hand.Idle);
            handText.Text = "";
        }
    }

    private static bool PlaysFirstLevel => LevelManager.Find() is { } levels
        ? levels.currentLevelIndex < 1
        : Settings.GetInt(LevelManager.LevelKey, 0) < 1;

    /// <summary>
    /// "Release to Drop" with the hand's letting-go gesture, on every level: unlike the other
    /// gestures it is no lesson but the cue of when a drop would land on a target.
    /// </summary>
    public void ShowReleasePrompt()
    {
        handAnimator.Play(AnimatorStates.Hand.Release);
        handText.Text = MagnetControl.Caption(ReleasePrompt, PlayerOptions.Magnet(Runtime.Current.Settings));
    }

    public const string ReleasePrompt = "Release to Drop";

    public void LoadScene() => Runtime.Current.LoadScene(0);
}
