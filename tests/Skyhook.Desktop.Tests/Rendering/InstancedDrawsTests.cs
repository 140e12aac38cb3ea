using System.Numerics;
using Skyhook.Desktop.Rendering;
using Skyhook.Engine.Core;
using Skyhook.Engine.Hosting;
using Skyhook.Engine.Maths;
using Skyhook.Engine.Rendering;
using Skyhook.Engine.Services;
using Skyhook.Game;
using Skyhook.Game.Play;

namespace Skyhook.Desktop.Tests.Rendering;

/// <summary>
/// The 3D pass's own instanced draws against Raylib's DrawMeshInstanced, frame by frame in one
/// window: the same scene state drawn both ways must give the same pixels, for every kind of group
/// the pass draws and through the changes that remake or repoint a mesh's GPU state.
/// </summary>
[Collection(OwnWindowCollection.Name)]
public sealed class InstancedDrawsTests
{
    private const int Width = 240;
    private const int Height = 360;

    private sealed class Fixture
    {
        public required Mesh Deformed;
        public required SceneObject[] CrowdObjects;
        public required SceneObject Late;
        public required SceneObject DeformedObject;
    }

    [SkippableFact]
    public void Own_draws_give_Raylibs_pixels_for_every_kind_of_group_and_through_meshes_being_remade()
    {
        using var window = OwnWindow.TryOpen(Width, Height);
        Skip.If(window is null, "no display: neither DISPLAY nor Xvfb is available");
        using var log = new LogCapture();
        using var host = new HeadlessHost(new RuntimeOptions { ScreenWidth = Width, ScreenHeight = Height });
        Fixture? fixture = null;
        host.Load("draws", scene => fixture = Build(scene));
        host.Step();
        // The reference only ever draws through Raylib, from buffers of each mesh's own, uploaded
        // afresh for each frame, so nothing it kept from a frame before can agree with a stale
        // buffer of the renderer under test; that one draws its own way, with now and then a
        // frame through Raylib.
        using var renderer = new FrameRenderer();
        var references = 0;
        byte[] Reference()
        {
            references++;
            using var reference = new FrameRenderer { RaylibMeshDraws = true };
            return window.Capture(() => reference.Draw(host.Runtime));
        }
        byte[] Draw(bool raylib)
        {
            renderer.RaylibMeshDraws = raylib;
            return window.Capture(() => renderer.Draw(host.Runtime));
        }

        var expected = Reference();
        Assert.True(CoveredPixels(expected) > Width * Height / 10, "the fixture draws too little to compare");
        AssertSame(expected, Draw(raylib: false), "the first frame");
        // Raylib's draws leave every own vertex array's instance columns pointing at a buffer it deleted.
        AssertSame(expected, Draw(raylib: true), "a frame through Raylib");
        AssertSame(expected, Draw(raylib: false), "a frame of its own after Raylib's");

        // A mesh changed once moves to a pool for changing meshes; changed again it is rewritten
        // in place, and its object moves, so instance data left from a frame before shows. A mesh first drawn after it joins a pool. The crowd
        // shrinks to fewer objects than its buffer holds, then grows past it.
        for (var change = 0; change < 3; change++)
        {
            var vertices = fixture!.Deformed.Vertices;
            for (var i = 0; i < vertices.Length; i++) vertices[i] *= 1.1f;
            fixture.Deformed.Vertices = vertices;
            // Same counts, other triangles, then other colours: more than vertices moved.
            if (change == 1)
                fixture.Deformed.Indices = fixture.Deformed.Indices.Select((index, i) => i / 3 % 2 == 1 ? 0 : index).ToArray();
            if (change == 2)
                fixture.Deformed.Colors = vertices.Select((_, i) => new Color(1f, i % 2 * 0.5f, 0.2f)).ToArray();
            fixture.DeformedObject.Transform.Position += new Vector3(0.4f, 0, 0);
            var shown = change switch { 0 => 3, 1 => fixture.CrowdObjects.Length, _ => 20 };
            for (var i = 0; i < fixture.CrowdObjects.Length; i++) fixture.CrowdObjects[i].SetActive(i < shown);
            fixture.Late.SetActive(change >= 1);
            host.Step();
            expected = Reference();
            AssertSame(expected, Draw(raylib: false), $"after change {change + 1}");
            AssertSame(expected, Draw(raylib: true), $"after change {change + 1}, through Raylib");
        }

        // Said once by each renderer, however many frames drew the stand-in.
        var missing = log.At(LogLevel.Error).ToList();
        Assert.Equal(references + 1, missing.Count);
        Assert.All(missing, line => Assert.Contains("mesh 'broken' cannot be drawn", line));
    }

