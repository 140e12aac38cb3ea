/*
 * Drives the showcase scene through a GameSession without a window, feeding pointer input by hand
 * and stepping frames. It checks that a drag reaches InputManager, scaled, while a press on the
 * button over the same surface only clicks. Input coordinates have y pointing up, so the button
 * near the bottom is at y = 120.
 */
using System.Numerics;
using Skyhook.Engine.Content;
using Skyhook.Engine.Services;
using Skyhook.Engine.UI;

namespace Skyhook.Desktop.Tests;

/// <summary>The showcase scene as the app loads it, driven headless like the window drives it.</summary>
public sealed class ShowcaseSceneTests : IDisposable
{
    private readonly TempFolder data = new();
    /// <summary>
    /// Created before the session, so warnings from loading the scene are caught too.
    /// </summary>
    private readonly LogCapture log = new();

    private static string ShowcasePath =>
        Path.Combine(ContentLibrary.FindContentRoot(AppContext.BaseDirectory), "scenes", "showcase.scene.json");

    [Fact]
    public void Drags_on_the_touch_surface_reach_the_input_manager_and_the_start_button_takes_its_own_press()
    {
        using var session = new GameSession(data.Path, ShowcasePath, 1, 540, 1170);
        session.LoadScene();
        session.Step();
        Assert.Equal("showcase", session.Runtime.Scene.Name);
        var input = session.Runtime.Input;
        var manager = session.Runtime.Scene.FindFirst<InputManager>(includeInactive: false)!;
        var button = session.Runtime.Scene.FindFirst<Button>(includeInactive: false)!;
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);

        input.Press(new Vector2(270, 600));
        session.Step();
        input.Move(new Vector2(280, 590));
        session.Step();
        // Read after the step that handles the move and before the release, while the drag is
        // still held.
        manager.GetDelta(out Vector2 delta);
        input.Release(new Vector2(280, 590));
        // The button sits at the bottom centre, over the surface.
        input.Press(new Vector2(270, 120));
        input.Release(new Vector2(270, 120));
        session.Step();

        // About 2.844, so a drag of 10 pixels right and 10 down reads as roughly (28.44, -28.44).
        var k = 1536f / 540f;
        Assert.Equal(10f * k, delta.X, 3);
        Assert.Equal(-10f * k, delta.Y, 3);
        Assert.Equal(1, clicks);
        manager.GetDelta(out Vector2 afterButton);
        // The press on the button must not leak through to the surface as a drag.
        Assert.Equal(Vector2.Zero, afterButton);
        Assert.DoesNotContain(log.Entries, l => l.Level >= LogLevel.Warning);
    }

    public void Dispose()
    {
        log.Dispose();
        data.Dispose();
    }
}
