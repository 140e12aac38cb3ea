/*
 * Checks how the content library turns an id into an asset or template, and how it refuses ids and
 * files that do not fit. The constructor writes a material, a mesh and a template into a fresh
 * content folder; a test may add files or register assets in code, then calls GetAsset or
 * LoadTemplate on the folder's library. Good loads are judged by identity and member values,
 * refusals by the parts or the full text of the ContentException. xUnit makes a new instance for
 * each test case, so no file or cached asset passes from one case to the next.
 */
using System.Numerics;
using Skyhook.Engine.Content;
using Skyhook.Engine.Core;
using Skyhook.Engine.Rendering;

namespace Skyhook.Engine.Tests.Content;

public sealed class ContentAssetTests : IDisposable
{
    private readonly ContentFolder folder = new();

    /// <summary>
    /// The id of a file is its path under the root without the .asset.json or .template.json
    /// ending. The tests below rely on red giving three colour numbers and on tri mixing three ways
    /// of writing a colour.
    /// </summary>
    public ContentAssetTests()
    {
        folder.Write("materials/red.asset.json", """{ "type": "Material", "name": "red", "color": [1, 0, 0] }""")
            .Write("meshes/tri.asset.json", """
                { "type": "Mesh", "name": "tri",
                  "vertices": [[0, 0, 0], [1, 0, 0], [0, 1, 0]], "indices": [0, 1, 2],
                  "colors": ["#FF0000", [0, 1, 0], [0, 0, 1, 0.5]] }
                """)
            .Write("templates/one.template.json", """{ "objects": [ { "name": "One" } ] }""");
        // Valid files just outside the root: an id that escapes would load them instead of failing.
        File.WriteAllText(Path.Combine(folder.Outer, "x.asset.json"), """{ "type": "Material" }""");
        File.WriteAllText(Path.Combine(folder.Outer, "x.template.json"), """{ "objects": [ { "name": "X" } ] }""");
    }

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Asset_is_loaded_once_under_its_path_id()
    {
        var red = folder.Library.GetAsset<Material>("materials/red");
        Assert.Same(red, folder.Library.GetAsset<Material>("materials/red"));
        // Asking by the base type gives the same object, so the kept asset is found by its id,
        // whatever type the caller names.
        Assert.Same(red, folder.Library.GetAsset<Asset>("materials/red"));
        // The file holds no id; the library sets it from the path asked for.
        Assert.Equal("materials/red", red.Id);
        Assert.Equal((1f, 0f, 0f, 1f), (red.Color.R, red.Color.G, red.Color.B, red.Color.A));
    }

