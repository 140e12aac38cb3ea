using Skyhook.Engine.Core;
using Skyhook.Engine.Physics;
using Skyhook.Engine.Rendering;

/// <summary>
/// An island whose physics shape is its visible, deformed mesh: at set-up (and whenever
/// <see cref="UpdateCollider"/> runs) the skinned mesh's current shape is baked into a new mesh
/// that becomes the collider's. Later deformation is not followed until the next bake.
/// </summary>
[Requires(typeof(SkinnedMeshRenderer))]
[Requires(typeof(MeshCollider))]
public class Island : Component
{
    [ReadOnly] public SkinnedMeshRenderer skinnedMeshRenderer = null!;
    [ReadOnly] public MeshCollider meshCollider = null!;

    protected override void Awake()
    {
        CacheComponents();
        FixCollider();
    }

    /// <summary>Bakes the collider again from the skinned mesh's current pose.</summary>
    public void UpdateCollider()
    {
        CacheComponents();
        FixCollider();
    }

    private void CacheComponents()
    {
        meshCollider = GetComponent<MeshCollider>()!;
        skinnedMeshRenderer = GetComponent<SkinnedMeshRenderer>()!;
    }

    private void FixCollider()
    {
        // A fresh mesh each time: the previous bake is simply dropped with the collider's reference to it.
        var mesh = new Mesh();
        skinnedMeshRenderer.BakeMesh(mesh);
        meshCollider.sharedMesh = mesh;
    }
}
