using System.Numerics;

namespace Skyhook.Engine.Rendering;

/// <summary>A named offset of every vertex (and optionally normal), fully applied at weight 100.</summary>
[Serializable]
public sealed class BlendShape
{
    public string name = "";
    public Vector3[] deltaVertices = Array.Empty<Vector3>();
    public Vector3[] deltaNormals = Array.Empty<Vector3>();
}
