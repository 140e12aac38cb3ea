using System.Numerics;
using Skyhook.Engine.Analytics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Hosting;
using Skyhook.Engine.Services;
using Skyhook.Engine.UI;

namespace Skyhook.Game.Tests.Options;

/// <summary>The real game scene on a data folder that outlives one runtime, so a test can restart the game on it.</summary>
public sealed class OptionsScene : IDisposable
{
    private readonly string dataDir;

    public OptionsScene(string dataDir, Action<SettingsStore>? before = null, Action<Runtime>? loaded = null)
    {
        this.dataDir = dataDir;
        Host = new HeadlessHost(new RuntimeOptions
        {
            DataDirectory = dataDir,
            ScreenWidth = 540,
            ScreenHeight = 1170,
            Config = new Dictionary<string, string> { [AnalyticsManager.AppTokenSetting] = "skyhook0demo" },
        });
        before?.Invoke(Host.Runtime.Settings);
        Host.Load(GameContent.Open(GameContent.FindRoot()).SceneSource("scenes/game.scene.json"));
        loaded?.Invoke(Host.Runtime);
        Host.Step(30);
    }

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public SettingsStore Settings => Runtime.Settings;

    public SceneObject Find(string path) => Host.Scene.Find(path) ?? throw new InvalidOperationException($"no {path} in the scene");

    public string Label(string path) => Find(path + "/Label").GetComponent<TextLabel>()!.Text;

    /// <summary>A press and release on the middle of a button, a frame apart, as a quick tap.</summary>
    public void Tap(string path)
    {
        var at = Find(path).GetComponent<Image>()!.ScreenRect.Center;
        TapAt(at);
    }

    public void TapAt(Vector2 at)
    {
        Host.Press(at.X, at.Y);
        Host.Step();
        Host.Release(at.X, at.Y);
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}
