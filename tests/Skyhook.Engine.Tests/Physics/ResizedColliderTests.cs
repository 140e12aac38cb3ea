using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Physics;

namespace Skyhook.Engine.Tests.Physics;

/// <summary>
/// A static collider whose size changes every frame (a target pulsing on a beat): rebuilt only
/// once something could reach it, and then at the size it has by then, so a body never meets it
/// at a size it had before, nor does a ray.
/// </summary>
public sealed class ResizedColliderTests : IDisposable
{
    private readonly PhysicsScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>A 2 m wide, 1 m thick pad at the origin (tilted about z by <paramref name="tilt"/> degrees), in the world at that size.</summary>
    private SceneObject Pad(float tilt = 0f)
    {
        var pad = new SceneObject("pad");
        pad.Transform.LocalScale = new Vector3(2f, 1f, 2f);
        pad.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, tilt * MathF.PI / 180f);
        pad.AddComponent<BoxCollider>();
        Runtime.Current.Scene.AddRoot(pad);
        scene.Step();
        return pad;
    }

    /// <summary>The pad, then widened (or narrowed) a little every frame until it is <paramref name="width"/> m wide.</summary>
    private SceneObject PadResizedTo(float width, float tilt = 0f, int frames = 30)
    {
        var pad = Pad(tilt);
        for (var i = 1; i <= frames; i++)
        {
            var w = 2f + (width - 2f) * i / frames;
            pad.Transform.LocalScale = new Vector3(w, 1f, w);
            scene.Step();
        }
        return pad;
    }

    private static ulong ShapeId(SceneObject o) => o.GetComponent<BoxCollider>()!.PhysicsState!.Shapes[0].ShapeId;

    [Fact]
    public void Its_shapes_stay_while_nothing_is_near_and_are_rebuilt_at_its_size_once_a_body_comes_within_reach()
    {
        var ball = PhysicsScene.Box("ball", new Vector3(0f, 30f, 0f), new Vector3(0.4f));
        var body = PhysicsScene.Body(ball, kinematic: true);
        var pad = Pad();
        var built = ShapeId(pad);

        for (var i = 1; i <= 20; i++)
        {
            pad.Transform.LocalScale = new Vector3(2f + i * 0.1f, 1f, 2f + i * 0.1f);
            scene.Step();
        }
        Assert.Equal(built, ShapeId(pad));

        body.MovePosition(new Vector3(0f, 1.8f, 0f));
        scene.Step();
        Assert.NotEqual(built, ShapeId(pad));
        Assert.Equal(pad.Transform.LossyScale, pad.GetComponent<BoxCollider>()!.PhysicsState!.BuiltScale);
    }

    [Fact]
    public void A_body_closing_in_fast_has_it_rebuilt_before_the_step_that_brings_it_there()
    {
        const float perStep = 2.5f; // 150 m/s
        var ball = PhysicsScene.Box("ball", new Vector3(0f, 0.5f + 8 * perStep, 0f), new Vector3(0.4f));
        var body = PhysicsScene.Body(ball, kinematic: true);
        var pad = PadResizedTo(4f);
        var built = ShapeId(pad);
        pad.Transform.LocalScale = new Vector3(4.1f, 1f, 4.1f);
        for (var i = 1; i <= 7; i++)
        {
            body.MovePosition(new Vector3(0f, 0.5f + (8 - i) * perStep, 0f));
            scene.Step();
        }
        Assert.NotEqual(built, ShapeId(pad)); // one step short of the pad, and rebuilt already
    }

    [Theory]
    [InlineData(6f, 2.5f, 10f, true)]    // grown while nothing was near: a ball over its new rim lands
    [InlineData(6f, 2.5f, 25f, true)]
    [InlineData(1f, 0.8f, 10f, false)]   // shrunk: a ball over its old rim falls past
    [InlineData(1f, 0.8f, 25f, false)]
    public void A_falling_body_meets_it_at_the_size_it_has_now(float width, float x, float speed, bool lands)
    {
        var pad = PadResizedTo(width);
        var ball = PhysicsScene.Box("ball", new Vector3(x, speed / 2f, 0f), new Vector3(0.5f));
        var body = PhysicsScene.Body(ball);
        body.Velocity = new Vector3(0f, -speed, 0f);
        scene.Step(120);

        Assert.Equal(width, pad.Transform.LocalScale.X, 3);
        if (lands) Assert.InRange(ball.Transform.Position.Y, 0.7f, 0.8f);
        else Assert.True(ball.Transform.Position.Y < -2f, $"the ball falls past the pad: at {ball.Transform.Position.Y}");
    }

    [Theory]
    [InlineData(6f, 2.5f, true)]    // grown: the new rim is ground
    [InlineData(6f, 3.5f, false)]   // ... and past it is not
    [InlineData(1f, 0.3f, true)]    // shrunk: what is left is ground
    [InlineData(1f, 0.8f, false)]   // ... and its old rim is not
    public void A_ray_finds_it_at_the_size_it_has_now(float width, float x, bool hits)
    {
        PadResizedTo(width);
        var hit = Skyhook.Engine.Core.Facades.Physics.RaycastStatic(new Vector3(x, 20f, 0f), -Vector3.UnitY, 50f, out var found);
        Assert.Equal(hits, hit);
        if (hits) Assert.Equal(0.5f, found.Point.Y, 3);
    }

    [Theory]
    [InlineData(6f, 0f)]
    [InlineData(1f, 0f)]
    [InlineData(6f, 30f)]   // tilted: its box is no stretch of the old one
    [InlineData(1f, 30f)]
    public void Its_bounds_are_those_of_its_size_now(float width, float tilt)
    {
        var pad = PadResizedTo(width, tilt);
        var (min, max) = pad.GetComponent<BoxCollider>()!.Bounds;

        var (sin, cos) = MathF.SinCos(tilt * MathF.PI / 180f);
        var half = new Vector3(width / 2f * cos + 0.5f * sin, width / 2f * sin + 0.5f * cos, width / 2f);
        Assert.True(Vector3.Distance(-half, min) < 1e-3f && Vector3.Distance(half, max) < 1e-3f, $"bounds {min} .. {max}, expected ±{half}");
    }
}
