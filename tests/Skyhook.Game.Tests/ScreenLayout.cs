using Skyhook.Engine.Core;
using Skyhook.Engine.Hosting;
using Skyhook.Engine.UI;
using Skyhook.Game.Services;

namespace Skyhook.Game.Tests;

/// <summary>The real game scene in a window of a given shape, and whether two screen boxes share any area.</summary>
internal static class ScreenLayout
{
    /// <summary>The game scene loaded at that window size and settled for half a second.</summary>
    public static HeadlessHost Open(string dataDir, int width, int height)
    {
        var host = new HeadlessHost(new RuntimeOptions { DataDirectory = dataDir, ScreenWidth = width, ScreenHeight = height });
        host.Load(GameContent.Open(GameContent.FindRoot()).SceneSource("scenes/game.scene.json"));
        host.Step(30);
        return host;
    }

    /// <summary>The largest text size a player can choose, as a share of the size the text was made at.</summary>
    public static float LargestTextScale => PlayerOptions.All.Single(o => o.Key == PlayerOptions.TextSizeKey).Values.Max() / 100f;

    /// <summary>
    /// A label's line at the text size <paramref name="scale"/>: a label grows with the text size up
    /// to its box's width but not its height, so its line stays centred on its box and may stand out of it.
    /// </summary>
    public static Rect LineAt(TextLabel label, Rect box, float scale)
    {
        var tall = MathF.Max(box.Height, label.ScreenFontSize * scale);
        return new Rect(box.X, box.Y + (box.Height - tall) / 2f, box.Width, tall);
    }

    /// <summary>Boxes that only touch at an edge do not overlap.</summary>
    public static bool Overlap(Rect a, Rect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
