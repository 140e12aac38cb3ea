/*
 * Opens the game scene headless at a given window size, reads the screen rectangles that pieces of
 * the canvas end up with, and asserts on their geometry. A test calls Open first, since the
 * helpers read the host it stores. RectOf then turns a scene path into a rectangle, and
 * AssertApart checks a list of paths against the window edges and against one another. The result
 * panel tests also switch a panel on before measuring, and one of them measures text lines grown
 * to the largest text size instead of boxes.
 */
using System.Numerics;
using Skyhook.Engine.Analytics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Hosting;
using Skyhook.Engine.Rendering;
using Skyhook.Engine.UI;

namespace Skyhook.Game.Tests.GameScene;

/// <summary>
/// The real scene's HUD, buttons and panels at window shapes from a tall phone to a wide
/// desktop window: each piece on the screen, clear of the others and of the aircraft.
/// </summary>
public sealed class HudLayoutTests : IDisposable
{
    /// <summary>
    /// The order matters: the result panel tests drop the first two entries with Skip(2) to keep
    /// only the pieces under Canvas/HUD, so a new Canvas/Gameplay piece belongs before those.
    /// </summary>
    private static readonly string[] Hud =
    {
        "Canvas/Gameplay/Capacity Badge", "Canvas/Gameplay/Score Badge",
        "Canvas/HUD/Level Badge", "Canvas/HUD/Level Progress", "Canvas/HUD/Coin Badge",
    };

    private readonly TempFolder dataDir = new();
    /// <summary>
    /// Null until Open runs. xUnit builds a new instance of the class for each test case, so no
    /// window shape inherits another's scene.
    /// </summary>
    private HeadlessHost? host;

    /// <summary>
    /// The host goes first because it was opened on the data folder, which is deleted after it.
    /// </summary>
    public void Dispose()
    {
        host?.Dispose();
        dataDir.Dispose();
    }

    private HeadlessHost Open(int width, int height) => host = ScreenLayout.Open(dataDir.Path, width, height);

    private Rect RectOf(string path) => ((RectTransform)host!.Scene.Find(path)!.Transform).ScreenRect;

    /// <summary>The screen box of the aircraft standing on its take-off spot: wing tips, nose, tail fin and wheels.</summary>
    private Rect AircraftOnScreen()
    {
        var camera = Camera.Main!;
        var body = AircraftController.Instance.aircraftTransform;
        // Points in the aircraft's own space, so TransformPoint carries its position and rotation
        // into the world before projection. The wing tips, for example, lie 4.2 to either side.
        Vector3[] corners = { new(-4.2f, 0, 0.6f), new(4.2f, 0, 0.6f), new(0, 0, 4f), new(0, 2, -2.3f), new(0, -1.2f, 0.9f), new(0, 0, -2.8f) };
        // Starting from the opposite extremes makes the first projected point replace both
        // corners.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            var p = camera.WorldToScreenPoint(body.TransformPoint(c));
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        return Rect.FromMinMax(min, max);
    }

    private void AssertApart(int width, int height, params string[] paths)
    {
        var screen = new Rect(0, 0, width, height);
        for (var i = 0; i < paths.Length; i++)
        {
            var a = RectOf(paths[i]);
            // Half a pixel of slack absorbs rounding in the layout: at width 540 a right edge of
            // 540.5 passes and 541 fails.
            Assert.True(a.X >= -0.5f && a.Y >= -0.5f && a.X + a.Width <= width + 0.5f && a.Y + a.Height <= height + 0.5f,
                $"{paths[i]} {a} leaves the {width}x{height} screen {screen}");
            // Starting after i compares a pair once and never a piece with itself; six paths give
            // 15 pairs.
            for (var j = i + 1; j < paths.Length; j++)
                Assert.False(ScreenLayout.Overlap(a, RectOf(paths[j])), $"{paths[i]} {a} overlaps {paths[j]} {RectOf(paths[j])} at {width}x{height}");
        }
    }

