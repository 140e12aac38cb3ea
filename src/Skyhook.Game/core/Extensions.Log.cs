using System.Globalization;
using Skyhook.Engine.Core;
using Skyhook.Engine.Maths;

// Coloured log lines. The mark-up is what the log console turns into colour.
public static partial class Extensions
{
    /// <summary>Writes <paramref name="message"/> at information level wrapped in colour mark-up; <paramref name="c"/> plays no part.</summary>
    public static void Log(this Component c, string message, Color color) =>
        Skyhook.Engine.Services.Log.Info(ColorMarkup(message, color));

    public static void Log(this Component c, int message, Color color) => Write(Number(message), color);
    public static void Log(this Component c, float message, Color color) => Write(Number(message), color);
    public static void Log(this SceneObject obj, string message, Color color) => Write(message, color);
    public static void Log(this SceneObject obj, int message, Color color) => Write(Number(message), color);
    public static void Log(this SceneObject obj, float message, Color color) => Write(Number(message), color);

    /// <summary>The message, " : ", then the receiver: "speed : 2.5".</summary>
    public static void Log(this float f, string message, Color color) => Write(message + " : " + Number(f), color);
    public static void Log(this int i, string message, Color color) => Write(message + " : " + Number(i), color);
    public static void Log(this string s, string message, Color color) => Write(message + " : " + s, color);

    private static void Write(string body, Color color) => Skyhook.Engine.Services.Log.Info(ColorMarkup(body, color));

    // Invariant culture, so a log reads the same on every machine; floats take the shortest text that reads back exactly.
    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
    private static string Number(float value) => value.ToString(CultureInfo.InvariantCulture);

    internal static string ColorMarkup(string message, Color color) =>
        "<color=#" + Hex(color.R) + Hex(color.G) + Hex(color.B) + ">" + message + "</color>";

    private static string Hex(float channel) =>
        ((int)Math.Clamp(MathF.Round(channel * 255f, MidpointRounding.AwayFromZero), 0, 255)).ToString("X2");
}
