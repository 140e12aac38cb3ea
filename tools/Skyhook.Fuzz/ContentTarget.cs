using Skyhook.Engine.Content;
using Skyhook.Engine.Core;
using Skyhook.Engine.Hosting;
using Skyhook.Engine.Services;
using Skyhook.Game;

namespace Skyhook.Fuzz;

/// <summary>
/// The content loader. The input is written as a scene, a template and an asset into a copy of the
/// shipped content (so it can place the real templates and name the real assets) and loaded as
/// each; a scene that loads is then run for a few frames, since some content that loads only
/// fails once physics and start-up have seen it. A <see cref="ContentException"/> is the one
/// documented refusal.
/// </summary>
internal sealed class ContentTarget : IFuzzTarget
{
    private const int FramesRun = 3;

    private readonly string outer;
    private readonly string root;
    private readonly string sceneFile;

    public ContentTarget(string sourceContent)
    {
        outer = Path.Combine(Path.GetTempPath(), $"skyhook-fuzz-content-{Environment.ProcessId}");
        root = Path.Combine(outer, "content");
        if (Directory.Exists(outer)) Directory.Delete(outer, recursive: true);
        CopyTree(sourceContent, root);
        Directory.CreateDirectory(Path.Combine(root, "fuzz"));
        sceneFile = Path.Combine(root, "fuzz", "input.scene.json");
        // The game's own log lines (warnings about odd content) are expected; keep them off the fuzzer's terminal.
        Log.ClearSinks();
    }

    public string Name => "content";

    /// <summary>The content copy the inputs are read from.</summary>
    public string Root => root;

    /// <summary>Loads the game's own scene from the copy and runs its first frames.</summary>
    public string RunGame()
    {
        var library = GameContent.Open(root);
        using var host = new HeadlessHost(new RuntimeOptions { Seed = 1 });
        return Refusal(() =>
        {
            host.Load(library.SceneSource("scenes/game.scene.json"));
            host.Step(FramesRun);
        });
    }

    public string Run(byte[] input)
    {
        File.WriteAllBytes(sceneFile, input);
        File.WriteAllBytes(Path.Combine(root, "fuzz", "input.template.json"), input);
        File.WriteAllBytes(Path.Combine(root, "fuzz", "input.asset.json"), input);

        var outcomes = new List<string>(3);
        var library = GameContent.Open(root);
        outcomes.Add(Refusal(() => library.GetAsset<Asset>("fuzz/input")));
        library = GameContent.Open(root);
        outcomes.Add(Refusal(() => library.LoadTemplate("fuzz/input")));
        library = GameContent.Open(root);
        using (var host = new HeadlessHost(new RuntimeOptions { Seed = 1 }))
        {
            outcomes.Add(Refusal(() =>
            {
                host.Load(library.SceneSource(sceneFile));
                host.Step(FramesRun);
            }));
        }
        return string.Join(" | ", outcomes);
    }

    private static string Refusal(Action load)
    {
        try
        {
            load();
            return "accepted";
        }
        catch (ContentException ex)
        {
            return "refused: " + ex.Message;
        }
    }

    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from)) CopyTree(dir, Path.Combine(to, Path.GetFileName(dir)));
    }

    public void Dispose()
    {
        try { Directory.Delete(outer, recursive: true); }
        catch (IOException) { }
    }
}
