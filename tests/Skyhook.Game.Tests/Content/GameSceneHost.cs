using Skyhook.Engine.Core;
using Skyhook.Engine.Hosting;

namespace Skyhook.Game.Tests.Content;

/// <summary>The real game scene on a headless host at a window's size, starting at a chosen level (1-based), with the analytics token set.</summary>
internal static class GameSceneHost
{
    public static HeadlessHost StartAt(string dataDir, int level)
    {
        var host = new HeadlessHost(new RuntimeOptions
        {
            DataDirectory = dataDir, ScreenWidth = 540, ScreenHeight = 1170, Seed = 9,
            Config = new Dictionary<string, string> { [AnalyticsManager.AppTokenSetting] = "skyhook0demo" },
        });
        host.Runtime.Settings.SetInt(LevelManager.LevelKey, level - 1);
        host.Load(GameContent.Open(GameContent.FindRoot()).SceneSource("scenes/game.scene.json"));
        return host;
    }
}
