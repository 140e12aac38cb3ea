using Skyhook.Engine;

// Coloured log lines. The mark-up is what the log console turns into colour.
public static partial class Extensions
{
    /// <summary>Writes <paramref name="message"/> at information level wrapped in colour mark-up; <paramref name="c"/> plays no part.</summary>
    public static void Log(this Component c, string message, Color color) =>
        Skyhook.Engine.Log.Info(ColorMarkup(message, color));

    internal static string ColorMarkup(string message, Color color) =>
        "<color=#" + Hex(color.R) + Hex(color.G) + Hex(color.B) + ">" + message + "</color>";

    private static string Hex(float channel) =>
        ((int)Math.Clamp(MathF.Round(channel * 255f, MidpointRounding.AwayFromZero), 0, 255)).ToString("X2");
}
