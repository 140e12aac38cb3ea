using Skyhook.Engine.Audio;
using Skyhook.Engine.Core.Cloning;
using Skyhook.Engine.Core.Routines;
using Skyhook.Engine.Physics;
using Skyhook.Engine.Services;
using Skyhook.Engine.Services.Files;
using Skyhook.Engine.Tweens;
using Skyhook.Engine.UI;

namespace Skyhook.Engine.Core;

/// <summary>
/// The running engine: one scene, the clock, routines, tweens, settings, the random source, the
/// queued input and the services it hands out. Game code reaches it through <see cref="Current"/>,
/// the runtime of its own flow of control, so several runtimes can live in one process.
/// </summary>
public sealed partial class Runtime : IDisposable
{
    private readonly List<ISceneSource> buildScenes = new();
    private int? pendingSceneLoad;
    private bool disposed;

    public Runtime(RuntimeOptions? options = null)
    {
        Options = options ?? new RuntimeOptions();
        Clock = new GameClock();
        Routines = new RoutineScheduler(Clock);
        Tweens = new TweenManager();
        Random = new RandomSource(Options.Seed);
        Input = new InputQueue();
        ScreenWidth = Options.ScreenWidth;
        ScreenHeight = Options.ScreenHeight;
        Lifecycle = new Lifecycle(this);
        var settingsPath = Options.DataDirectory is null ? null : Path.Combine(Options.DataDirectory, Options.SettingsFileName);
        DiskWriter = new DurableWriter("Skyhook disk writer");
        Settings = new SettingsStore(settingsPath, DiskWriter);
        Scene = new Scene(this, "empty", -1);
        Services = new RuntimeServices(this);
        RegisterDefaultServices();
        MakeCurrent();
        Physics = new PhysicsWorld();
        EventSystem = new UIEventSystem(this);
        Overlay = new GuiOverlay(this);
        Focus = new FocusNavigator(this);
        Audio = new AudioMixer(Settings);
        modules = [Physics, EventSystem, Audio];
        stages = BuildFrame();
    }

    public RuntimeOptions Options { get; }
    public GameClock Clock { get; }
    public RoutineScheduler Routines { get; }
    public TweenManager Tweens { get; }
    public SettingsStore Settings { get; }

    /// <summary>Where this runtime's writes that must reach the disk go, off the thread that runs the frames.</summary>
    public DurableWriter DiskWriter { get; }
    public RandomSource Random { get; }
    public InputQueue Input { get; }

    /// <summary>The services this runtime owns; tests put their doubles here before loading a scene.</summary>
    public RuntimeServices Services { get; }
    public Scene Scene { get; private set; }
    internal Lifecycle Lifecycle { get; }

    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }

    /// <summary>Frames per second the window should aim for; -1 is the platform's default.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>True while <see cref="Step"/> runs: destruction waits for the end of the frame.</summary>
    public bool InFrame { get; private set; }

    /// <summary>Scenes by build index; index 0 is the game scene.</summary>
    public IList<ISceneSource> BuildScenes => buildScenes;

    // The modules that run a stage of the frame and keep something of the scene between frames.
    private readonly IFrameStage[] modules;

    /// <summary>Loads the scene of a build index; during a frame the switch happens at its end.</summary>
    public void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= buildScenes.Count)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"No scene has build index {buildIndex} ({buildScenes.Count} scenes are registered).");
        if (InFrame) { pendingSceneLoad = buildIndex; return; }
        var previous = CurrentOrNull;
        MakeCurrent();
        try { LoadNow(buildScenes[buildIndex], buildIndex); }
        finally { Restore(previous); }
    }

    /// <summary>Registers <paramref name="source"/> as build index 0 if nothing is registered, then loads it.</summary>
    public void LoadScene(ISceneSource source)
    {
        var index = buildScenes.IndexOf(source);
        if (index < 0) { buildScenes.Add(source); index = buildScenes.Count - 1; }
        LoadScene(index);
    }

    private void LoadNow(ISceneSource source, int buildIndex)
    {
        UnloadScene();
        var scene = new Scene(this, source.Name, buildIndex) { IsBuilding = true };
        Scene = scene;
        try
        {
            source.Build(scene);
        }
        catch
        {
            // Refused as a whole: nothing half-built stays behind.
            Scene = new Scene(this, "empty", -1);
            throw;
        }
        finally
        {
            scene.IsBuilding = false;
        }
        foreach (var root in new List<SceneObject>(scene.Roots))
            if (!root.IsDestroyed) Lifecycle.ActivateSubtree(root);
    }

    private void UnloadScene()
    {
        // The pause belonged to the old scene and its panel; the next scene starts running.
        IsPaused = false;
        Lifecycle.DestroyAll(Scene);
        Routines.StopEverything();
        Tweens.KillAll();
        foreach (var module in modules) module.OnSceneUnloaded();
    }

    public SceneObject Instantiate(SceneObject template, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (template.IsDestroyed) throw new InvalidOperationException($"Cannot instantiate '{template.Name}': it has been destroyed.");
        var copy = ObjectCloner.Clone(template);
        // The copy starts where the original is in the world; under a parent it keeps the template's local pose.
        if (parent is null && template.Transform.Parent is not null)
            copy.Transform.SetPositionAndRotation(template.Transform.Position, template.Transform.Rotation);
        if (parent is null)
        {
            Scene.AddRoot(copy);
        }
        else
        {
            copy.Transform.SetParent(parent, keepWorldPose: false);
        }
        return copy;
    }

    public T Instantiate<T>(T template, Transform? parent = null) where T : Component
    {
        var index = IndexOf(template.SceneObject.Components, template);
        var copy = Instantiate(template.SceneObject, parent);
        return (T)copy.Components[index];
    }

    private static int IndexOf(IReadOnlyList<Component> list, Component c)
    {
        for (var i = 0; i < list.Count; i++) if (ReferenceEquals(list[i], c)) return i;
        throw new InvalidOperationException("Component is not on its object.");
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        var previous = CurrentOrNull;
        MakeCurrent();
        try
        {
            UnloadScene();
            Settings.Close();
            DiskWriter.Dispose();
            foreach (var module in modules) (module as IDisposable)?.Dispose();
        }
        finally
        {
            // Whatever was current before the disposal stays current; this runtime never does.
            ForgetIfCurrent();
            if (previous is { disposed: false }) previous.MakeCurrent();
        }
    }
}
