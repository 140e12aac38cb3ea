namespace Skyhook.Engine.Rendering;

// A mesh far enough away spends triangles on detail smaller than a pixel, and software GL pays
// for every triangle whether it shows or not: a mesh may name a simpler stand-in for small sizes.
public sealed partial class Mesh
{
    /// <summary>
    /// A simpler mesh of the same shape, size and colours that renderers draw instead wherever the
    /// object spans fewer than <see cref="CoarseBelowPixels"/> pixels on screen; it may have a
    /// coarser one of its own, for smaller sizes still.
    /// </summary>
    public Mesh? Coarse { get; private set; }

    /// <summary>
    /// The size on screen, in pixels across the mesh's bounds (their diagonal), under which
    /// <see cref="Coarse"/> is drawn; zero without a coarse mesh.
    /// </summary>
    public float CoarseBelowPixels { get; private set; }

    /// <summary>Makes <paramref name="coarse"/> this mesh's stand-in under <paramref name="belowPixels"/>; returns this mesh.</summary>
    public Mesh WithCoarse(Mesh coarse, float belowPixels)
    {
        ArgumentNullException.ThrowIfNull(coarse);
        if (!(belowPixels > 0f) || !float.IsFinite(belowPixels))
            throw new ArgumentOutOfRangeException(nameof(belowPixels), belowPixels, $"Mesh '{Name}': a coarse mesh needs a positive size in pixels.");
        // Each step down must be for smaller sizes than the one before, which also rules out a loop.
        for (var step = coarse; step is not null; step = step.Coarse)
            if (ReferenceEquals(step, this) || step.CoarseBelowPixels >= belowPixels)
                throw new ArgumentException($"Mesh '{Name}': each coarser mesh must stand in below a smaller size than the one it replaces.", nameof(coarse));
        Coarse = coarse;
        CoarseBelowPixels = belowPixels;
        return this;
    }

    /// <summary>
    /// The mesh to draw for an object that spans <paramref name="pixelsAcross"/> pixels on screen
    /// at this mesh's bounds: this one, or the coarsest stand-in whose size it is under.
    /// </summary>
    public Mesh ForPixels(float pixelsAcross)
    {
        var mesh = this;
        while (mesh.Coarse is { } coarse && pixelsAcross < mesh.CoarseBelowPixels) mesh = coarse;
        return mesh;
    }
}
