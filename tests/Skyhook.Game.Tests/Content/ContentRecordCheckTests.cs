/*
 * Gives the content library records that are valid JSON but unusable in the game, and checks
 * whether each is refused or only warned about, and at which file and field. LibraryWith writes a
 * small content folder around the level list under test. The passenger test uses the real content
 * instead, with a scene of its own that spoils one field.
 */
using Skyhook.Engine.Content;
using Skyhook.Engine.Hosting;
using Skyhook.Engine.Services;

namespace Skyhook.Game.Tests.Content;

/// <summary>
/// Game records that parse but make no sense are refused at load, naming the file and field:
/// a level list that would start the game on an empty sea, a passenger whose body is missing.
/// </summary>
public sealed class ContentRecordCheckTests : IDisposable
{
    private readonly TempFolder outer = new();

    public void Dispose() => outer.Dispose();

    private ContentLibrary LibraryWith(string levelList)
    {
        var root = outer.File("content");
        Directory.CreateDirectory(Path.Combine(root, "levels"));
        Directory.CreateDirectory(Path.Combine(root, "templates"));
        // A template with one bare object, so that a record can name a level that loads and differ
        // only in what is being tested.
        File.WriteAllText(Path.Combine(root, "templates", "empty.template.json"), """{ "objects": [ { "name": "Empty" } ] }""");
        File.WriteAllText(Path.Combine(root, "levels", "level-list.asset.json"), levelList);
        return GameContent.Open(root);
    }

    /// <summary>
    /// The rows are a missing field, a null field, a null record and no record at all. The reported
    /// path stops where the fault lies: at the field, at levels[0], or at the list itself, which
    /// then has no index.
    /// </summary>
    [Theory]
    [InlineData("""{ "planeCapacity": 5 }""", "levels[0].levelTemplate", "a level needs a levelTemplate")]
    [InlineData("""{ "levelTemplate": null, "planeCapacity": 5 }""", "levels[0].levelTemplate", "a level needs a levelTemplate")]
    [InlineData("null", "levels[0]", "expected an object (Level), found null")]
    [InlineData("", "levels", "DataObject needs at least one item in 'levels'")]
    public void Level_list_that_leaves_nothing_to_play_is_refused(string record, string field, string detail)
    {
        // With two dollar signs, only double braces insert a value and single ones stay JSON. An
        // empty record therefore leaves an empty list.
        var library = LibraryWith($$"""{ "type": "DataObject", "levels": [ {{record}} ] }""");
        var ex = Assert.Throws<ContentException>(() => library.GetAsset<DataObject>("levels/level-list"));
        // The file is named from the content folder down, not by its full temporary path.
        Assert.Equal(("content/levels/level-list.asset.json", field), (ex.File, ex.Field));
        Assert.Contains(detail, ex.Detail);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-4)]
    public void A_level_nobody_can_board_keeps_its_place_in_the_list_with_one_warning_at_its_file_and_field(int capacity)
    {
        // Opened before the list is loaded, because the warning is written during that load.
        using var log = new LogCapture();
        // The record under test sits between two good ones, so the warning has to point at index
        // 1, and 3 and 5 show that the order is kept.
        var library = LibraryWith($$"""
            { "type": "DataObject", "levels": [
                { "levelTemplate": "template:templates/empty", "planeCapacity": 3 },
                { "levelTemplate": "template:templates/empty", "planeCapacity": {{capacity}} },
                { "levelTemplate": "template:templates/empty", "planeCapacity": 5 } ] }
            """);

        var levels = library.GetAsset<DataObject>("levels/level-list").levels;

        Assert.Equal(new[] { 3, capacity, 5 }, levels.Select(l => l.planeCapacity));
        var warning = Assert.Single(log.Problems);
        Assert.Contains("content/levels/level-list.asset.json", warning);
        Assert.Contains("levels[1].planeCapacity", warning);
        Assert.Contains($"is {capacity}: no passenger can board", warning);
        Assert.Equal(LogLevel.Warning, log.Entries.Single(e => e.Message == warning).Level);
    }

    [Fact]
    public void Passenger_placed_without_its_hips_is_refused_at_the_field()
    {
        var library = GameContent.Open(GameContent.FindRoot());
        // The scene lies in the temporary folder, but its template comes from the real content.
        // The null in the scene overrides the hips that the template sets.
        var scene = outer.File("hipless.scene.json");
        File.WriteAllText(scene, """
            { "objects": [ { "template": "templates/passenger", "name": "Hipless", "components": [ { "type": "Human", "hips": null } ] } ] }
            """);
        using var host = new HeadlessHost();

        var ex = Assert.Throws<ContentException>(() => host.Load(library.SceneSource(scene)));

        Assert.Equal(("Hipless", "Human", "hips"), (ex.ObjectPath, ex.Component, ex.Field));
        Assert.Contains("Human needs a value for 'hips'", ex.Detail);
        // A refused scene leaves nothing behind: no root object stays in the host after the failed
        // load.
        Assert.Empty(host.Scene.Roots);
    }
}
