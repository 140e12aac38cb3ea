namespace Skyhook.Desktop.Rendering;

/// <summary>
/// Where the 3D pass's time on the calling thread goes, by what is drawn: each instanced draw's
/// time summed per mesh and material over the frames it is kept for. Software GL shades and bins
/// inside the draw call, so this is where one view's extra objects show. Off unless a renderer is
/// given one (a lookup and two clock reads a draw); benchmarks use it to find which objects make
/// one view dearer than another.
/// </summary>
public sealed class DrawCosts
{
    /// <summary>One kind of draw: its totals over <see cref="Frames"/>.</summary>
    public sealed record Kind(string Mesh, string Material)
    {
        public int Draws { get; internal set; }
        public long Instances { get; internal set; }
        public long Triangles { get; internal set; }
        public double Milliseconds { get; internal set; }

        /// <summary>Time a draw of this kind took on average, in microseconds.</summary>
        public double MicrosecondsPerDraw => Draws == 0 ? 0 : Milliseconds * 1000.0 / Draws;
    }

    private readonly Dictionary<(string, string), Kind> kinds = new();

    /// <summary>Frames counted so far; per-frame figures divide by it.</summary>
    public int Frames { get; private set; }

    /// <summary>Draws counted so far, of every kind.</summary>
    public int Draws { get; private set; }

    public void BeginFrame() => Frames++;

    public void Add(string mesh, string material, int instances, int triangles, double milliseconds)
    {
        if (!kinds.TryGetValue((mesh, material), out var kind)) kinds.Add((mesh, material), kind = new Kind(mesh, material));
        kind.Draws++;
        kind.Instances += instances;
        kind.Triangles += (long)triangles * instances;
        kind.Milliseconds += milliseconds;
        Draws++;
    }

    /// <summary>Draw calls a frame, on average.</summary>
    public double DrawsPerFrame => Frames == 0 ? 0 : Draws / (double)Frames;

    /// <summary>Time a frame spends on <paramref name="kind"/>, on average.</summary>
    public double MillisecondsPerFrame(Kind kind) => Frames == 0 ? 0 : kind.Milliseconds / Frames;

    /// <summary>The <paramref name="count"/> kinds that took longest in all, dearest first (ties by name, so runs compare).</summary>
    public IReadOnlyList<Kind> Costliest(int count) =>
        kinds.Values.OrderByDescending(k => k.Milliseconds).ThenBy(k => k.Mesh, StringComparer.Ordinal)
            .ThenBy(k => k.Material, StringComparer.Ordinal).Take(Math.Max(count, 0)).ToList();
}