    [SkippableTheory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(10)]
    public void A_shipped_level_draws_the_same_pixels_both_ways_on_the_runway_and_in_flight(int level)
    {
        using var window = OwnWindow.TryOpen(Width, Height);
        Skip.If(window is null, "no display: neither DISPLAY nor Xvfb is available");
        using var data = new TempFolder();
        using var host = new HeadlessHost(new RuntimeOptions { DataDirectory = data.Path, ScreenWidth = Width, ScreenHeight = Height, Seed = 1 });
        host.Load(GameContent.Open(GameContent.FindRoot()).SceneSource("scenes/game.scene.json"));
        new GamePort(host.Runtime).PlayFromLevel(level - 1);
        using var reference = new FrameRenderer { RaylibMeshDraws = true };
        using var renderer = new FrameRenderer();
        var pilot = new Autopilot(host.Runtime);

        // Waiting on the runway, then flown by the pilot: the view down the whole level, then the
        // one past the start with passengers, targets and effects on the way. Each is drawn on
        // frames running, so the passengers' bodies, deformed anew each frame, are rewritten where
        // they already are on the GPU rather than only ever uploaded fresh.
        const int compared = 3;
        foreach (var (frames, when) in new[] { (60, "on the runway"), (500, "in flight"), (400, "later in flight") })
        {
            for (var i = 0; i < frames; i++)
            {
                if (when != "on the runway") pilot.BeforeStep();
                host.Step();
                if (i < frames - compared) continue;
                var expected = window.Capture(() => reference.Draw(host.Runtime));
                Assert.True(CoveredPixels(expected) > Width * Height / 4, $"level {level} {when}: little drawn");
                AssertSame(expected, window.Capture(() => renderer.Draw(host.Runtime)), $"level {level} {when}, frame {i + 1}");
            }
        }
    }

    private static void AssertSame(byte[] expected, byte[] actual, string when)
    {
        Assert.Equal(expected.Length, actual.Length);
        var differing = 0;
        var first = -1;
        for (var i = 0; i < expected.Length; i += 4)
        {
            if (expected[i] == actual[i] && expected[i + 1] == actual[i + 1] && expected[i + 2] == actual[i + 2]) continue;
            differing++;
            if (first < 0) first = i / 4;
        }
        Assert.True(differing == 0, $"{when}: {differing} pixels differ, the first at ({first % Width}, {first / Width})");
    }

    // Pixels not of the sky: how much of the frame the scene covers.
    private static int CoveredPixels(byte[] frame)
    {
        var count = 0;
        for (var i = 0; i < frame.Length; i += 4)
            if (frame[i] != frame[0] || frame[i + 1] != frame[1] || frame[i + 2] != frame[2]) count++;
        return count;
    }

    // A square of side by side vertices, two triangles to each cell, facing up.
    private static Mesh Grid(int side)
    {
        var vertices = new Vector3[side * side];
        for (var z = 0; z < side; z++)
        for (var x = 0; x < side; x++)
            vertices[z * side + x] = new Vector3(x / (side - 1f) - 0.5f, MathF.Sin(x * 0.3f) * 0.05f, z / (side - 1f) - 0.5f);
        var indices = new List<int>();
        for (var z = 0; z + 1 < side; z++)
        for (var x = 0; x + 1 < side; x++)
        {
            var i = z * side + x;
            indices.AddRange([i, i + side, i + 1, i + 1, i + side, i + side + 1]);
        }
        var mesh = new Mesh { Name = "grid", Vertices = vertices, Indices = indices.ToArray() };
        mesh.RecalculateNormals();
        return mesh;
    }

