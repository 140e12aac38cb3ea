/*
 * Loads materials from JSON files in a temporary content folder and checks which property name
 * their colour is reached by, and that a copy is independent.
 */
using Skyhook.Engine.Maths;
using Skyhook.Engine.Rendering;
using Skyhook.Engine.Tests.Content;

namespace Skyhook.Engine.Tests.Rendering;

public sealed class MaterialTests : IDisposable
{
    private readonly ContentFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void A_material_file_names_the_property_its_colour_answers_to_and_copies_keep_it()
    {
        folder.Write("materials/lit.asset.json", """{ "type": "Material", "color": "#FF0000", "colorProperty": "_BaseColor" }""")
            .Write("materials/plain.asset.json", """{ "type": "Material", "color": "#00FF00" }""");
        var lit = folder.Library.GetAsset<Material>("materials/lit");
        var plain = folder.Library.GetAsset<Material>("materials/plain");

        Assert.True(lit.HasProperty("_BaseColor"));
        Assert.False(lit.HasProperty(MaterialProperty.IdOf("_Color")));
        // With no colorProperty in its file, the colour answers to _Color.
        Assert.True(plain.HasProperty(MaterialProperty.IdOf("_Color")));
        Assert.Equal(Color.Red, lit.GetColor(MaterialProperty.IdOf("_BaseColor")));
        // Asking for a property the material lacks gives the default colour, without throwing.
        Assert.Equal(default, lit.GetColor(MaterialProperty.IdOf("_Color")));

        var copy = lit.Copy();
        copy.SetColor("_BaseColor", Color.Blue);
        // Setting by _BaseColor changes Color only if the copy kept that property name.
        Assert.Equal(Color.Blue, copy.Color);
        Assert.Equal(Color.Red, lit.Color);
    }
}
