using System.Numerics;

namespace Skyhook.Engine.Rendering;

/// <summary>
/// Generated meshes, shared by id "primitives/NAME": cube (1 m), sphere (1 m across), cylinder and
/// capsule (1 m across, 2 m tall), cone (1 m across, 1 m tall), plane (1 m square, facing up), disc
/// (1 m across, facing up: the cylinder's top alone, for paint and shallow water that only ever
/// show their tops) and lowpoly (a 20-face ball of 12 shared corners on a sphere 1 m across, cheap
/// enough for crowds and benchmarks). All are centred on the origin and wind their front faces
/// clockwise seen from outside.
/// </summary>
public static partial class MeshPrimitives
{
    public const string IdPrefix = "primitives/";

    public static readonly IReadOnlyList<string> Names = ["cube", "sphere", "cylinder", "cone", "plane", "capsule", "lowpoly", "disc"];

    private static readonly Dictionary<string, Mesh> Cache = new(StringComparer.Ordinal);
    private static readonly object Gate = new();

    public static Mesh Cube => Get("cube")!;
    public static Mesh Sphere => Get("sphere")!;
    public static Mesh Cylinder => Get("cylinder")!;
    public static Mesh Cone => Get("cone")!;
    public static Mesh Plane => Get("plane")!;
    public static Mesh Capsule => Get("capsule")!;
    public static Mesh LowPoly => Get("lowpoly")!;
    public static Mesh Disc => Get("disc")!;

    /// <summary>The shared mesh of a name ("cube" or "primitives/cube"), made on first use; null for an unknown name.</summary>
    public static Mesh? Get(string name)
    {
        if (name.StartsWith(IdPrefix, StringComparison.Ordinal)) name = name[IdPrefix.Length..];
        lock (Gate)
        {
            if (Cache.TryGetValue(name, out var mesh)) return mesh;
            mesh = Build(name);
            if (mesh is null) return null;
            mesh.Name = name;
            mesh.Id = IdPrefix + name;
            Cache[name] = mesh;
            return mesh;
        }
    }

    private static Mesh? Build(string name) => name switch
    {
        "cube" => BuildCube(),
        "sphere" => WithCoarser(name, BuildSphere(0.5f, 16, 24), (BuildSphere(0.5f, 8, 12), 32f), (BuildSphere(0.5f, 5, 8), 12f)),
        "cylinder" => WithCoarser(name, BuildLathe(CylinderProfile(), 24), (BuildLathe(CylinderProfile(), 12), 40f), (BuildLathe(CylinderProfile(), 6), 12f)),
        "cone" => WithCoarser(name, BuildLathe(ConeProfile(), 24), (BuildLathe(ConeProfile(), 12), 40f), (BuildLathe(ConeProfile(), 6), 12f)),
        "plane" => BuildPlane(),
        "capsule" => WithCoarser(name, BuildCapsule(0.5f, 2f, 8, 24), (BuildCapsule(0.5f, 2f, 4, 12), 40f), (BuildCapsule(0.5f, 2f, 2, 6), 12f)),
        "lowpoly" => BuildIcosahedron(0.5f),
        // The cylinder's sides at the cylinder's sizes, so a disc laid on a flattened cylinder's top keeps its outline.
        "disc" => WithCoarser(name, BuildLathe(DiscProfile(), 24, Vector3.UnitY), (BuildLathe(DiscProfile(), 12, Vector3.UnitY), 40f), (BuildLathe(DiscProfile(), 6, Vector3.UnitY), 12f)),
        _ => null,
    };

    /// <summary>
    /// The round primitives with fewer sides for small sizes: where a step down is used, its
    /// outline strays from the fine one's by under a pixel (a circle of n sides and radius r
    /// strays by r(1 − cos(π/n)); the sizes are across the bounds' diagonal, never less than
    /// the diameter).
    /// </summary>
    private static Mesh WithCoarser(string name, Mesh fine, params (Mesh Mesh, float BelowPixels)[] steps)
    {
        for (var i = steps.Length - 1; i >= 0; i--)
        {
            var step = steps[i].Mesh;
            step.Name = $"{name} ({step.TriangleCount} triangles)";
            step.Id = IdPrefix + name;
            if (i + 1 < steps.Length) step.WithCoarse(steps[i + 1].Mesh, steps[i + 1].BelowPixels);
        }
        return steps.Length == 0 ? fine : fine.WithCoarse(steps[0].Mesh, steps[0].BelowPixels);
    }

