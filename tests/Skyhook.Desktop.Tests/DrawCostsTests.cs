/*
 * Feeds a per-frame draw counter hand-made costs and checks its ranking, totals and averages. A
 * frame is opened with BeginFrame, draws are added to it, and the results are read at the end,
 * summed per mesh and material pair.
 */
using Skyhook.Desktop.Rendering;

namespace Skyhook.Desktop.Tests;

public sealed class DrawCostsTests
{
    [Fact]
    public void Draws_sum_by_mesh_and_material_and_the_dearest_come_first_per_frame()
    {
        var costs = new DrawCosts();
        for (var frame = 0; frame < 4; frame++)
        {
            costs.BeginFrame();
            costs.Add("palm", "painted", instances: 5, triangles: 198, milliseconds: 0.15);
            costs.Add("cube", "stripe", instances: 13, triangles: 12, milliseconds: 0.10);
            // The same mesh in another material is another kind: it is another draw call.
            costs.Add("cube", "trim", instances: 2, triangles: 12, milliseconds: 0.02);
            if (frame % 2 == 0) costs.Add("palm", "painted", instances: 1, triangles: 198, milliseconds: 0.05);
        }

        var dearest = costs.Costliest(2);
        Assert.Equal(new[] { ("palm", "painted"), ("cube", "stripe") }, dearest.Select(k => (k.Mesh, k.Material)));
        var palm = dearest[0];
        // Palm is drawn in four frames and again in frames 0 and 2, so 6 draws hold 4 x 5 + 2 x 1
        // = 22 instances. Its time is 4 x 0.15 + 2 x 0.05 = 0.7 ms, or 0.175 per frame.
        Assert.Equal(6, palm.Draws);
        Assert.Equal(22, palm.Instances);
        Assert.Equal(22L * 198, palm.Triangles);
        Assert.Equal(0.175, costs.MillisecondsPerFrame(palm), 9);
        Assert.Equal(0.7 / 6 * 1000, palm.MicrosecondsPerDraw, 6);
        Assert.Equal(3.5, costs.DrawsPerFrame, 9);
        Assert.Equal(3, costs.Costliest(10).Count);
    }

    [Fact]
    public void Equal_costs_keep_one_order_and_nothing_counted_reads_as_zero()
    {
        var costs = new DrawCosts();
        Assert.Equal(0, costs.DrawsPerFrame);
        Assert.Empty(costs.Costliest(5));

        costs.BeginFrame();
        costs.Add("rock", "painted", 1, 49, 0.03);
        costs.Add("island", "sand", 1, 81, 0.03);
        costs.Add("island", "painted", 1, 81, 0.03);
        // Equal times fall back to mesh, then material, whatever order they were added in.
        Assert.Equal(new[] { "island/painted", "island/sand", "rock/painted" }, costs.Costliest(3).Select(k => $"{k.Mesh}/{k.Material}"));
        Assert.Empty(costs.Costliest(-1));
    }
}
