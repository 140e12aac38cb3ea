namespace Skyhook.Engine.Core;

/// <summary>A stage of the frame owned by an engine module (physics, UI events).</summary>
internal interface IFrameStage
{
    void RunStage();

    /// <summary>The scene is being replaced; drop everything that belongs to the old one.</summary>
    void OnSceneUnloaded();
}