    private static Mesh BuildCube()
    {
        var b = new MeshBuilder();
        // Each face: outward normal, and two axes spanning it.
        ReadOnlySpan<(Vector3 N, Vector3 U, Vector3 V)> faces =
        [
            (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ),
            (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
        ];
        foreach (var (n, u, v) in faces)
        {
            var c = n * 0.5f;
            var a = b.Add(c - u * 0.5f - v * 0.5f, n, new Vector2(0, 0));
            var bb = b.Add(c + u * 0.5f - v * 0.5f, n, new Vector2(1, 0));
            var cc = b.Add(c + u * 0.5f + v * 0.5f, n, new Vector2(1, 1));
            var d = b.Add(c - u * 0.5f + v * 0.5f, n, new Vector2(0, 1));
            b.Triangle(a, bb, cc, n);
            b.Triangle(a, cc, d, n);
        }
        return b.ToMesh();
    }

    private static Mesh BuildPlane()
    {
        var b = new MeshBuilder();
        var n = Vector3.UnitY;
        var a = b.Add(new(-0.5f, 0, -0.5f), n, new(0, 0));
        var c = b.Add(new(0.5f, 0, -0.5f), n, new(1, 0));
        var d = b.Add(new(0.5f, 0, 0.5f), n, new(1, 1));
        var e = b.Add(new(-0.5f, 0, 0.5f), n, new(0, 1));
        b.Triangle(a, c, d, n);
        b.Triangle(a, d, e, n);
        return b.ToMesh();
    }

    private static Mesh BuildSphere(float radius, int rings, int segments)
    {
        var b = new MeshBuilder();
        for (var r = 0; r <= rings; r++)
        {
            var phi = MathF.PI * r / rings;
            for (var s = 0; s <= segments; s++)
            {
                var theta = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                b.Add(n * radius, n, new Vector2(s / (float)segments, 1f - r / (float)rings));
            }
        }
        for (var r = 0; r < rings; r++)
            for (var s = 0; s < segments; s++)
            {
                var i = r * (segments + 1) + s;
                var j = i + segments + 1;
                b.Quad(i, i + 1, j + 1, j, Vector3.Zero);
            }
        return b.ToMesh();
    }

    private static Mesh BuildCapsule(float radius, float height, int capRings, int segments)
    {
        var b = new MeshBuilder();
        var half = height * 0.5f - radius;
        var rows = capRings * 2 + 2; // upper cap rings, the seam down the side, lower cap rings
        for (var r = 0; r < rows; r++)
        {
            var upper = r <= capRings;
            var phi = MathF.PI * 0.5f * (upper ? r / (float)capRings : (r - 1) / (float)capRings);
            var offset = upper ? half : -half;
            for (var s = 0; s <= segments; s++)
            {
                var theta = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                b.Add(n * radius + new Vector3(0, offset, 0), n, new Vector2(s / (float)segments, r / (float)(rows - 1)));
            }
        }
        for (var r = 0; r < rows - 1; r++)
            for (var s = 0; s < segments; s++)
            {
                var i = r * (segments + 1) + s;
                var j = i + segments + 1;
                b.Quad(i, i + 1, j + 1, j, Vector3.Zero);
            }
        return b.ToMesh();
    }

    private static Vector2[] CylinderProfile() => [new(0f, -1f), new(0.5f, -1f), new(0.5f, 1f), new(0f, 1f)];

    private static Vector2[] ConeProfile() => [new(0f, -0.5f), new(0.5f, -0.5f), new(0f, 0.5f)];

    // The cylinder's top edge, from its rim in to the centre, at y = 0.
    private static Vector2[] DiscProfile() => [new(0.5f, 0f), new(0f, 0f)];

    /// <summary>
    /// Turns a profile (radius, height) about the y axis. Each profile edge becomes a band with its
    /// own normals, so caps and sides stay crisp. Faces turn away from the origin, or towards
    /// <paramref name="outward"/> where given (a flat shape through the origin has no inside to go by).
    /// </summary>
    private static Mesh BuildLathe(Vector2[] profile, int segments, Vector3 outward = default)
    {
        var b = new MeshBuilder();
        for (var e = 0; e + 1 < profile.Length; e++)
        {
            var p0 = profile[e];
            var p1 = profile[e + 1];
            // Outward normal of the edge in the (radius, height) plane.
            var edge = p1 - p0;
            var n2 = Vector2.Normalize(new Vector2(edge.Y, -edge.X));
            var start = b.Count;
            for (var s = 0; s <= segments; s++)
            {
                var theta = 2f * MathF.PI * s / segments;
                var (sin, cos) = MathF.SinCos(theta);
                var n = Vector3.Normalize(new Vector3(n2.X * cos, n2.Y, n2.X * sin));
                b.Add(new Vector3(p0.X * cos, p0.Y, p0.X * sin), n, new Vector2(s / (float)segments, 0));
                b.Add(new Vector3(p1.X * cos, p1.Y, p1.X * sin), n, new Vector2(s / (float)segments, 1));
            }
            for (var s = 0; s < segments; s++)
            {
                var i = start + s * 2;
                b.Quad(i, i + 2, i + 3, i + 1, outward);
            }
        }
        return b.ToMesh();
    }

    private static Mesh BuildIcosahedron(float radius)
    {
        var t = (1f + MathF.Sqrt(5f)) / 2f;
        Vector3[] p =
        [
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        ];
        int[] faces =
        [
            0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11,
            1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
            3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9,
            4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
        ];
        // Twelve shared corners with smooth normals: on software GL the cost of a draw grows with
        // vertices, and a crowd of these must stay cheap.
        var b = new MeshBuilder();
        foreach (var corner in p)
        {
            var n = Vector3.Normalize(corner);
            b.Add(n * radius, n, default);
        }
        for (var f = 0; f < faces.Length; f += 3) b.Triangle(faces[f], faces[f + 1], faces[f + 2], Vector3.Zero);
        return b.ToMesh();
    }
}
