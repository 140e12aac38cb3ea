using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Skyhook.Desktop.Rendering;

/// <summary>
/// Instanced draws with the lighting shader, for a run of them in one pass: the program is bound
/// and the view-projection set once, the surface colour and unlit flag only when they change, and
/// each vertex array (a pool's, or a mesh's own) keeps a buffer of instance matrices it reads
/// from, so a draw is one buffer write and one glDrawElementsInstanced.
/// Raylib's DrawMeshInstanced does the same work from scratch on every call (program on and off,
/// every uniform, a new buffer made, pointed at and deleted), and on software GL that fixed cost
/// was most of a small draw's time. The uniforms and instance data written are the ones it writes,
/// so both draw the same pixels.
/// </summary>
public sealed unsafe class InstancedDraws
{
    private const int GlFloat = 0x1406;
    private const int SmallestBuffer = 16;

    private readonly LitShader shader;
    private readonly int mvpLocation, colorLocation, instanceLocation;
    private bool begun;
    private bool surfaceKnown;
    private RlColor lastColor;
    private bool lastUnlit;

    public InstancedDraws(LitShader shader)
    {
        this.shader = shader;
        mvpLocation = shader.Shader.Locs[(int)ShaderLocationIndex.MatrixMvp];
        colorLocation = shader.Shader.Locs[(int)ShaderLocationIndex.ColorDiffuse];
        instanceLocation = shader.Shader.Locs[(int)ShaderLocationIndex.MatrixModel];
    }

    /// <summary>
    /// Starts a run of draws under the current rlgl matrices (inside BeginMode3D, after any
    /// mirror). Anything rlgl has batched is drawn first, since the run leaves rlgl's program.
    /// </summary>
    public void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableShader(shader.Shader.Id);
        var modelView = RaylibMatrix.Multiply(Rlgl.GetMatrixTransform(), Rlgl.GetMatrixModelview());
        Rlgl.SetUniformMatrix(mvpLocation, RaylibMatrix.Multiply(modelView, Rlgl.GetMatrixProjection()));
        surfaceKnown = false;
        begun = true;
    }

    /// <summary>
    /// Draws <paramref name="mesh"/> once for each matrix in <paramref name="transforms"/> (game
    /// space, System.Numerics layout) in <paramref name="color"/>, lit unless <paramref name="unlit"/>.
    /// </summary>
    public void Draw(GpuMesh mesh, ReadOnlySpan<Matrix4x4> transforms, RlColor color, bool unlit)
    {
        if (!begun) throw new InvalidOperationException("Draw is called between Begin and End");
        if (transforms.IsEmpty || mesh.IndexCount == 0) return;
        var (vertexArray, instances, first) = mesh.Pool is { } pool ? (pool.VertexArray, pool.Instances, mesh.FirstIndex)
            : mesh.HasOwnBuffers ? (mesh.Buffers.VaoId, mesh.Instances, 0)
            : throw new InvalidOperationException("the mesh has not been uploaded");
        SetSurface(color, unlit);
        Rlgl.EnableVertexArray(vertexArray);
        if (instances.Capacity < transforms.Length) Grow(instances, transforms.Length);
        if (!instances.AttributesSet) PointInstanceAttributes(instances);
        // Raylib's layout is the transpose of System.Numerics', and Raylib writes its matrices
        // transposed again as the columns of the shader's mat4: the game's own matrices, as they are.
        fixed (Matrix4x4* data = transforms)
            Rlgl.UpdateVertexBuffer(instances.Id, data, transforms.Length * sizeof(Matrix4x4), 0);
        Rlgl.DrawVertexArrayElementsInstanced(first, mesh.IndexCount, null, transforms.Length);
    }

    /// <summary>Ends the run: rlgl gets its program and vertex state back.</summary>
    public void End()
    {
        if (!begun) return;
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableShader();
        begun = false;
    }

    private void SetSurface(RlColor color, bool unlit)
    {
        if (surfaceKnown && color.R == lastColor.R && color.G == lastColor.G && color.B == lastColor.B && color.A == lastColor.A && unlit == lastUnlit) return;
        // Raylib hands the shader the material's byte colour divided down; the same floats here.
        var values = stackalloc float[4] { color.R / 255f, color.G / 255f, color.B / 255f, color.A / 255f };
        Rlgl.SetUniform(colorLocation, values, (int)ShaderUniformDataType.Vec4, 1);
        var flag = unlit ? 1 : 0;
        Rlgl.SetUniform(shader.UnlitLocation, &flag, (int)ShaderUniformDataType.Int, 1);
        lastColor = color;
        lastUnlit = unlit;
        surfaceKnown = true;
    }

    private static void Grow(InstanceBuffer instances, int count)
    {
        var capacity = Math.Max(SmallestBuffer, instances.Capacity);
        while (capacity < count) capacity *= 2;
        instances.Unload();
        instances.Id = Rlgl.LoadVertexBuffer(null, capacity * sizeof(Matrix4x4), true);
        instances.Capacity = capacity;
    }

    // With the vertex array bound: its four instance columns read the buffer, one matrix an
    // instance. They stay so until the vertex array is remade or Raylib's draw repoints them.
    private void PointInstanceAttributes(InstanceBuffer instances)
    {
        Rlgl.EnableVertexBuffer(instances.Id);
        for (var i = 0; i < 4; i++)
        {
            var location = (uint)(instanceLocation + i);
            Rlgl.EnableVertexAttribute(location);
            Rlgl.SetVertexAttribute(location, 4, GlFloat, false, sizeof(Matrix4x4), i * sizeof(Vector4));
            Rlgl.SetVertexAttributeDivisor(location, 1);
        }
        instances.AttributesSet = true;
    }
}
