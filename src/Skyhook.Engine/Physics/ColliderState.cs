using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Skyhook.Engine.Core;
using Skyhook.Engine.Core.Facades;

namespace Skyhook.Engine.Physics;

/// <summary>
/// What the physics world keeps of one collider: the body it is attached to, the shapes built
/// for it and what they were built from. Made when the collider first joins a world, kept while
/// it is out of it, changed only by the world.
/// </summary>
internal sealed class ColliderState(Collider collider)
{
    public Collider Collider { get; } = collider;

    /// <summary>The collider's instance id, held here for the contact count's lookups of every contact event.</summary>
    public int ColliderId { get; } = collider.InstanceId;

    /// <summary>Enabled in the world (attached, or waiting for its shapes).</summary>
    public bool InWorld { get; set; }

    public PhysicsBody? Body { get; private set; }

    /// <summary>The collider's shapes as they sit in its body (offset into the body's frame when on a child object).</summary>
    public List<RigidBodyShape> Shapes { get; } = new();

    /// <summary>A mesh collider enabled but not yet built: built at the next step.</summary>
    public bool NeedsBuild { get; private set; }

    public bool OnChildObject { get; private set; }

    /// <summary>The trigger setting the current shapes were made under.</summary>
    public bool BuiltIsTrigger { get; private set; }

    /// <summary>Built as a trigger volume (a mesh collider never is one).</summary>
    public bool BuiltTrigger { get; private set; }

    public Vector3 BuiltScale { get; private set; }

    public ColliderShape BuiltShape { get; private set; }

    // The transforms' scale-change count at the last look that found the lossy scale as built;
    // while it stands, the scale cannot have changed and its walk up the parents is skipped.
    private int scaleCheckedAt;
    private bool scaleChecked;

    /// <summary>What the trigger pass's last tree query of this static trigger found (see ContactTracker.FindTouching).</summary>
    public int TreeHits { get; set; }

    /// <summary>Attached to <paramref name="body"/>; deferred, it waits for the next step to be built.</summary>
    public void Bind(PhysicsBody body, bool deferred)
    {
        Body = body;
        NeedsBuild = deferred;
        scaleChecked = false;
        BuiltIsTrigger = Collider.isTrigger;
        OnChildObject = !ReferenceEquals(Collider.Transform, body.Transform);
        BuiltTrigger = !deferred && Collider.isTrigger && !Collider.AlwaysStatic;
    }

    /// <summary>Notes what the shapes about to be built come from.</summary>
    public void Describe(in ColliderShape shape, Vector3 scale)
    {
        BuiltShape = shape;
        BuiltScale = scale;
        builtPlacement = OnChildObject ? PlacementUnder(Body!) : Matrix4x4.Identity;
        scaleChecked = false;
    }

    // The collider's place under its body as the local poses between the two give it. The
    // offset its shapes are built with comes from world poses, and worked out again while the
    // body moves and turns it differs from the built one in its last bits: compared with it, a
    // collider on a child object would be found changed, rebuilt and its contacts begun anew
    // at every step. The local poses stand still however the body moves.
    private Matrix4x4 builtPlacement = Matrix4x4.Identity;

    private Matrix4x4 PlacementUnder(PhysicsBody body)
    {
        var placement = Matrix4x4.Identity;
        for (var t = Collider.Transform; t is not null && !ReferenceEquals(t, body.Transform); t = t.Parent)
            placement *= Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        return placement;
    }

    private bool MovedInBody => OnChildObject && PlacementUnder(Body!) != builtPlacement;

    public void DropTrigger() => BuiltTrigger = false;

    public void Unbind()
    {
        ResizedUnseen = false;
        Shapes.Clear();
        Body = null;
    }

    /// <summary>Out of the world with nothing of it left (the scene it was in is gone).</summary>
    public void Reset()
    {
        InWorld = false;
        Unbind();
    }

