using System.Numerics;
using Skyhook.Engine.Content;
using Skyhook.Engine.Core;
using Skyhook.Engine.Maths;

namespace Skyhook.Engine.Rendering;

/// <summary>
/// The view the scene is drawn from: a perspective camera at its object's pose, looking along its
/// forward (+z) axis, that clears the screen to its background colour first.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    [Serialized, ContentRange(1, 179)] private float fieldOfView = 60f;
    [Serialized, ContentRange(0.001, 1_000_000)] private float nearClip = 0.3f;
    [Serialized, ContentRange(0.01, 10_000_000)] private float farClip = 1000f;
    [Serialized] private Color backgroundColor = new(0.5f, 0.75f, 0.92f);

    public float FieldOfView { get => fieldOfView; set => fieldOfView = Mathf.Clamp(value, 1f, 179f); }
    public float NearClip { get => nearClip; set => nearClip = value; }
    public float FarClip { get => farClip; set => farClip = value; }
    public Color BackgroundColor { get => backgroundColor; set => backgroundColor = value; }

    [NonSerialized] private Runtime? registeredWith;

    /// <summary>The current runtime's camera to draw with (see <see cref="Runtime.MainCamera"/>): the first enabled one tagged "MainCamera", else the first enabled one (in the order they were enabled).</summary>
    public static Camera? Main => Runtime.CurrentOrNull?.MainCamera;

    protected internal override void OnEnable()
    {
        registeredWith = SceneObject.Runtime;
        registeredWith?.enabledCameras.Add(this);
    }

    protected internal override void OnDisable()
    {
        registeredWith?.enabledCameras.Remove(this);
        registeredWith = null;
    }

    /// <summary>World to view space (left-handed: +z into the screen).</summary>
    public Matrix4x4 ViewMatrix => Matrix4x4.CreateLookToLeftHanded(Transform.Position, Transform.Forward, Transform.Up);

    public Matrix4x4 ProjectionMatrix(float aspect) =>
        Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(fieldOfView * Mathf.Deg2Rad, aspect <= 0 ? 1f : aspect, nearClip, farClip);

    /// <summary>
    /// Where a world point lands on the screen: pixels from the bottom-left corner, and in z its
    /// distance in front of the camera (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var runtime = OwnRuntime;
        float width = runtime.ScreenWidth, height = runtime.ScreenHeight;
        var view = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix(width / height));
        if (MathF.Abs(clip.W) < 1e-6f) return new Vector3(width * 0.5f, height * 0.5f, view.Z);
        var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
        return new Vector3((ndc.X + 1f) * 0.5f * width, (ndc.Y + 1f) * 0.5f * height, view.Z);
    }

    /// <summary>
    /// The ray through a screen point (pixels from the bottom-left corner; z is ignored), from the
    /// near plane outward, in game space. It is the inverse of <see cref="WorldToScreenPoint"/>:
    /// the window draws with z mirrored, but both sides of that mirror cancel out, so game code
    /// never mirrors anything itself.
    /// </summary>
    public Ray ScreenPointToRay(Vector3 screenPosition)
    {
        var runtime = OwnRuntime;
        float width = runtime.ScreenWidth, height = runtime.ScreenHeight;
        float aspect = width <= 0 || height <= 0 ? 1f : width / height;
        float tanHalf = MathF.Tan(fieldOfView * Mathf.Deg2Rad * 0.5f);
        float ndcX = width > 0 ? screenPosition.X / width * 2f - 1f : 0f;
        float ndcY = height > 0 ? screenPosition.Y / height * 2f - 1f : 0f;
        // The point at depth 1 in view space, then turned into the world by the camera's axes.
        var t = Transform;
        var along = t.Right * (ndcX * tanHalf * aspect) + t.Up * (ndcY * tanHalf) + t.Forward;
        return new Ray(t.Position + along * nearClip, Vector3.Normalize(along));
    }
}
