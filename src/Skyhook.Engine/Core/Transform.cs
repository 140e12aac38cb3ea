using System.Numerics;

namespace Skyhook.Engine.Core;

/// <summary>
/// Position, rotation and scale of a scene object, relative to its parent. World values are
/// derived lazily and cached; a change marks the whole subtree stale so reads stay cheap when
/// nothing moves (the common case for scenery).
/// </summary>
public class Transform : Component
{
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    private bool worldStale = true;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;
    // The inverse of localToWorld, made on first use after each refresh: setting the world pose
    // of a child (every body a physics step writes back) needs its parent's, and siblings, or
    // one object moved twice in a frame, would otherwise invert the same matrix again.
    private bool inverseStale = true;
    private bool invertible;
    private Matrix4x4 worldToLocal;

    private Transform? parent;
    private readonly List<Transform> children = new();

    // Count the changes, in every runtime of the process, that can alter some transform's lossy
    // scale (a scale set, a parent changed) and its parent. Whoever compares these for many
    // objects every step (the physics world) looks again only when a count moved since its last
    // look: scenes are rescaled and reparented far less often than they are stepped.
    private static int scaleChanges;
    private static int parentChanges;

    /// <summary>Changes since start-up that may have altered some transform's <see cref="LossyScale"/>; read before the scale it vouches for.</summary>
    internal static int ScaleChanges => Volatile.Read(ref scaleChanges);

    /// <summary>Changes since start-up of some transform's <see cref="Parent"/>; read before the parent it vouches for.</summary>
    internal static int ParentChanges => Volatile.Read(ref parentChanges);

    private static void NoteScaleChange() => Interlocked.Increment(ref scaleChanges);

    private static void NoteParentChange()
    {
        Interlocked.Increment(ref parentChanges);
        Interlocked.Increment(ref scaleChanges);
    }

    public Transform? Parent => parent;
    public IReadOnlyList<Transform> Children => children;

    // The list itself, for the engine's own walks of the hierarchy: its struct enumerator allocates
    // nothing, where the read-only interface's boxes one per object on every activation change.
    internal List<Transform> ChildList => children;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public Transform Root => parent is null ? this : parent.Root;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkStale(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); MarkStale(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; NoteScaleChange(); MarkStale(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Maths.Rotation.ToEuler(localRotation);
        set => LocalRotation = Maths.Rotation.Euler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return localToWorld.Translation; }
        set
        {
            if (parent is null) { LocalPosition = value; return; }
            LocalPosition = parent.InverseTransformPoint(value);
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return worldRotation; }
        set
        {
            if (parent is null) { LocalRotation = value; return; }
            LocalRotation = Quaternion.Inverse(parent.Rotation) * value;
        }
    }

    public Vector3 EulerAngles
    {
        get => Maths.Rotation.ToEuler(Rotation);
        set => Rotation = Maths.Rotation.Euler(value);
    }

    /// <summary>Approximate world scale (exact while no parent is both rotated and non-uniformly scaled).</summary>
    public Vector3 LossyScale => parent is null ? localScale : parent.LossyScale * localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Row-vector convention of System.Numerics: world = local * LocalToWorld.</summary>
    public Matrix4x4 LocalToWorld
    {
        get { Refresh(); return localToWorld; }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Refresh();
        if (inverseStale)
        {
            invertible = Matrix4x4.Invert(localToWorld, out worldToLocal);
            inverseStale = false;
        }
        return invertible ? Vector3.Transform(world, worldToLocal) : world - Position;
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parent)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    /// <summary>
    /// Moves this transform under <paramref name="newParent"/> (null: to the scene root).
    /// With <paramref name="keepWorldPose"/> the object stays where it is on screen.
    /// </summary>
    public void SetParent(Transform? newParent, bool keepWorldPose = true)
    {
        if (ReferenceEquals(newParent, parent)) return;
        if (newParent is not null && newParent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot parent '{SceneObject.Name}' under its own descendant '{newParent.SceneObject.Name}'.");

        var worldPosition = Position;
        var worldRotation = Rotation;
        var worldScale = LossyScale;

        var oldParent = parent;
        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
        NoteParentChange();

        if (keepWorldPose)
        {
            var parentScale = newParent?.LossyScale ?? Vector3.One;
            localScale = SafeDivide(worldScale, parentScale);
            localRotation = newParent is null ? worldRotation : Quaternion.Normalize(Quaternion.Inverse(newParent.Rotation) * worldRotation);
            MarkStale();
            localPosition = newParent is null ? worldPosition : newParent.InverseTransformPoint(worldPosition);
        }
        MarkStale();
        SceneObject.OnParentChanged(oldParent);
    }

    internal void RemoveChildSilently(Transform child)
    {
        children.Remove(child);
        child.parent = null;
        NoteParentChange();
        child.MarkStale();
    }

    internal void AddChildSilently(Transform child)
    {
        child.parent = this;
        children.Add(child);
        NoteParentChange();
        child.MarkStale();
    }

    internal void InsertChildAt(int index, Transform child)
    {
        children.Remove(child);
        children.Insert(Math.Clamp(index, 0, children.Count), child);
    }

    public int GetSiblingIndex() => parent?.children.IndexOf(this) ?? SceneObject.Scene?.RootIndexOf(SceneObject) ?? 0;

    public Transform? Find(string name)
    {
        foreach (var child in children)
            if (child.SceneObject.Name == name) return child;
        return null;
    }

    internal void CopyPoseFrom(Transform other)
    {
        localPosition = other.localPosition;
        localRotation = other.localRotation;
        localScale = other.localScale;
        NoteScaleChange();
        MarkStale();
    }

    private static Vector3 SafeDivide(Vector3 a, Vector3 b) =>
        new(b.X == 0 ? a.X : a.X / b.X, b.Y == 0 ? a.Y : a.Y / b.Y, b.Z == 0 ? a.Z : a.Z / b.Z);

    private void MarkStale()
    {
        // A fresh child always refreshes its parent first, so a stale node never has a fresh
        // descendant; that makes the early return safe.
        if (worldStale) return;
        worldStale = true;
        foreach (var child in children) child.MarkStale();
    }

    private void Refresh()
    {
        if (!worldStale) return;
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (parent is null)
        {
            localToWorld = local;
            worldRotation = localRotation;
        }
        else
        {
            localToWorld = local * parent.LocalToWorld;
            worldRotation = Quaternion.Normalize(parent.Rotation * localRotation);
        }
        worldStale = false;
        inverseStale = true;
    }
}
