namespace Skyhook.Desktop.Rendering;

/// <summary>
/// A GPU buffer of instance matrices that one vertex array reads its instance attributes from,
/// kept from draw to draw (see <see cref="InstancedDraws"/>).
/// </summary>
public sealed class InstanceBuffer
{
    /// <summary>The buffer (0 until the first draw).</summary>
    internal uint Id;

    /// <summary>Matrices the buffer holds room for.</summary>
    internal int Capacity;

    /// <summary>
    /// Whether the vertex array's instance attributes point at this buffer. Raylib's own
    /// instanced draw points them at a buffer it deletes afterwards, and a fresh upload makes a
    /// new vertex array, so either clears it.
    /// </summary>
    internal bool AttributesSet;

    internal void Unload()
    {
        if (Id != 0) Raylib_cs.Rlgl.UnloadVertexBuffer(Id);
        Id = 0;
        Capacity = 0;
        AttributesSet = false;
    }
}
