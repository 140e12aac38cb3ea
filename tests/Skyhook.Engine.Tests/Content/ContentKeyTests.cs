/*
 * Pins down how JSON keys map to the members of a component: which spelling loads, which is
 * refused and what the refusal says. Most tests hand a JSON fragment to Template, which wraps it
 * in a one-object template inside a temporary content root and loads it, so a bad key surfaces as
 * a ContentException from that call. The last test ignores the temporary folder and walks the real
 * content root with a plain JSON parser, gathering capitalised keys through the recursive Collect.
 */
using Skyhook.Engine.Content;
using Skyhook.Engine.Core;
using Skyhook.Engine.Hosting;

namespace Skyhook.Engine.Tests.Content;

/// <summary>One spelling for every key: camelCase, whatever kind of member backs it.</summary>
public sealed class ContentKeyTests : IDisposable
{
    private readonly ContentFolder folder = new();
    private readonly HeadlessHost host = new();

    public void Dispose()
    {
        host.Dispose();
        folder.Dispose();
    }

    /// <summary>
    /// The file name is fixed and the library returns an already loaded template again, so call
    /// this once per test. With the $$ prefix single braces are literal JSON and only the doubled
    /// ones are filled in.
    /// </summary>
    private SceneObject Template(string components) =>
        folder.Write("templates/t.template.json", $$"""{ "objects": [ { "name": "T", "components": [ {{components}} ] } ] }""")
            .Library.LoadTemplate("templates/t");

    [Fact]
    public void Fields_and_properties_load_and_copy_under_their_camel_case_keys()
    {
        var root = Template("""{ "type": "Ballast", "trim": 0.5, "weight": 3, "sealed": true, "maxLoad": 40 }""");
        var ballast = root.GetComponent<Ballast>()!;
        // The key maxLoad lands in the member heaviest, and the final 1 expects Weight to have
        // been written a single time.
        Assert.Equal((0.5f, 3f, true, 40, 1), (ballast.trim, ballast.Weight, ballast.Sealed, ballast.heaviest, ballast.weightWrites));

        // A property must survive instantiation like a field does, through its setter.
        host.Load("empty", _ => { });
        var copy = SceneObject.Instantiate(root).GetComponent<Ballast>()!;
        Assert.Equal((0.5f, 3f, true, 40, 1), (copy.trim, copy.Weight, copy.Sealed, copy.heaviest, copy.weightWrites));
    }

    /// <summary>
    /// The last case is the member's own name, refused because its key differs. The value is 1 even
    /// for the boolean Sealed, so the key has to be judged before the value is converted.
    /// </summary>
    [Theory]
    [InlineData("Trim", "'Trim' is spelled 'trim'")]
    [InlineData("Weight", "'Weight' is spelled 'weight'")]
    [InlineData("Sealed", "'Sealed' is spelled 'sealed'")]
    [InlineData("MAXLOAD", "'MAXLOAD' is spelled 'maxLoad'")]
    [InlineData("heaviest", "'heaviest' is spelled 'maxLoad'")]
    public void Key_in_another_spelling_is_refused_with_the_right_one(string key, string detail)
    {
        var ex = Assert.Throws<ContentException>(() => Template($$"""{ "type": "Ballast", "{{key}}": 1 }"""));
        Assert.Equal(("content/templates/t.template.json", "T", "Ballast", key), (ex.File, ex.ObjectPath, ex.Component, ex.Field));
        Assert.Contains(detail, ex.Detail);
        Assert.Equal($"content/templates/t.template.json: object 'T', component Ballast, field '{key}': {detail} (content keys are camelCase)", ex.Message);
    }

    [Fact]
    public void Old_spelling_inside_a_record_names_the_record_field()
    {
        // The field path joins record fields with dots and counts list items from zero, while
        // Component stays the outer Gauge.
        var ex = Assert.Throws<ContentException>(() => Template("""{ "type": "Gauge", "tuning": { "stages": [ { "Title": "x" } ] } }"""));
        Assert.Equal(("Gauge", "tuning.stages[0].Title"), (ex.Component, ex.Field));
        Assert.Contains("'Title' is spelled 'title'", ex.Detail);
    }

    [Fact]
    public void Two_members_under_one_key_are_a_fault_of_the_type()
    {
        var ex = Assert.Throws<ContentException>(() => Template("""{ "type": "Clash", "color": 1 }"""));
        Assert.Contains("Clash.color and Clash.Color both have the content key 'color'", ex.Message);
    }

    [Fact]
    public void Every_shipped_content_file_uses_camel_case_keys()
    {
        var root = ContentLibrary.FindContentRoot(AppContext.BaseDirectory);
        var bad = new List<string>();
        foreach (var path in Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories))
        {
            // The parser rejects comments and trailing commas by default, but the content format
            // allows both.
            using var document = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path), new System.Text.Json.JsonDocumentOptions
            {
                CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true,
            });
            Collect(document.RootElement, Path.GetRelativePath(root, path), bad);
        }
        Assert.Empty(bad);
    }

    private static void Collect(System.Text.Json.JsonElement element, string file, List<string> bad)
    {
        if (element.ValueKind == System.Text.Json.JsonValueKind.Object)
            foreach (var p in element.EnumerateObject())
            {
                // JSON permits an empty key, hence the length check before indexing. Only the
                // first letter is judged: 'MaxLoad' is reported, 'maxLoad' passes.
                if (p.Name.Length > 0 && char.IsUpper(p.Name[0])) bad.Add($"{file}: '{p.Name}'");
                Collect(p.Value, file, bad);
            }
        else if (element.ValueKind == System.Text.Json.JsonValueKind.Array)
            foreach (var item in element.EnumerateArray()) Collect(item, file, bad);
    }
}
