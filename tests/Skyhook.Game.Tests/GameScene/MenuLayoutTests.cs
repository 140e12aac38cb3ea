using Skyhook.Engine.Core;
using Skyhook.Engine.Hosting;
using Skyhook.Engine.UI;
using Skyhook.Game.Game.Ui;

namespace Skyhook.Game.Tests.GameScene;

/// <summary>
/// The real scene's menus (pause, Options, key bindings) at window shapes from a tall phone to
/// short desktop windows: every title, hint and button on the screen and clear of the others,
/// also at the largest text size.
/// </summary>
public sealed class MenuLayoutTests : IDisposable
{
    private static readonly string[] Menus = { "Canvas/Pause", "Canvas/Options", "Canvas/Key Bindings" };

    private readonly TempFolder dataDir = new();
    private HeadlessHost? host;

    public void Dispose()
    {
        host?.Dispose();
        dataDir.Dispose();
    }

    private HeadlessHost Open(int width, int height) => host = ScreenLayout.Open(dataDir.Path, width, height);

    public static TheoryData<int, int> Shapes => new()
    {
        { 540, 1170 },
        { 800, 600 },
        { 1280, 720 },
        { 1920, 1080 },
        { 1270, 500 },
    };

    /// <summary>
    /// Each part of the menu as it is drawn: its box, and for a label its line grown to the
    /// largest text size.
    /// </summary>
    private List<(string Name, Rect Box)> Parts(string menu, float largest)
    {
        var panel = host!.Scene.Find(menu)!;
        var parts = new List<(string, Rect)>();
        foreach (var child in panel.Transform.Children)
        {
            var r = ((RectTransform)child).ScreenRect;
            if (child.SceneObject.GetComponent<TextLabel>() is { } label) r = ScreenLayout.LineAt(label, r, largest);
            parts.Add((child.SceneObject.Name, r));
        }
        return parts;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_menu_fits_the_window_with_its_parts_apart_at_the_largest_text_size(int width, int height)
    {
        Open(width, height);
        var largest = ScreenLayout.LargestTextScale;
        foreach (var menu in Menus)
        {
            host!.Scene.Find(menu)!.SetActive(true);
            host.Step();
            var parts = Parts(menu, largest);
            Assert.True(parts.Count > 3, $"{menu} has no parts to lay out");
            for (var i = 0; i < parts.Count; i++)
            {
                var (name, a) = parts[i];
                Assert.True(a.X >= -0.5f && a.Y >= -0.5f && a.X + a.Width <= width + 0.5f && a.Y + a.Height <= height + 0.5f,
                    $"{menu}/{name} {a} is cut off by the {width}x{height} window");
                for (var j = i + 1; j < parts.Count; j++)
                    Assert.False(ScreenLayout.Overlap(a, parts[j].Box), $"{menu}/{name} {a} runs into {parts[j].Name} {parts[j].Box} at {width}x{height}");
            }
            host.Scene.Find(menu)!.SetActive(false);
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_start_screens_options_button_is_on_the_screen_below_the_start_button(int width, int height)
    {
        Open(width, height);
        var start = ((RectTransform)host!.Scene.Find("Canvas/Gameplay/Start Button")!.Transform).ScreenRect;
        var options = ((RectTransform)host.Scene.Find("Canvas/Gameplay/Start Button/Options Button")!.Transform).ScreenRect;
        Assert.True(options.X >= 0f && options.Y >= -0.5f && options.X + options.Width <= width && options.Y + options.Height <= height + 0.5f,
            $"the Options button {options} is cut off by the {width}x{height} window");
        Assert.False(ScreenLayout.Overlap(start, options), $"the Options button {options} covers the start button {start}");
    }

    /// <summary>
    /// A row's words change with its choice or its key ("AFTER LEVEL 12: REPEAT THE LEVELS", a
    /// key bound to a long name): drawn at its set size they could run past the button's edges.
    /// </summary>
    [Fact]
    public void Every_row_whose_words_change_shrinks_them_to_stay_inside_its_button()
    {
        Open(1280, 720);
        var rows = host!.Scene.Find("Canvas")!.GetComponentsInChildren<OptionRow>(includeInactive: true).Cast<Component>()
            .Concat(host.Scene.Find("Canvas")!.GetComponentsInChildren<KeyBindingRow>(includeInactive: true).Cast<Component>()).ToList();
        Assert.NotEmpty(rows);
        foreach (var row in rows)
            foreach (var label in row.SceneObject.GetComponentsInChildren<TextLabel>(includeInactive: true))
                Assert.True(label.ShrinkToFit, $"{row.SceneObject.Name}: its label is drawn past its button when the words are long");
    }
}
