using System.Numerics;
using Skyhook.Engine.Content;
using Skyhook.Engine.Core;
using Skyhook.Engine.Hosting;
using Skyhook.Engine.Physics;
using Skyhook.Engine.Services;

namespace Skyhook.Game.Tests.Content;

/// <summary>
/// A headless scene on the real content folder: the game's content library, a level manager that
/// holds one record of the real level list without running the level cycle (passengers take
/// their looks from it as they wake), and a score manager for targets to add to.
/// </summary>
public sealed class ContentWorld : IDisposable
{
    /// <summary>A level manager that only holds a record: the cycle would need the aircraft and the UI.</summary>
    private sealed class HeldLevelManager : LevelManager
    {
        protected override void Start() { }
    }

    public ContentWorld(int levelIndex = 0)
    {
        Library = GameContent.Open(GameContent.FindRoot());
        LevelList = Library.GetAsset<DataObject>("levels/level-list");
        Host = new HeadlessHost(new RuntimeOptions { Seed = 5 });
        Host.Load("content", scene =>
        {
            var managers = new SceneObject("Managers");
            var levels = managers.AddComponent<HeldLevelManager>();
            levels.dataObject = LevelList;
            levels.currentLevel = LevelList.levels[levelIndex];
            managers.AddComponent<ScoreManager>();
            scene.AddRoot(managers);
        });
    }

    public HeadlessHost Host { get; }
    public ContentLibrary Library { get; }
    public DataObject LevelList { get; }
    private readonly LogCapture capture = new();

    public MemoryLogSink LogSink => capture.Sink;

    /// <summary>
    /// A live copy of <c>content/PATH.template.json</c> with its root moved to <paramref name="position"/>,
    /// as if it had been built there. Its bodies are put there at once: a kinematic body would
    /// otherwise sweep there during the next step, joints built at the start of that step would
    /// take the old pose for their anchors, and a body let go would keep the sweep's speed.
    /// </summary>
    public SceneObject Place(string templatePath, Vector3? position = null) => Place(Library.LoadTemplate(templatePath), position);

    /// <summary>A live copy of <paramref name="template"/> (for one the level list names), placed as <see cref="Place(string, Vector3?)"/> does.</summary>
    public SceneObject Place(SceneObject template, Vector3? position = null)
    {
        var copy = SceneObject.Instantiate(template);
        if (position is not { } p) return copy;
        copy.Transform.Position = p;
        foreach (var body in copy.GetComponentsInChildren<Rigidbody>()) body.Position = body.Transform.Position;
        return copy;
    }

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Warnings and errors logged so far, one per line, for assertion messages.</summary>
    public string Problems() =>
        string.Join("\n", LogSink.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message));

    public void Dispose()
    {
        Host.Dispose();
        capture.Dispose();
    }
}
