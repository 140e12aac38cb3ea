namespace Skyhook.Engine.Core;

/// <summary>Something that can fill a fresh scene with objects: a content file, or code in tests.</summary>
public interface ISceneSource
{
    string Name { get; }

    /// <summary>Adds the scene's root objects. Throwing leaves the scene empty; nothing wakes up during a build.</summary>
    void Build(Scene scene);
}

public sealed class DelegateSceneSource(string name, Action<Scene> build) : ISceneSource
{
    public string Name { get; } = name;
    public void Build(Scene scene) => build(scene);
}
