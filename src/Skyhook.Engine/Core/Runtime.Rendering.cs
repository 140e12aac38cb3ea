namespace Skyhook.Engine;

public sealed partial class Runtime
{
    // Cameras and lights say when they are enabled and disabled (which follows their objects'
    // active state), so the window finds the ones to draw with every frame without searching
    // the scene. Kept in the order they were enabled.
    internal readonly List<Camera> enabledCameras = new();
    internal readonly List<Light> enabledLights = new();
}
