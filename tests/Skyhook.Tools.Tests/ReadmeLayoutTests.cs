using System.Text.RegularExpressions;

namespace Skyhook.Tools.Tests;

/// <summary>The README's project layout table against the checkout: a folder added, moved or removed shows here.</summary>
public sealed partial class ReadmeLayoutTests
{
    private static readonly string Root = RepositoryRoot.Path;

    /// <summary>The first cell of every row of the table under "## Project layout".</summary>
    private static List<string> Listed()
    {
        var readme = File.ReadAllText(Path.Combine(Root, "README.md"));
        int start = readme.IndexOf("## Project layout", StringComparison.Ordinal);
        Assert.True(start >= 0, "README.md has no \"## Project layout\" section");
        int end = readme.IndexOf("\n## ", start + 1, StringComparison.Ordinal);
        var section = end < 0 ? readme[start..] : readme[start..end];
        return FirstCell().Matches(section).Select(m => m.Groups[1].Value).ToList();
    }

    [GeneratedRegex(@"^\| `([^`]+)` \|", RegexOptions.Multiline)]
    private static partial Regex FirstCell();

    /// <summary>Every project folder, every tool (folder or script) and the other top-level folders, as the table names them.</summary>
    private static IEnumerable<string> OnDisk()
    {
        foreach (var parent in new[] { "src", "tests", "tools" })
            foreach (var entry in Directory.EnumerateFileSystemEntries(Path.Combine(Root, parent)).Order(StringComparer.Ordinal))
            {
                var name = Path.GetFileName(entry);
                if (name.StartsWith('.')) continue;
                yield return Directory.Exists(entry) ? $"{parent}/{name}/" : $"{parent}/{name}";
            }
        foreach (var folder in new[] { "bench/", "content/", "docs/", ".ci/run" })
            yield return folder;
    }

    [Fact]
    public void The_layout_table_lists_every_project_and_tool_folder_and_nothing_that_is_not_there()
    {
        var listed = Listed();
        Assert.Empty(OnDisk().Except(listed));
        Assert.All(listed, path => Assert.True(File.Exists(Path.Combine(Root, path)) || Directory.Exists(Path.Combine(Root, path)), $"{path} is listed but not there"));
    }
}
