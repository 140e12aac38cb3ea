using Skyhook.Engine;

namespace Skyhook.Game.Tests;

/// <summary>A headless runtime with an empty scene and a log that tests can read.</summary>
public class GameFixture : IDisposable
{
    public GameFixture()
    {
        Log.AddSink(LogSink);
        Host = new HeadlessHost(new RuntimeOptions { Seed = 7 });
        Host.Load("test", _ => { });
    }

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public MemoryLogSink LogSink { get; } = new();

    public SceneObject Create(string name) => SceneObject.Create(name);

    public T Create<T>(string name) where T : Component, new() => Create(name).AddComponent<T>();

    public virtual void Dispose()
    {
        Host.Dispose();
        Log.RemoveSink(LogSink);
    }
}
