namespace Skyhook.Desktop.Rendering;

/// <summary>What the last drawn frame cost the GPU side: draw calls and what they drew.</summary>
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
}
