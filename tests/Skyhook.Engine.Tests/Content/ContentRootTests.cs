/*
 * Checks how the content root is located from a starting path, in the real repository and in
 * temporary folder trees where several folders named content compete. The first test also loads a
 * sample material and scene from the real root and steps the scene, so editing those samples can
 * make it fail.
 */
using Skyhook.Engine.Content;
using Skyhook.Engine.Hosting;
using Skyhook.Engine.Rendering;

namespace Skyhook.Engine.Tests.Content;

/// <summary>The real content folder of the repository, found from where the tests run.</summary>
public sealed class ContentRootTests
{
    [Fact]
    public void Real_content_root_is_found_from_the_test_binaries_and_its_sample_files_load()
    {
        var root = ContentLibrary.FindContentRoot(AppContext.BaseDirectory);
        // Having the solution file beside it proves this is the repository's folder and not
        // another one nearer to the binaries.
        Assert.True(File.Exists(Path.Combine(root, "..", "Skyhook.sln")), $"{root} is not the repository's content folder");

        var library = new ContentLibrary(root).RegisterPrimitives();
        var red = library.GetAsset<Material>("materials/sample-red");
        Assert.Equal(("sample red", 0xE0 / 255f), (red.Name, red.Color.R));

        using var host = new HeadlessHost();
        var source = library.SceneSource("scenes/sample.scene.json");
        host.Load(source);
        Assert.Equal("sample", source.Name);
        Assert.Equal(new[] { "Ground", "CameraRig", "Hidden" }, host.Scene.Roots.Select(r => r.Name));
        Assert.Equal("MainCamera", host.Scene.Find("CameraRig/Camera")!.Tag);
        Assert.False(host.Scene.Roots[2].ActiveSelf);
        host.Step(10);
    }

    [Fact]
    public void Content_next_to_the_solution_wins_over_a_nearer_plain_content_folder()
    {
        using var folder = new TempFolder();
        var top = folder.Path;
        var start = Directory.CreateDirectory(Path.Combine(top, "app", "bin", "Debug")).FullName;
        Directory.CreateDirectory(Path.Combine(top, "app", "content"));
        Directory.CreateDirectory(Path.Combine(top, "content"));
        // With no solution file anywhere in the tree, the nearest content folder above the start
        // wins.
        Assert.Equal(Path.Combine(top, "app", "content"), ContentLibrary.FindContentRoot(start));

        // An empty file is enough to move the answer from app/content up to the outer content
        // folder.
        File.WriteAllText(Path.Combine(top, "Skyhook.sln"), "");
        Assert.Equal(Path.Combine(top, "content"), ContentLibrary.FindContentRoot(start));
    }

    [Fact]
    public void A_content_file_belongs_to_its_nearest_content_folder_and_a_loose_one_to_the_one_found_above_it()
    {
        using var temp = new TempFolder();
        var scenes = Directory.CreateDirectory(Path.Combine(temp.Path, "mod", "content", "scenes")).FullName;
        Directory.CreateDirectory(Path.Combine(temp.Path, "content"));
        Directory.CreateDirectory(Path.Combine(temp.Path, "loose"));

        // Neither scene file is created, so the answer comes from the path and the folders around
        // it. The first path already runs through mod/content; the second has no content folder
        // among its parents, so the one beside loose is taken.
        Assert.Equal(Path.Combine(temp.Path, "mod", "content"), ContentRoot.Of(Path.Combine(scenes, "a.scene.json")));
        Assert.Equal(Path.Combine(temp.Path, "content"), ContentRoot.Of(Path.Combine(temp.Path, "loose", "b.scene.json")));
        Assert.Null(ContentRoot.TryFind(Path.GetPathRoot(temp.Path)!));
    }
}
