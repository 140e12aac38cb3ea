using Skyhook.Engine.Rendering;

namespace Skyhook.Engine.Core;

public sealed partial class Runtime
{
    // Cameras and lights say when they are enabled and disabled (which follows their objects'
    // active state), so the window finds the ones to draw with every frame without searching
    // the scene. Kept in the order they were enabled.
    internal readonly List<Camera> enabledCameras = new();
    internal readonly List<Light> enabledLights = new();

    /// <summary>The camera this runtime's scene is drawn with: the first enabled one tagged "MainCamera", else the first enabled one.</summary>
    public Camera? MainCamera
    {
        get
        {
            if (enabledCameras.Count == 0) return null;
            for (var i = 0; i < enabledCameras.Count; i++)
                if (enabledCameras[i].CompareTag(Camera.MainCameraTag)) return enabledCameras[i];
            return enabledCameras[0];
        }
    }

    /// <summary>The first enabled light (on an active object) of this runtime's scene, or null.</summary>
    public Light? MainLight => enabledLights.Count > 0 ? enabledLights[0] : null;
}