    private static Fixture Build(Scene scene)
    {
        var camera = new SceneObject("camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 8, -16);
        camera.Transform.EulerAngles = new Vector3(22, 0, 0);
        scene.AddRoot(camera);
        var sun = new SceneObject("sun");
        var light = sun.AddComponent<Light>();
        light.Fog = true;
        light.FogStart = 10;
        light.FogEnd = 60;
        sun.Transform.EulerAngles = new Vector3(50, 30, 0);
        scene.AddRoot(sun);

        MeshRenderer Add(string name, Mesh mesh, Material material, Vector3 position, float scale = 1f)
        {
            var o = new SceneObject(name);
            var r = o.AddComponent<MeshRenderer>();
            r.mesh = mesh;
            r.material = material;
            o.Transform.Position = position;
            o.Transform.LocalScale = new Vector3(scale);
            scene.AddRoot(o);
            return r;
        }

        // A crowd of plain cubes (no vertex colours), more than a first instance buffer holds,
        // some deep in the fog; and the same cube in a second material, drawn from the same buffer.
        var grey = new Material { Id = "test/grey", Color = new Color(0.6f, 0.62f, 0.65f) };
        var crowd = new SceneObject[40];
        for (var i = 0; i < crowd.Length; i++)
        {
            var r = Add("crowd" + i, MeshPrimitives.Cube, grey, new Vector3(i % 8 * 1.6f - 5.6f, 0, i / 8 * 9f), 0.9f);
            crowd[i] = r.SceneObject;
        }
        var red = new Material { Id = "test/red", Color = new Color(0.85f, 0.2f, 0.15f) };
        for (var i = 0; i < 3; i++) Add("red" + i, MeshPrimitives.Cube, red, new Vector3(i * 2.5f - 2.5f, 2.2f, 3), 1.2f);

        // Vertex colours and an unlit surface.
        var painted = MeshPrimitives.LowPoly.Copy("painted");
        painted.Colors = painted.Vertices.Select((_, i) => new Color(i % 3 / 2f, 0.5f, 1f - i % 2 * 0.5f)).ToArray();
        Add("painted", painted, new Material { Id = "test/white" }, new Vector3(-3, 1, -5), 1.5f);
        Add("lamp", MeshPrimitives.Sphere, new Material { Id = "test/lamp", Color = new Color(1f, 0.9f, 0.3f), Unlit = true }, new Vector3(3, 3, -4));

        // Translucent groups over each other and over the crowd, and an opaque material faded.
        var glass = new Material { Id = "test/glass", Color = new Color(0.3f, 0.9f, 0.5f, 0.5f) };
        var smoke = new Material { Id = "test/smoke", Color = new Color(0.9f, 0.9f, 0.9f, 0.35f) };
        Add("glass", MeshPrimitives.Cube, glass, new Vector3(-1, 1.5f, -8), 2f);
        Add("smoke", MeshPrimitives.Sphere, smoke, new Vector3(0, 1.5f, -9), 2.5f);
        Add("faded", MeshPrimitives.Cube, red, new Vector3(2, 0.5f, -9), 1.5f).Opacity = 0.4f;

        // A mesh that cannot be drawn stands in as the magenta cube.
        Add("broken", new Mesh { Name = "broken", Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY] },
            grey, new Vector3(-2.5f, 3.5f, -4));

        // More triangles than a shared vertex array holds: the mesh keeps buffers of its own.
        Add("big", Grid(255), new Material { Id = "test/green", Color = new Color(0.3f, 0.7f, 0.3f) }, new Vector3(4, 0.2f, -4), 2.5f);

        // One colour lit and unlit, drawn one after the other.
        var tint = new Color(0.95f, 0.55f, 0.2f, 0.9f);
        Add("tinted", MeshPrimitives.Cube, new Material { Id = "test/tint", Color = tint }, new Vector3(-4, 2, -7), 1.2f);
        Add("glowing", MeshPrimitives.Cube, new Material { Id = "test/glow", Color = tint, Unlit = true }, new Vector3(-2.4f, 2, -7), 1.2f);

        // Translucent groups draw in the order first seen, and these two are seen last: a mesh
        // first drawn once the deformed one has buffers of its own is uploaded right after a draw
        // from the deformed one's vertex array.
        var deformed = MeshPrimitives.Cylinder.Copy("deformed");
        var deformedObject = Add("deformed", deformed, new Material { Id = "test/blue", Color = new Color(0.2f, 0.4f, 0.9f, 0.8f) }, new Vector3(0, 1, -6)).SceneObject;
        var late = Add("late", MeshPrimitives.Cone.Copy("late"), new Material { Id = "test/pale", Color = new Color(0.9f, 0.6f, 0.9f, 0.7f) },
            new Vector3(3, 1, -2), 1.5f).SceneObject;
        late.SetActive(false);

        return new Fixture { Deformed = deformed, CrowdObjects = crowd, Late = late, DeformedObject = deformedObject };
    }
}
