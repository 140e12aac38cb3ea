using Skyhook.Engine.Core;
using Skyhook.Engine.UI;
using Skyhook.Game.Game.Progress;

namespace Skyhook.Game.Game.Ui;

/// <summary>
/// The Options panel's line that asks for the first lesson again: a click forgets the steps
/// learned and the next level teaches them, and the line says so until the lesson is done.
/// </summary>
[Requires(typeof(Button))]
public class LessonAgainRow : Component
{
    public const string AskText = "SHOW THE LESSON AGAIN";
    public const string AskedText = "LESSON: ON THE NEXT FLIGHT";

    [NonSerialized] private TextLabel label = null!;

    protected override void Awake()
    {
        // Awake may run while the panel is still hidden.
        label = SceneObject.GetComponentInChildren<TextLabel>(includeInactive: true)!;
        GetComponent<Button>()!.onClick.AddListener(Ask);
    }

    protected override void OnEnable() => Refresh();

    public void Ask()
    {
        if (SceneObject.FindObjectOfType<FirstLesson>() is { } lesson) lesson.ShowAgain();
        else LessonProgress.AskAgain(Runtime.Current.Settings);
        Refresh();
    }

    public void Refresh()
    {
        if (label.IsAlive()) label.Text = LessonProgress.AskedAgain(Runtime.Current.Settings) ? AskedText : AskText;
    }
}
