using System.Numerics;
using Raylib_cs;
using EngineColor = Skyhook.Engine.Maths.Color;
using RlColor = Raylib_cs.Color;

namespace Skyhook.Desktop.Rendering;

/// <summary>
/// The one place where engine values become Raylib values: colours, the z mirror between the
/// left-handed game space and Raylib's right-handed one, matrix layout and the screen's y axis.
/// </summary>
public static class RaylibConvert
{
    public static RlColor Color(EngineColor c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    public static RlColor Color(EngineColor c, float alphaScale) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A * alphaScale));

    public static Vector4 Vector(EngineColor c) => new(c.R, c.G, c.B, c.A);

    /// <summary>Game space to Raylib's space: the same point with z negated.</summary>
    public static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>
    /// Raylib's camera for an engine camera: everything mirrored, so that with the world drawn
    /// mirrored too the picture is the left-handed game space seen as the engine projects it.
    /// </summary>
    /// <summary>The camera's view, moved by <paramref name="offset"/> in the world (a shake moves eye and target together).</summary>
    public static Camera3D View(Skyhook.Engine.Rendering.Camera camera, Vector3 offset = default)
    {
        var t = camera.Transform;
        var eye = t.Position + offset;
        return new Camera3D(Mirror(eye), Mirror(eye + t.Forward), Mirror(t.Up), camera.FieldOfView, CameraProjection.Perspective);
    }

    /// <summary>Raylib keeps matrices as the transpose of System.Numerics' row-vector layout.</summary>
    public static Matrix4x4 Matrix(Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>Engine screen points have y up from the bottom edge; Raylib's y runs down from the top.</summary>
    public static Vector2 Screen(Vector2 yUp, int screenHeight) => new(yUp.X, screenHeight - yUp.Y);

    private static byte Byte(float channel) => (byte)Math.Clamp((int)MathF.Round(channel * 255f), 0, 255);
}
