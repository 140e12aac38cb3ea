/*
 * Writes a total of 450 to a settings file, boots the real game scene headless on that folder and
 * steps it one frame, then expects both the score manager and the badge's label to show 450.
 */
using Skyhook.Engine.Core;
using Skyhook.Engine.Hosting;
using Skyhook.Engine.Services;
using Skyhook.Engine.UI;
using Skyhook.Testing;

namespace Skyhook.Game.Tests.GameScene;

/// <summary>A returning player sees the total they left with, not 0 until the next points.</summary>
public sealed class StoredScoreTests
{
    [Fact]
    public void The_score_box_shows_the_stored_total_from_the_first_frame()
    {
        using var temp = new TempFolder();
        var store = new SettingsStore(Path.Combine(temp.Path, "settings.json"));
        store.SetInt("_Score", 450);
        // Has to come before the load: the host is given the folder, not this store.
        store.Flush();
        using var host = new HeadlessHost(new RuntimeOptions { DataDirectory = temp.Path, ScreenWidth = 540, ScreenHeight = 1170 });
        host.Load(GameContent.Open(GameContent.FindRoot()).SceneSource("scenes/game.scene.json"));
        host.Step();

        Assert.Equal(450, ScoreManager.Instance.Score);
        Assert.Equal("450", host.Scene.Find("Canvas/Gameplay/Score Badge/Points")!.GetComponent<TextLabel>()!.Text);
    }
}
