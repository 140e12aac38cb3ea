/*
 * Copies the real content to a temporary folder, damages a file in the copy and checks what
 * loading the level list then gives. The constructor makes the copy, Break or a direct write does
 * the damage, and LoadList opens a new library so that it reads the files as they now stand. Tests
 * that need the full number of levels load the intact list first. One log capture covers the whole
 * test, so that first load must log no errors, or the error counts would be off.
 */
using Skyhook.Engine.Content;
using Skyhook.Engine.Services;

namespace Skyhook.Game.Tests.Content;

/// <summary>
/// A level file with a mistake in it, in a copy of the real content: the level list loads
/// without that level and says which file, object and field are wrong, and a list with no level
/// left is one the game cannot start.
/// </summary>
public sealed class BrokenLevelTests : IDisposable
{
    private readonly TempFolder outer = new();
    private readonly string root;
    private readonly LogCapture log = new();

    public BrokenLevelTests()
    {
        root = outer.File("content");
        var source = GameContent.FindRoot();
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(source, file);
            // Replays and fonts are not copied. This is a plain prefix test on the relative path,
            // so another top-level name that began with these letters would be skipped as well.
            if (relative.StartsWith("replays", StringComparison.Ordinal) || relative.StartsWith("fonts", StringComparison.Ordinal)) continue;
            var target = Path.Combine(root, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public void Dispose()
    {
        log.Dispose();
        outer.Dispose();
    }

    private void Break(int level, string find, string replace)
    {
        var path = Path.Combine(root, "templates", "levels", $"level-{level}.template.json");
        var text = File.ReadAllText(path);
        // If the content is edited and the text is no longer there, the test fails here instead of
        // going on with an undamaged file.
        Assert.Contains(find, text);
        File.WriteAllText(path, text.Replace(find, replace));
    }

    private DataObject LoadList() => GameContent.Open(root).GetAsset<DataObject>("levels/level-list");

    [Fact]
    public void A_refused_template_is_never_reused_half_built_by_the_levels_after_it()
    {
        // Every level places passengers; with the passenger template refused, none may be built from the broken copy.
        var all = LoadList().levels.Count;
        var passenger = Path.Combine(root, "templates", "passenger.template.json");
        var text = File.ReadAllText(passenger);
        Assert.Contains("\"hips\": \"@hips-bone\"", text);
        File.WriteAllText(passenger, text.Replace("\"hips\": \"@hips-bone\"", "\"hips\": null"));
        var library = GameContent.Open(root);

        // Each level places passengers, so the one broken template refuses them all, and a list
        // with no level left is itself refused.
        var refused = Assert.Throws<ContentException>(() => library.GetAsset<DataObject>("levels/level-list"));

        Assert.Contains("hips", refused.Message);
        var errors = log.Entries.Where(e => e.Level >= LogLevel.Error).Select(e => e.Message).ToList();
        // One error per level, with the same file, object and field: the levels after the first
        // meet the same refusal and not a half-built passenger.
        Assert.Equal(all, errors.Count);
        Assert.All(errors, e => Assert.Contains("passenger.template.json: object 'Passenger', component Human, field 'hips'", e));
        // Asks the library that has already refused the template, which is why it is kept in a
        // variable here and not opened through LoadList.
        var again = Assert.Throws<ContentException>(() => library.LoadTemplate("templates/passenger"));
        Assert.Contains("hips", again.Message);
    }

    [Fact]
    public void A_refused_asset_is_left_out_of_every_list_that_names_it_not_only_the_first()
    {
        var material = Path.Combine(root, "materials", "game", "passenger-yellow.asset.json");
        // Well-formed JSON, so it is the value that is refused and not the syntax.
        File.WriteAllText(material, "{ \"type\": \"Material\", \"name\": \"passenger-yellow\", \"color\": \"sky\" }");
        // Counts how often the list names the material: three mentions split the text into four
        // pieces, and one less is three. One error is expected for each.
        var users = File.ReadAllText(Path.Combine(root, "levels", "level-list.asset.json")).Split("passenger-yellow").Length - 1;

        var levels = LoadList().levels;

        Assert.All(levels, l => Assert.DoesNotContain(l.humanMaterials, m => m.Name == "passenger-yellow"));
        var errors = log.Entries.Where(e => e.Level >= LogLevel.Error).Select(e => e.Message).ToList();
        Assert.Equal(users, errors.Count);
        Assert.All(errors, e => Assert.Contains("passenger-yellow.asset.json", e));
    }

    [Fact]
    public void A_level_with_a_bad_field_is_left_out_and_named_with_its_file_object_and_field()
    {
        var all = LoadList().levels.Count;
        // A word in place of the three coordinates; the rest of the file stays as it was.
        Break(3, "\"name\": \"Drop Zone\", \"tag\": \"DropZone\", \"position\": [0, 45, 385.0]", "\"name\": \"Drop Zone\", \"tag\": \"DropZone\", \"position\": \"far\"");

        var levels = LoadList().levels;
        Assert.Equal(all - 1, levels.Count);
        Assert.DoesNotContain(levels, l => l.levelTemplate.Name == "Level 3");
        var error = Assert.Single(log.Entries, e => e.Level >= LogLevel.Error).Message;
        Assert.Contains("level-3.template.json", error);
        Assert.Contains("Drop Zone", error);
        Assert.Contains("position", error);
        // The message covers both ends: the place of the mistake in the template, and
        // levelTemplate, the field of the list that asked for it.
        Assert.Contains("levelTemplate", error);
    }

    [Fact]
    public void A_level_that_is_not_json_at_all_is_left_out_too()
    {
        var all = LoadList().levels.Count;
        // Cut off after the first property, so the file cannot be parsed and there is no object or
        // field to name.
        File.WriteAllText(Path.Combine(root, "templates", "levels", "level-7.template.json"), "{ \"name\": \"level-7\", ");
        // The load inside this assertion writes the error that the next line looks for, so the two
        // must stay in this order.
        Assert.Equal(all - 1, LoadList().levels.Count);
        Assert.Contains(log.Entries, e => e.Level >= LogLevel.Error && e.Message.Contains("level-7.template.json"));
    }
}