    /// <summary>A field that shapes the collider changed since it was built, or it was never built.</summary>
    public bool Changed()
    {
        if (NeedsBuild || Collider.isTrigger != BuiltIsTrigger) return true;
        var shape = Collider.Shape;
        // A rescaled object (a target shrinking on a beat) must not keep colliding at its old size.
        var scaleChanges = Transform.ScaleChanges;
        if (!scaleChecked || scaleChanges != scaleCheckedAt)
        {
            if (Vector3.DistanceSquared(Collider.Transform.LossyScale, BuiltScale) > 1e-8f) return true;
            scaleCheckedAt = scaleChanges;
            scaleChecked = true;
        }
        return !shape.Matches(BuiltShape) || MovedInBody;
    }

    /// <summary>Built, and changed since in its scale alone (checked after <see cref="Changed"/> found a change).</summary>
    public bool OnlyResized =>
        !NeedsBuild && Shapes.Count > 0 && Collider.isTrigger == BuiltIsTrigger && Collider.Shape.Matches(BuiltShape)
        && !MovedInBody;

    /// <summary>
    /// Resized since its shapes were built, which were left as they were because nothing was near
    /// (see BodyRegistry.RebuildChangedColliders); <see cref="Bounds"/> then tells its size now.
    /// </summary>
    public bool ResizedUnseen { get; set; }

    /// <summary>
    /// Its size now can be told from its shapes' box: the object is square to the world's axes,
    /// or it was resized evenly, and none of its built scale is zero.
    /// </summary>
    public bool BoundsFollowScale
    {
        get
        {
            var built = BuiltScale;
            if (built.X == 0f || built.Y == 0f || built.Z == 0f) return false;
            if (Collider.Transform.Rotation == Quaternion.Identity) return true;
            var ratio = Collider.Transform.LossyScale / built;
            return MathF.Abs(ratio.X - ratio.Y) <= 1e-6f * MathF.Abs(ratio.X) && MathF.Abs(ratio.X - ratio.Z) <= 1e-6f * MathF.Abs(ratio.X);
        }
    }

    /// <summary>The world box of what it is now: its shapes' box, or, while its rebuild is put off, that box stretched about its object's pivot to its scale now.</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            var (min, max) = ShapeBounds;
            if (!ResizedUnseen || Shapes.Count == 0) return (min, max);
            var pivot = Collider.Transform.Position;
            var ratio = Collider.Transform.LossyScale / BuiltScale;
            var a = pivot + (min - pivot) * ratio;
            var b = pivot + (max - pivot) * ratio;
            return (Vector3.Min(a, b), Vector3.Max(a, b));
        }
    }

    /// <summary>The world box of the shapes as built.</summary>
    public (Vector3 Min, Vector3 Max) ShapeBounds
    {
        get
        {
            if (Shapes.Count == 0) return default;
            // Scenery is asked for its box every frame by game code looking ahead, and a mesh's
            // box is the union of thousands of triangles': a static body's shapes keep their
            // boxes until it is moved or they are rebuilt.
            var body = Shapes[0].RigidBody;
            var still = body is { MotionType: Jitter2.Dynamics.MotionType.Static };
            var key = still ? new BoundsKey(body!.Position, body.Orientation, Shapes.Count, Shapes[0].ShapeId, Shapes[^1].ShapeId) : default;
            if (still && cachedBoundsKey == key) return cachedBounds;
            var box = Shapes[0].WorldBoundingBox;
            var min = box.Min.ToNumerics();
            var max = box.Max.ToNumerics();
            for (var i = 1; i < Shapes.Count; i++)
            {
                var b = Shapes[i].WorldBoundingBox;
                min = Vector3.Min(min, b.Min.ToNumerics());
                max = Vector3.Max(max, b.Max.ToNumerics());
            }
            if (still) (cachedBoundsKey, cachedBounds) = (key, (min, max));
            return (min, max);
        }
    }

    /// <summary>What a static body's shapes' box was worked out for: the body's pose and which shapes it had (a rebuild gives new ids).</summary>
    private readonly record struct BoundsKey(JVector Position, JQuaternion Orientation, int Count, ulong First, ulong Last);

    private BoundsKey? cachedBoundsKey;
    private (Vector3 Min, Vector3 Max) cachedBounds;
}
