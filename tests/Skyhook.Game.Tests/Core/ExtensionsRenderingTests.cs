/*
 * Checks the extension helpers for materials, images, renderers and particle effects against
 * engine objects made with the fixture's Create. Each test calls a helper and reads the object
 * back; where a helper reports trouble, LogSink is read as well. Tests that depend on time or on
 * destruction advance the fixture's Host by hand, so the number of steps decides what has happened
 * by the time of an assertion.
 */
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Maths;
using Skyhook.Engine.Particles;
using Skyhook.Engine.Rendering;
using Skyhook.Engine.Services;
using Skyhook.Engine.UI;

namespace Skyhook.Game.Tests.Core;

public sealed class ExtensionsRenderingTests : GameFixture
{
    /// <summary>
    /// Differs from the red, blue and green written by the material test, so a write that ought to
    /// be ignored would show up as a changed colour.
    /// </summary>
    private static readonly Color Teal = new(0f, 0.5f, 0.5f, 1f);

    [Theory]
    [InlineData("_Color")]
    [InlineData("_BaseColor")]
    public void A_material_takes_its_colour_under_whichever_name_its_shader_uses(string property)
    {
        var material = new Material { ColorProperty = property };
        material.SetColor(Teal);
        Assert.Equal(Teal, material.Color);

        // By name or id: only a property the material has is written.
        var other = property == "_Color" ? "_BaseColor" : "_Color";
        material.SetColor(other, Color.Red);
        material.SetColor(MaterialProperty.IdOf(other), Color.Red);
        material.SetColor("_EmissionColor", Color.Red);
        Assert.Equal(Teal, material.Color);
        // Writing by name and then by id changes the same Color, so both routes end at the
        // property named by ColorProperty.
        material.SetColor(property, Color.Blue);
        Assert.Equal(Color.Blue, material.Color);
        material.SetColor(MaterialProperty.IdOf(property), Color.Green);
        Assert.Equal(Color.Green, material.Color);
    }

    [Fact]
    public void An_image_takes_html_colour_text_and_a_text_that_does_not_parse_makes_it_transparent_with_a_warning()
    {
        var image = Create<Image>("swatch");
        Assert.Same(image, image.SetColor("#FF8000"));
        // Hex 80 is 128, so green is 128/255 and not exactly 0.5. Text without alpha digits gives
        // an alpha of 1.
        Assert.Equal(new Color(1f, 128 / 255f, 0f, 1f), image.Color);
        Assert.DoesNotContain(LogSink.Entries, e => e.Level >= LogLevel.Warning);

        // The orange set above must not survive: text that fails to parse still writes a colour,
        // the transparent one, and the warning quotes the text.
        image.SetColor("orange-ish");
        Assert.Equal(Color.Clear, image.Color);
        Assert.Contains(LogSink.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("'orange-ish'"));
    }

    [Fact]
    public void Colour_tweens_on_an_image_reach_the_colour_over_their_time()
    {
        var image = Create<Image>("fade");
        image.Color = Color.Black;
        Assert.Same(image, image.TweenColor("#FFFFFF80", 0.5f));
        // At 60 steps a second, 15 steps are 0.25 s, half of the tween. The wide range proves that
        // the colour is under way without fixing the easing curve.
        Host.Step(15);
        Assert.InRange(image.Color.R, 0.05f, 0.95f);
        // Makes 31 steps in all, one more than the 30 that fill 0.5 s, so the exact end colour can
        // be compared, alpha included.
        Host.Step(16);
        Assert.Equal(new Color(1f, 1f, 1f, 128 / 255f), image.Color);

        // The overload that takes a Color starts from the half-transparent white left by the first
        // tween, so alpha has to travel back to 1 too.
        Assert.Same(image, image.TweenColor(Teal, 0.25f));
        Host.Step(16);
        Assert.Equal(Teal, image.Color);
    }

    [Fact]
    public void Change_material_fills_an_existing_slot_and_logs_one_past_the_end()
    {
        var (red, blue, green) = (new Material { Name = "red" }, new Material { Name = "blue" }, new Material { Name = "green" });
        var skinned = Create<SkinnedMeshRenderer>("body");
        // Two materials make slots 0 and 1 valid; index 2 below is the first one past the end.
        skinned.sharedMaterials = new[] { red, blue };

        Assert.Same(skinned, skinned.ChangeMaterial(green, 1));
        Assert.Equal(new[] { red, green }, skinned.sharedMaterials);

        // Too high an index is logged and leaves the array as it was, so the call neither throws
        // nor adds a slot.
        skinned.ChangeMaterial(blue, 2);
        Assert.Equal(new[] { red, green }, skinned.sharedMaterials);
        Assert.Contains(LogSink.Entries, e => e.Level == LogLevel.Error && e.Message == "Renderer doesn't have a material at 2");

        // A negative index is not covered by the logged case: it throws, and the materials must
        // still be unchanged afterwards.
        Assert.Throws<IndexOutOfRangeException>(() => skinned.ChangeMaterial(blue, -1));
        Assert.Equal(new[] { red, green }, skinned.sharedMaterials);

        // A renderer without skinning goes through the same helper, with its single material as
        // slot 0.
        var plain = Create<MeshRenderer>("box");
        plain.material = red;
        plain.ChangeMaterial(blue, 0);
        Assert.Same(blue, plain.material);
    }

