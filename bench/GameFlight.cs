using Skyhook.Engine.Core;
using Skyhook.Engine.Hosting;
using Skyhook.Engine.UI;
using Skyhook.Game;

namespace Skyhook.Bench;

/// <summary>
/// Level 1 of the real game scene, played the simplest way: the start button pressed, then the
/// pointer held from just after take-off (magnet on, passengers caught, the aircraft flying on
/// until the level ends one way or the other). The game-flight benchmarks measure it.
/// </summary>
public sealed class GameFlight : IDisposable
{
    private readonly string dataDir = Directory.CreateTempSubdirectory("skyhook-bench").FullName;
    private readonly SceneObject win;
    private readonly SceneObject lose;

    public GameFlight(int width, int height)
    {
        Host = OpenHost(dataDir, width, height, seed: 1);
        Host.Load(GameContent.Open(GameContent.FindRoot()).SceneSource(Scene));
        win = Host.Scene.Find("Canvas/Win")!;
        lose = Host.Scene.Find("Canvas/Lose")!;
    }

    public const string Scene = "scenes/game.scene.json";

    /// <summary>
    /// A headless host for the game scene, as every game benchmark sets one up: its own data
    /// directory, a fixed seed, and the demo analytics token, so analytics runs its usual course.
    /// </summary>
    public static HeadlessHost OpenHost(string dataDir, int width, int height, int seed) =>
        new(new RuntimeOptions
        {
            DataDirectory = dataDir, ScreenWidth = width, ScreenHeight = height, Seed = seed,
            Config = new Dictionary<string, string> { [AnalyticsManager.AppTokenSetting] = "skyhook0demo" },
        });

    public HeadlessHost Host { get; }

    /// <summary>True once the Win or Lose panel shows.</summary>
    public bool Ended => win.ActiveSelf || lose.ActiveSelf;

    /// <summary>Presses the start button, then holds the pointer once the aircraft is off the runway.</summary>
    public void TakeOffAndHold(Action step)
    {
        var start = Host.Scene.Find("Canvas/Gameplay/Start Button")!.GetComponent<Image>()!.ScreenRect.Center;
        Host.Press(start.X, start.Y);
        step();
        Host.Release(start.X, start.Y);
        for (var i = 0; i < 120; i++) step();
        Host.Press(Host.Runtime.ScreenWidth * 0.5f, Host.Runtime.ScreenHeight * 0.5f);
    }

    public void Dispose()
    {
        Host.Dispose();
        Directory.Delete(dataDir, recursive: true);
    }
}
