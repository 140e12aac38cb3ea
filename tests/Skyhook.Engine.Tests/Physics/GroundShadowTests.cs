/*
 * Checks the static raycast on its own, then the blob shadow, whose surface point should agree
 * with the scenery below it. The tests share one layout: an island box whose top is at y 2,
 * reaching 5 m from the origin in x and z, with the shadow's object at height 7. Objects are
 * placed first and the scene stepped before anything is queried, so that colliders and shadow are
 * up to date.
 */
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Physics;
using Skyhook.Engine.Rendering;

namespace Skyhook.Engine.Tests.Physics;

/// <summary>Rays against the solid scenery, and the blob shadow that lies on what they find.</summary>
public sealed class GroundShadowTests : IDisposable
{
    private readonly PhysicsScene scene = new();

    public void Dispose() => scene.Dispose();

    [Fact]
    public void A_downward_ray_meets_the_nearest_solid_unmoving_collider_and_passes_triggers_and_moving_bodies()
    {
        var island = PhysicsScene.Box("Island", new Vector3(0, 1, 0), new Vector3(10, 2, 10)); // top at y 2
        // The ray from y 20 crosses the falling box (top 8.5) and this trigger (top 6) before the
        // island, so a hit at y 2 shows that both were passed over.
        PhysicsScene.Box("Zone", new Vector3(0, 5, 0), new Vector3(10, 2, 10), trigger: true);
        var falling = PhysicsScene.Box("Falling", new Vector3(0, 8, 0), new Vector3(1, 1, 1));
        PhysicsScene.Body(falling, gravity: false);
        scene.Step();

        // The full name is needed because a bare Physics would bind to the enclosing namespace
        // here.
        Assert.True(Skyhook.Engine.Core.Facades.Physics.RaycastStatic(new Vector3(0, 20, 0), -Vector3.UnitY, 100f, out var hit));
        Assert.Same(island.GetComponent<BoxCollider>(), hit.Collider);
        Assert.Equal(2f, hit.Point.Y, 3);
        Assert.Equal(18f, hit.Distance, 3);
        Assert.True(Vector3.Distance(Vector3.UnitY, hit.Normal) < 1e-3f, $"{hit.Normal}");

        Assert.False(Skyhook.Engine.Core.Facades.Physics.RaycastStatic(new Vector3(0, 20, 0), -Vector3.UnitY, 17.9f, out _)); // out of reach
        Assert.False(Skyhook.Engine.Core.Facades.Physics.RaycastStatic(new Vector3(30, 20, 0), -Vector3.UnitY, 100f, out _)); // open water
        // A zero direction gives no hit rather than an error.
        Assert.False(Skyhook.Engine.Core.Facades.Physics.RaycastStatic(new Vector3(0, 20, 0), Vector3.Zero, 100f, out _));
    }

    [Theory]
    [InlineData(0f, 2f)] // over the island: on its top
    [InlineData(30f, 0.05f)] // over the sea: at the ground height
    public void A_shadow_lies_on_the_scenery_below_and_fades_with_the_height_above_it(float x, float surface)
    {
        PhysicsScene.Box("Island", new Vector3(0, 1, 0), new Vector3(10, 2, 10));
        var plane = new SceneObject("Plane");
        plane.Transform.LocalPosition = new Vector3(x, 7, 0);
        var shadow = plane.AddComponent<BlobShadow>();
        shadow.Radius = 2f;
        shadow.Opacity = 0.5f;
        shadow.GroundHeight = 0.05f;
        shadow.MaxHeight = 10f;
        Runtime.Current.Scene.AddRoot(plane);
        scene.Step(2);

        Assert.Equal(surface, shadow.SurfacePoint.Y, 3);
        Assert.Equal(x, shadow.SurfacePoint.X, 3);
        // Over the island the height is 5 of 10, so fade is 0.5, opacity 0.25 and radius 1.5. Over
        // the sea it is 6.95 of 10, so fade is 0.305, opacity 0.1525 and radius 1.305.
        var fade = 1f - (7f - surface) / 10f;
        Assert.Equal(0.5f * fade, shadow.Current.Opacity, 3);
        Assert.Equal(2f * (0.5f + 0.5f * fade), shadow.Current.Radius, 3);
    }

    [Fact]
    public void A_shadow_told_not_to_follow_the_ground_stays_at_its_ground_height()
    {
        PhysicsScene.Box("Island", new Vector3(0, 1, 0), new Vector3(10, 2, 10));
        var plane = new SceneObject("Plane");
        plane.Transform.LocalPosition = new Vector3(0, 7, 0);
        var shadow = plane.AddComponent<BlobShadow>();
        // The island lies right below, so a surface at 0, the ground height left unset here, shows
        // that its top at 2 was ignored.
        shadow.FollowGround = false;
        Runtime.Current.Scene.AddRoot(plane);
        scene.Step(2);
        Assert.Equal(0f, shadow.SurfacePoint.Y);
    }
    [Fact]
    public void A_shadow_standing_still_finds_scenery_placed_under_it_later()
    {
        var plane = new SceneObject("Plane");
        plane.Transform.LocalPosition = new Vector3(0, 7, 0);
        var shadow = plane.AddComponent<BlobShadow>();
        shadow.GroundHeight = 0.05f;
        Runtime.Current.Scene.AddRoot(plane);
        scene.Step(2);
        Assert.Equal(0.05f, shadow.SurfacePoint.Y);

        PhysicsScene.Box("Island", new Vector3(0, 1, 0), new Vector3(10, 2, 10)); // the next level's runway, say
        // The plane does not move, so only a repeated look can find the island; it must come
        // within the still interval plus one step.
        scene.Step(BlobShadow.StillLookInterval + 1);
        Assert.Equal(2f, shadow.SurfacePoint.Y, 3);
    }
}
