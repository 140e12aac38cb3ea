/*
 * Gives tests a running engine: the constructor builds a host with a fixed seed, installs the
 * service doubles on its runtime and then loads an empty scene, after which Create can add
 * objects.
 */
using Skyhook.Engine.Core;
using Skyhook.Engine.Hosting;
using Skyhook.Engine.Services;

namespace Skyhook.Testing;

/// <summary>A headless runtime with an empty scene, recording service doubles and a log that tests can read.</summary>
public class GameFixture : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so capture is on while the host starts.
    /// </summary>
    private readonly LogCapture capture = new();

    public GameFixture()
    {
        Host = new HeadlessHost(new RuntimeOptions { Seed = 7 });
        Services = TestServices.Install(Host.Runtime);
        Host.Load("test", _ => { });
    }

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public MemoryLogSink LogSink => capture.Sink;
    public TestServices Services { get; }
    public RecordingHaptics Haptics => Services.Haptics;

    public SceneObject Create(string name) => SceneObject.Create(name);

    public T Create<T>(string name) where T : Component, new() => Create(name).AddComponent<T>();

    public virtual void Dispose()
    {
        // The host goes first, while the capture is still in place.
        Host.Dispose();
        capture.Dispose();
    }
}
