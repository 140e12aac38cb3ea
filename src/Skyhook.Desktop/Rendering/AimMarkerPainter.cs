using System.Numerics;
using Raylib_cs;
using Skyhook.Engine.Core;
using Skyhook.Game;
using Skyhook.Game.Game.Passengers;
using EngineCamera = Skyhook.Engine.Rendering.Camera;

namespace Skyhook.Desktop.Rendering;

/// <summary>
/// The aim marker: a mark on the water or target under each passenger aboard, where the
/// aircraft's <see cref="DropPrediction"/> says it would come down if let go now. A landing on
/// a target is a filled green disc in a dark rim; one in the sea is a red cross. The shapes tell
/// them apart as well as the colours, and the dark rims keep both readable on the white rings.
/// Drawn flat on the water in perspective, over the flight's canvas (the tutorial hand stands
/// where the nearest marks come down), from the prediction's state alone.
/// </summary>
public sealed class AimMarkerPainter
{
    /// <summary>The radius of a mark on the water, metres: about a landing body's footprint.</summary>
    public const float Radius = 0.7f;

    private const int Segments = 20;

    private static readonly Raylib_cs.Color Rim = new(12, 20, 36, 230);
    private static readonly Raylib_cs.Color OnTarget = new(60, 220, 110, 235);
    private static readonly Raylib_cs.Color OnTargetCentre = new(235, 255, 240, 255);
    private static readonly Raylib_cs.Color Miss = new(255, 80, 60, 240);

    private readonly Vector2[] ring = new Vector2[Segments];
    private GamePort? port;
    private Runtime? portRuntime;

    public void Draw(Runtime runtime, EngineCamera? camera, int height)
    {
        if (camera is null) return;
        if (port is null || !ReferenceEquals(portRuntime, runtime))
        {
            port = new GamePort(runtime);
            portRuntime = runtime;
        }
        // The pause panel covers the flight; the marks do not show through it.
        if (port.IsPaused || port.Aim is not { Shown: true } aim) return;
        for (var i = 0; i < aim.Count; i++)
        {
            var at = aim.Landing(i);
            if (!Project(camera, at, Radius, height)) continue;
            if (aim.OnTargetAt(i)) DrawDisc(camera, at, height);
            else DrawCross(camera, at, height);
        }
    }

    /// <summary>The mark's outline on the water, in screen pixels (y down); false when any of it is behind the camera.</summary>
    private bool Project(EngineCamera camera, Vector3 centre, float radius, int height)
    {
        for (var i = 0; i < Segments; i++)
        {
            var angle = i * MathF.Tau / Segments;
            var p = camera.WorldToScreenPoint(centre + new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius));
            if (p.Z <= camera.NearClip) return false;
            ring[i] = new Vector2(p.X, height - p.Y);
        }
        return true;
    }

    private void DrawDisc(EngineCamera camera, Vector3 at, int height)
    {
        var centre = ScreenOf(camera, at, height);
        // The dark rim is the disc drawn a little larger underneath.
        Fan(centre, 1.3f, Rim);
        Fan(centre, 1f, OnTarget);
        Fan(centre, 0.35f, OnTargetCentre);
    }

    /// <summary>The projected ring, scaled about its centre by <paramref name="scale"/>, filled.</summary>
    private void Fan(Vector2 centre, float scale, Raylib_cs.Color colour)
    {
        for (var i = 0; i < Segments; i++)
            Triangle(centre, centre + (ring[i] - centre) * scale, centre + (ring[(i + 1) % Segments] - centre) * scale, colour);
    }

    private void DrawCross(EngineCamera camera, Vector3 at, int height)
    {
        var centre = ScreenOf(camera, at, height);
        // The ring's points at 45° and 225°, 135° and 315° are the cross's arms.
        var quarter = Segments / 8;
        var width = MathF.Max(3f, Vector2.Distance(ring[0], centre) * 0.28f);
        for (var pass = 0; pass < 2; pass++)
        {
            var w = pass == 0 ? width * 1.9f : width;
            var colour = pass == 0 ? Rim : Miss;
            Raylib.DrawLineEx(ring[quarter], ring[quarter + Segments / 2], w, colour);
            Raylib.DrawLineEx(ring[3 * quarter], ring[(3 * quarter + Segments / 2) % Segments], w, colour);
        }
    }

    private static Vector2 ScreenOf(EngineCamera camera, Vector3 at, int height)
    {
        var p = camera.WorldToScreenPoint(at);
        return new Vector2(p.X, height - p.Y);
    }

    /// <summary>Raylib fills counter-clockwise triangles only: the winding on screen depends on the view, so it is put right here.</summary>
    private static void Triangle(Vector2 a, Vector2 b, Vector2 c, Raylib_cs.Color colour)
    {
        var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross < 0f) Raylib.DrawTriangle(a, b, c, colour);
        else Raylib.DrawTriangle(a, c, b, colour);
    }
}
