using System.Globalization;
using Skyhook.Engine;

/// <summary>
/// The smoothed frame time and frame rate as overlay text. It measures all the time, shown or
/// not, so the figure is already settled when it is switched on.
/// </summary>
public class FpsCounter : Component, IOnGui
{
    private const float Smoothing = 0.1f;

    [ReadOnly, NonSerialized] public float deltaTime;
    [Serialized] private bool visible;

    [NonSerialized] private readonly GuiStyle style = new();
    [NonSerialized] private string text = "";
    [NonSerialized] private long shownKey = long.MinValue;

    public bool Visible { get => visible; set => visible = value; }

    /// <summary>Shows a hidden readout and hides a shown one (the window's F3).</summary>
    public void Toggle() => visible = !visible;

    /// <summary>Switches every readout of the running scene, so the window needs no reference to one.</summary>
    public static void ToggleAll()
    {
        foreach (var counter in SceneObject.FindObjectsOfType<FpsCounter>()) counter.Toggle();
    }

    protected override void Update() =>
        deltaTime += (Time.UnscaledDeltaTime - deltaTime) * Smoothing;

    public void OnGui()
    {
        if (!visible) return;
        var w = Screen.Width;
        var h = Screen.Height;
        style.Alignment = TextAnchor.UpperLeft;
        // Six hundredths of the height as asked, but no more than six hundredths of the width: on a
        // portrait phone the height's size runs the text off the right edge.
        style.FontSize = Math.Min(h * 6 / 100, w * 6 / 100);
        style.TextColor = new Color(0f, 0f, 0.5f, 1f);
        var rect = new Rect(0, 250, w, h * 2 / 100);
        // A new string only when the readout would change, not for every wobble of the smoothed time.
        var key = ReadoutKey(deltaTime);
        if (key != shownKey)
        {
            shownKey = key;
            text = Format(deltaTime);
        }
        Gui.Label(rect, text, style);
    }

    private static long ReadoutKey(float seconds)
    {
        if (!(seconds > 0f)) return long.MaxValue;
        var tenths = (long)MathF.Round(seconds * 10_000f);
        var fps = (long)MathF.Round(Math.Min(1f / seconds, 1e6f));
        return tenths * 10_000_000 + fps;
    }

    /// <summary>"16.7 ms (60 fps)" for a frame of 1/60 s.</summary>
    public static string Format(float seconds)
    {
        var ms = seconds * 1000f;
        var fps = 1f / seconds;
        return string.Format(CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} fps)", ms, fps);
    }
}
