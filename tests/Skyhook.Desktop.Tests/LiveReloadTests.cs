/*
 * Tests reloading against a private, editable copy of the game's content in a temporary folder.
 * The constructor copies the content tree, opens a game session on it and steps it into a running
 * level. The test then rewrites the JSON files on disk, calls the reload tool and looks at the
 * notice and the live level. Everything written lies under one temporary folder, removed after the
 * session is closed.
 */
using Skyhook.Engine.Content;
using Skyhook.Engine.Core;

namespace Skyhook.Desktop.Tests;

/// <summary>F5 in the window: the level files are read again and the level restarts, unless a file is broken.</summary>
public sealed class LiveReloadTests : IDisposable
{
    private readonly TempFolder temp = new();
    private readonly string root;
    private readonly GameSession session;

    public LiveReloadTests()
    {
        root = Path.Combine(temp.Path, "content");
        var source = ContentLibrary.FindContentRoot(AppContext.BaseDirectory);
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(source, file);
            // Recorded plays are left behind; the session is started from the scene file and takes
            // none.
            if (relative.StartsWith("replays", StringComparison.Ordinal)) continue;
            var target = Path.Combine(root, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        Directory.CreateDirectory(Path.Combine(temp.Path, "data"));
        session = new GameSession(Path.Combine(temp.Path, "data"), Path.Combine(root, "scenes", "game.scene.json"), 1, 540, 1170,
            new Dictionary<string, string> { [AnalyticsManager.AppTokenSetting] = "skyhook0demo" });
        session.LoadScene();
        for (var i = 0; i < 10; i++) session.Step();
    }

    public void Dispose()
    {
        // The session goes first because its content and data folders both lie inside the
        // temporary one.
        session.Dispose();
        temp.Dispose();
    }

    private void Edit(string relative, string find, string replace)
    {
        var path = Path.Combine(root, relative);
        var text = File.ReadAllText(path);
        // Replace does nothing when the text is absent, so a reworded content file must fail here,
        // not further on.
        Assert.Contains(find, text);
        File.WriteAllText(path, text.Replace(find, replace));
    }

    [Fact]
    public void A_good_edit_restarts_the_level_with_it_and_a_broken_one_keeps_the_last_good_version_on_screen()
    {
        var first = LevelManager.Instance.currentLevel;
        var template = first.levelTemplate;
        // A number where the tag's string stood keeps the JSON well formed but makes the template
        // unreadable as a level.
        Edit("templates/levels/level-1.template.json", "\"name\": \"Release Point\", \"tag\": \"ReleasePoint\"", "\"name\": \"Release Point\", \"tag\": 5");
        LevelTools.Reload(session);
        Assert.Contains("level-1.template.json", session.Notice);
        Assert.Same(template, first.levelTemplate);

        Edit("templates/levels/level-1.template.json", "\"tag\": 5", "\"tag\": \"ReleasePoint\"");
        Edit("levels/level-list.asset.json", "\"planeCapacity\": 3,", "\"planeCapacity\": 2,");
        LevelTools.Reload(session);
        Assert.Null(session.Notice);
        for (var i = 0; i < 60; i++) session.Step();
        Assert.Equal(2, AircraftController.Instance.capacity);
        Assert.NotSame(template, LevelManager.Instance.currentLevel.levelTemplate);
        Assert.True(LevelManager.Instance.currentLevel.levelCache.IsAlive());
    }
}