    [Fact]
    public void Blend_shapes_are_found_by_exact_name_and_set_by_index_clamped_or_by_name_as_given()
    {
        var renderer = Create<SkinnedMeshRenderer>("face");
        // "Smile" is there twice on purpose: the lookup must give the first match, index 0, and
        // not index 2.
        renderer.sharedMesh = MeshWithShapes("Smile", "Blink", "Smile");

        renderer.GetBlendShapeIndex("Smile", out var smile);
        renderer.GetBlendShapeIndex("Blink", out var blink);
        renderer.GetBlendShapeIndex("blink", out var wrongCase);
        renderer.GetBlendShapeIndex("Frown", out var missing);
        Assert.Equal((0, 1, -1, -1), (smile, blink, wrongCase, missing));

        // By index the renderer's own method wins over the helper in call syntax, so the helper is called by its class.
        Extensions.SetBlendShapeWeight(renderer, 1, 150f);
        Assert.Equal(100f, Extensions.GetBlendShapeWeight(renderer, 1));
        Extensions.SetBlendShapeWeight(renderer, 1, -5f);
        Assert.Equal(0f, renderer.GetBlendShapeWeight("Blink"));
        renderer.SetBlendShapeWeight("Smile", 150f);
        Assert.Equal(150f, renderer.GetBlendShapeWeight("Smile"));

        // Outside the mesh's shapes, or without a renderer: the setters do nothing, the getters read 0.
        Extensions.SetBlendShapeWeight(renderer, 3, 50f);
        Extensions.SetBlendShapeWeight(renderer, -1, 50f);
        renderer.SetBlendShapeWeight("Frown", 50f);
        Assert.Equal(0f, Extensions.GetBlendShapeWeight(renderer, 3));
        Assert.Equal(0f, Extensions.GetBlendShapeWeight(renderer, -1));
        Assert.Equal(0f, renderer.GetBlendShapeWeight("Frown"));
        // Two entries for a mesh of three shapes: the ignored writes to 3, -1 and "Frown" neither
        // changed a weight nor lengthened the array.
        Assert.Equal(new[] { 150f, 0f }, renderer.blendShapeWeights);

        // An extension method is a static call, so a null receiver reaches the helper's body
        // instead of throwing at the call.
        SkinnedMeshRenderer none = null!;
        Extensions.SetBlendShapeWeight(none, 0, 10f);
        none.SetBlendShapeWeight("Smile", 10f);
        none.GetBlendShapeIndex("Smile", out var noIndex);
        Assert.Equal((0f, 0f, -1), (Extensions.GetBlendShapeWeight(none, 0), none.GetBlendShapeWeight("Smile"), noIndex));
        Assert.DoesNotContain(LogSink.Entries, e => e.Level >= LogLevel.Warning);
    }

    private static Mesh MeshWithShapes(params string[] names)
    {
        // Shapes get their index from the order of the names, starting at 0. Each one carries
        // three offsets, one for each of the three vertices.
        var mesh = new Mesh { Name = "face" };
        mesh.Vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY };
        mesh.Indices = new[] { 0, 1, 2 };
        foreach (var name in names) mesh.AddBlendShape(name, new[] { Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ });
        return mesh;
    }

    [Fact]
    public void Start_size_becomes_a_draw_between_the_two_bounds_and_a_missing_effect_is_reported_in_red()
    {
        var effect = Create<ParticleEffect>("sparks");
        effect.ChangeStartSize(new Vector2(0.5f, 2f));
        Assert.Equal((0.5f, 2f), (effect.startSize.min, effect.startSize.max));

        SceneObject.Destroy(effect.SceneObject);
        // Lets the destruction take effect before the log is cleared, so that Assert.Single below
        // sees just the line written by ChangeStartSize.
        Host.Step();
        LogSink.Clear();
        effect.ChangeStartSize(new Vector2(3f, 4f));
        // The destroyed component's C# object can still be read, which shows that the new bounds
        // were not stored.
        Assert.Equal(0.5f, effect.startSize.min);
        var line = Assert.Single(LogSink.Entries);
        Assert.Equal((LogLevel.Info, "<color=#FF0000>Particle has not been assigned</color>"), line);
    }
}
