/*
 * Checks the arithmetic between local and world poses in a transform tree, and the rule that the
 * tree has no loops. The objects are built without a host or a scene, as poses need neither.
 * Several tests move an ancestor after a world value has been read or set, so a stale cached value
 * would show up as a wrong position.
 */
using System.Numerics;
using Skyhook.Engine.Core;

namespace Skyhook.Engine.Tests.Core;

public sealed class TransformTests
{
    /// <summary>
    /// Compares by distance, since rotations leave small float errors that exact equality would
    /// reject.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_pose_follows_parent_translation_rotation_and_scale()
    {
        var parent = new SceneObject("p").Transform;
        var child = new SceneObject("c").Transform;
        child.SetParent(parent);
        child.LocalPosition = new Vector3(0, 0, 1);

        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        parent.LocalScale = new Vector3(2, 2, 2);

        // The local 0, 0, 1 is scaled to 0, 0, 2, turned a quarter about Y to 2, 0, 0, then moved
        // by 10 to 12, 0, 0.
        Near(new Vector3(12, 0, 0), child.Position);
        // The same turn takes forward from Z to X, and the scale of 2 must not lengthen it.
        Near(Vector3.UnitX, child.Forward);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose()
    {
        var a = new SceneObject("a").Transform;
        a.LocalPosition = new Vector3(3, 4, 5);
        a.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f);
        var b = new SceneObject("b").Transform;
        b.LocalPosition = new Vector3(-1, 2, 0);
        b.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.1f);
        b.LocalScale = new Vector3(2, 2, 2);

        // Read before the parent changes, because these world values are what reparenting has to
        // preserve.
        var position = a.Position;
        var forward = a.Forward;
        a.SetParent(b);
        Near(position, a.Position);
        Near(forward, a.Forward);
        // Detaching keeps the world pose as well, so the local pose is rewritten again.
        a.SetParent(null);
        Near(position, a.Position);
    }

    [Fact]
    public void Setting_world_position_under_a_moved_parent()
    {
        var parent = new SceneObject("p").Transform;
        var child = new SceneObject("c").Transform;
        child.SetParent(parent);
        parent.LocalPosition = new Vector3(1, 1, 1);
        child.Position = Vector3.Zero;
        // The parent is at 1, 1, 1, so reaching the world origin takes a local position of -1 on
        // each axis.
        Near(new Vector3(-1, -1, -1), child.LocalPosition);
        parent.LocalPosition = Vector3.Zero;
        Near(new Vector3(-1, -1, -1), child.Position); // cached world values refresh after the parent moves
    }

    [Fact]
    public void World_positions_set_one_after_another_land_where_asked_as_the_ancestors_move()
    {
        var top = new SceneObject("top").Transform;
        var parent = new SceneObject("p").Transform;
        parent.SetParent(top);
        parent.LocalPosition = new Vector3(0, 2, 0);
        var left = new SceneObject("left").Transform;
        var right = new SceneObject("right").Transform;
        left.SetParent(parent);
        right.SetParent(parent);

        left.Position = new Vector3(1, 0, 0);
        right.Position = new Vector3(-1, 0, 0); // a sibling set under the same parent pose
        Near(new Vector3(1, 0, 0), left.Position);
        Near(new Vector3(-1, 0, 0), right.Position);

        // Only the grandparent changes here; the parent's local pose stays as it was, so its world
        // pose has to be refreshed through the chain before right can be placed.
        top.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f); // moves the parent too
        top.LocalPosition = new Vector3(5, 0, -3);
        right.Position = new Vector3(2, 3, 4);
        Near(new Vector3(2, 3, 4), right.Position);

        // The scale differs per axis, so turning a world position into a local one has to undo
        // each axis by its own factor.
        parent.LocalScale = new Vector3(2, 1, 0.5f);
        left.Position = new Vector3(-6, 1, 0);
        Near(new Vector3(-6, 1, 0), left.Position);
    }

    [Fact]
    public void Parenting_under_a_descendant_is_refused()
    {
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        b.SetParent(a);
        // Accepting this would make each transform the other's ancestor, and a walk up the parents
        // would never reach a root.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }
}
