/*
 * Builds a 2×1×1 box with no rigid body at the origin, checks its bounds, applies one change by
 * name, steps again and compares with the expected corners. The first step and check make sure a
 * box has already been worked out, so the second must replace it.
 */
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Physics;

namespace Skyhook.Engine.Tests.Physics;

/// <summary>A static collider's world box, asked for every frame, after it was moved, turned or given another shape.</summary>
public sealed class ColliderBoundsTests : IDisposable
{
    private readonly PhysicsScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Expected corners come from the half extents (1, 0.5, 0.5): moved to (6, 1, 2) they span x 5
    /// to 7, while a quarter turn about Y swaps the x and z extents.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> Changes => new()
    {
        { "moved", new Vector3(5f, 0.5f, 1.5f), new Vector3(7f, 1.5f, 2.5f) },
        { "turned", new Vector3(-0.5f, -0.5f, -1f), new Vector3(0.5f, 0.5f, 1f) },
        { "resized", new Vector3(-2f, -0.5f, -0.5f), new Vector3(2f, 0.5f, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Its_bounds_follow_it_once_the_world_has_taken_the_change(string change, Vector3 min, Vector3 max)
    {
        var block = PhysicsScene.Box("block", Vector3.Zero, new Vector3(2f, 1f, 1f));
        var box = block.GetComponent<BoxCollider>()!;
        scene.Step();
        Assert.Equal((new Vector3(-1f, -0.5f, -0.5f), new Vector3(1f, 0.5f, 0.5f)), Rounded(box.Bounds));

        switch (change)
        {
            case "moved": block.Transform.Position = new Vector3(6f, 1f, 2f); break;
            case "turned": block.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f); break;
            case "resized": box.size = new Vector3(4f, 1f, 1f); break;
        }
        scene.Step();
        Assert.Equal((min, max), Rounded(box.Bounds));
    }

    /// <summary>
    /// The tuples are compared exactly, so rounding to three decimals absorbs the float error of
    /// the quarter turn.
    /// </summary>
    private static (Vector3, Vector3) Rounded((Vector3 Min, Vector3 Max) b) => (Round(b.Min), Round(b.Max));

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));
}
