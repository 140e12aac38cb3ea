using System.Globalization;
using Skyhook.Engine.Core;
using Skyhook.Engine.Core.Facades;
using Skyhook.Engine.Maths;
using Skyhook.Engine.UI;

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
        // Six hundredths of the height, but no more than six hundredths of the width: on a portrait
        // phone the height's size runs the text off the right edge.
        style.FontSize = Math.Min(h * 6 / 100, w * 6 / 100);
        style.TextColor = new Color(0f, 0f, 0.5f, 1f);
        var rect = new Rect(0, 250, w, h * 2 / 100);
        // The readout is formatted into the stack every frame and becomes a new string only when it
        // differs from the one shown: the text itself is the test, so it rounds exactly as it reads.
        Span<char> buffer = stackalloc char[64];
        if (TryFormat(deltaTime, buffer, out int written))
        {
            var readout = buffer[..written];
            if (!readout.SequenceEqual(text)) text = new string(readout);
        }
        else
        {
            text = Format(deltaTime);
        }
        Gui.Label(rect, text, style);
    }

    /// <summary>"16.7 ms (60 fps)" for a frame of 1/60 s.</summary>
    public static string Format(float seconds)
    {
        Span<char> buffer = stackalloc char[64];
        return TryFormat(seconds, buffer, out int written)
            ? new string(buffer[..written])
            : string.Create(CultureInfo.InvariantCulture, $"{seconds * 1000f:0.0} ms ({1f / seconds:0.} fps)");
    }

    private static bool TryFormat(float seconds, Span<char> destination, out int written) =>
        destination.TryWrite(CultureInfo.InvariantCulture, $"{seconds * 1000f:0.0} ms ({1f / seconds:0.} fps)", out written);
}