    public static TheoryData<int, int> Shapes => new()
    {
        { 500, 1167 }, // 9:21 portrait
        { 540, 1170 },
        { 1080, 1920 },
        { 900, 700 },
        { 1270, 500 },
        { 1920, 1080 }, // 16:9 landscape
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Waiting_for_the_start_the_hud_and_the_start_button_are_apart_and_clear_of_the_aircraft(int width, int height)
    {
        Open(width, height);
        AssertApart(width, height, Hud.Append("Canvas/Gameplay/Start Button").ToArray());
        var aircraft = AircraftOnScreen();
        foreach (var path in Hud.Append("Canvas/Gameplay/Start Button"))
            Assert.False(ScreenLayout.Overlap(RectOf(path), aircraft), $"{path} {RectOf(path)} covers the aircraft {aircraft} at {width}x{height}");
    }

    private static readonly (string Panel, PanelType Type, string[] Parts)[] ResultPanels =
    {
        ("Win", PanelType.Win, new[] { "Title", "Stars", "Subtitle", "Subtitle/New Best", "Score", "Next Button" }),
        ("Lose", PanelType.Lose, new[] { "Title", "Subtitle", "Retry Button" }),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_win_and_lose_panels_keep_their_texts_and_buttons_apart_on_a_card_clear_of_the_hud(int width, int height)
    {
        Open(width, height);
        foreach (var (panel, type, parts) in ResultPanels)
        {
            UIManager.Instance.ShowPanel(type, true);
            var paths = parts.Select(p => $"Canvas/{panel}/{p}").ToArray();
            // The card is left out here because the parts lie on it and would count as
            // overlapping; the next call checks it against the HUD alone.
            AssertApart(width, height, paths.Concat(Hud.Skip(2)).ToArray());
            AssertApart(width, height, Hud.Skip(2).Append($"Canvas/{panel}/Card").ToArray());
            var card = RectOf($"Canvas/{panel}/Card");
            foreach (var path in paths)
            {
                var r = RectOf(path);
                // Unlike the window check, this one allows no slack.
                Assert.True(r.X >= card.X && r.Y >= card.Y && r.X + r.Width <= card.X + card.Width && r.Y + r.Height <= card.Y + card.Height,
                    $"{path} {r} sticks out of its card {card} at {width}x{height}");
            }
        }
    }

    /// <summary>
    /// A label grows with the player's text size up to its box's width but not its height: at the
    /// largest size each line, centred on its box, must still keep off the lines next to it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void At_the_largest_text_size_the_result_panels_lines_stay_apart(int width, int height)
    {
        Open(width, height);
        var largest = ScreenLayout.LargestTextScale;
        foreach (var (panel, type, parts) in ResultPanels)
        {
            UIManager.Instance.ShowPanel(type, true);
            // Switched on so the panel is measured at its fullest; a panel without this label is
            // passed over.
            host!.Scene.Find($"Canvas/{panel}/Subtitle/New Best")?.SetActive(true);
            var lines = new List<(string Name, Rect Band)>();
            // Inactive labels count too, so a line hidden at this moment still has to keep its
            // distance.
            foreach (var label in host.Scene.Find($"Canvas/{panel}")!.GetComponentsInChildren<TextLabel>(includeInactive: true))
            {
                lines.Add(($"{label.SceneObject.Transform.Parent!.SceneObject.Name}/{label.SceneObject.Name}", ScreenLayout.LineAt(label, label.ScreenRect, largest)));
            }
            for (var i = 0; i < lines.Count; i++)
                for (var j = i + 1; j < lines.Count; j++)
                    Assert.False(ScreenLayout.Overlap(lines[i].Band, lines[j].Band),
                        $"{panel}: {lines[i].Name} {lines[i].Band} runs into {lines[j].Name} {lines[j].Band} at {width}x{height} and {largest:P0} text");
        }
    }

    [Fact]
    public void A_window_resized_after_start_up_lays_the_hud_out_for_its_new_shape()
    {
        Open(540, 1170);
        host!.Runtime.ScreenWidth = 1270;
        host.Runtime.ScreenHeight = 500;
        // The new size is only set on the runtime above; a frame has to run before the rectangles
        // are read.
        host.Step();
        AssertApart(1270, 500, Hud.Append("Canvas/Gameplay/Start Button").ToArray());
        Assert.False(ScreenLayout.Overlap(RectOf("Canvas/Gameplay/Start Button"), AircraftOnScreen()));
    }
}