    [Fact]
    public void Asset_members_take_arrays_of_vectors_and_colours()
    {
        var mesh = folder.Library.GetAsset<Mesh>("meshes/tri");
        Assert.Equal(new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY }, mesh.Vertices);
        Assert.Equal(1, mesh.TriangleCount);
        // "#FF0000" and [0, 1, 0] give no alpha and come out with 1, while the fourth number of
        // [0, 0, 1, 0.5] is kept.
        Assert.Equal(new[] { (1f, 0f, 0f, 1f), (0f, 1f, 0f, 1f), (0f, 0f, 1f, 0.5f) }, mesh.Colors.Select(c => (c.R, c.G, c.B, c.A)));
    }

    [Fact]
    public void Generated_and_registered_assets_win_over_files()
    {
        var made = 0;
        // This id also has a file, so a material named "generated" can come only from the factory;
        // made counts its runs.
        folder.Library.RegisterGenerated("materials/red", () => { made++; return new Material { Name = "generated" }; });
        var cube = new Mesh { Id = "primitives/cube" };
        // No id is passed here, so the library has to keep the mesh under the Id it carries.
        folder.Library.RegisterAsset(cube);

        var red = folder.Library.GetAsset<Material>("materials/red");
        Assert.Same(red, folder.Library.GetAsset<Material>("materials/red"));
        // Two requests leave made at 1, so the factory's result is kept. The material came back
        // from it without an Id and was given the one it was registered under.
        Assert.Equal(("generated", "materials/red", 1), (red.Name, red.Id, made));
        Assert.Same(cube, folder.Library.GetAsset<Mesh>("primitives/cube"));
    }

    /// <summary>
    /// Each row is a whole asset file, the member to be blamed and a part of the detail. In the
    /// first row one vertex allows only index 0, so index 1 is the first to fail.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "Mesh", "vertices": [[0, 0, 0]], "indices": [0, 1, 2] }""", "indices", "index 1 outside its 1 vertices")]
    [InlineData("""{ "type": "Material", "id": "materials/other" }""", "id", "Material has no settable member 'id'")]
    [InlineData("""{ "type": "Material", "color": "red" }""", "color", "expected a colour")]
    [InlineData("""{ "color": [1, 0, 0] }""", "type", "an asset file needs a \"type\"")]
    [InlineData("""{ "type": "Gauge" }""", "type", "no asset type 'Gauge'")]
    [InlineData("""{ "type": "System.IO.FileInfo" }""", "type", "no asset type 'System.IO.FileInfo'")]
    [InlineData("""{ "type": "Material", "unlit": "@x" }""", "unlit", "expected true or false")]
    // Keys in the C# spelling of their member, or in another case, are told the one spelling there is.
    [InlineData("""{ "type": "Material", "Color": [1, 0, 0] }""", "Color", "'Color' is spelled 'color'")]
    [InlineData("""{ "type": "Material", "UNLIT": true }""", "UNLIT", "'UNLIT' is spelled 'unlit'")]
    [InlineData("""{ "type": "AnimationClip", "Loop": true }""", "Loop", "'Loop' is spelled 'loop'")]
    public void Refused_asset_file_names_the_file_and_member(string text, string field, string detail)
    {
        folder.Write("assets/bad.asset.json", text);
        // Asked for as the base type, so that a row fails on its contents and not on the type
        // requested.
        var ex = Assert.Throws<ContentException>(() => folder.Library.GetAsset<Asset>("assets/bad"));
        Assert.Equal("content/assets/bad.asset.json", ex.File);
        Assert.Null(ex.ObjectPath);
        Assert.Equal(field, ex.Field);
        Assert.Contains(detail, ex.Detail);
    }

    [Fact]
    public void Asset_of_another_type_than_asked_for_is_refused()
    {
        var ex = Assert.Throws<ContentException>(() => folder.Library.GetAsset<Mesh>("materials/red"));
        Assert.Equal("content/materials/red.asset.json: asset 'materials/red' is a Material, not a Mesh", ex.Message);
    }

    /// <summary>
    /// "../x" and "materials/../../x" both lead to the valid files beside the root, so without the
    /// check they would load. For the asset call, "materials//red" and "./materials/red" reach an
    /// existing file on disk and are refused for their form alone.
    /// </summary>
    [Theory]
    [InlineData("../x")]
    [InlineData("materials/../../x")]
    [InlineData("/etc/passwd")]
    [InlineData("..\\x")]
    [InlineData("C:/x")]
    [InlineData("materials//red")]
    [InlineData("./materials/red")]
    [InlineData("")]
    public void Ids_that_could_leave_the_content_root_are_refused(string id)
    {
        var asset = Assert.Throws<ContentException>(() => folder.Library.GetAsset<Material>(id));
        Assert.Contains($"'{id}' is not a valid asset id", asset.Detail);
        var template = Assert.Throws<ContentException>(() => folder.Library.LoadTemplate(id));
        Assert.Contains($"'{id}' is not a valid template path", template.Detail);
    }

    [Fact]
    public void Missing_files_asked_for_by_code_name_the_file()
    {
        Assert.Equal("content/materials/none.asset.json: file not found",
            Assert.Throws<ContentException>(() => folder.Library.GetAsset<Material>("materials/none")).Message);
        Assert.Equal("content/templates/none.template.json: file not found",
            Assert.Throws<ContentException>(() => folder.Library.LoadTemplate("templates/none")).Message);
    }

    [Fact]
    public void Template_file_with_two_roots_is_refused()
    {
        folder.Write("templates/two.template.json", """{ "objects": [ { "name": "A" }, { "name": "B" } ] }""");
        var ex = Assert.Throws<ContentException>(() => folder.Library.LoadTemplate("templates/two"));
        Assert.Equal("content/templates/two.template.json: field 'objects': a template file holds exactly one root object; this one has 2", ex.Message);
    }
}
