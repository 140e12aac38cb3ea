namespace Skyhook.Desktop.Rendering;

/// <summary>What the last drawn frame cost: draw calls, what they drew, and the 3D pass's time on this thread.</summary>
public struct FrameStats
{
    /// <summary>Instanced mesh draws of the 3D pass (one per mesh and material group).</summary>
    public int MeshDrawCalls;

    /// <summary>Objects those draws drew.</summary>
    public int MeshInstances;

    public int Triangles;

    /// <summary>Texts drawn (canvas, world space and overlay labels).</summary>
    public int TextDraws;

    /// <summary>UI triangles (images and fills).</summary>
    public int UiTriangles;

    /// <summary>Walking the scene and grouping its meshes (managed work only).</summary>
    public double BatchingMilliseconds;

    /// <summary>
    /// The 3D pass's draw calls, up to their flush. Software GL shades vertices and sets up and bins
    /// triangles on the calling thread, so most of its cost shows here; filling pixels runs on its
    /// own threads and shows when the frame is presented.
    /// </summary>
    public double SubmitMilliseconds;
}
