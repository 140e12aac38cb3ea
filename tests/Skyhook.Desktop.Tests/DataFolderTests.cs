/*
 * Checks the order in which DataFolder.Resolve picks a folder: option, environment variable, then
 * the user's application data.
 */
using Skyhook.Engine.Services;

namespace Skyhook.Desktop.Tests;

public class DataFolderTests
{
    /// <summary>
    /// An empty option counts as not given, just like null.
    /// </summary>
    [Theory]
    [InlineData("/tmp/from-option", "/tmp/from-env", "/tmp/from-option")]
    [InlineData(null, "/tmp/from-env", "/tmp/from-env")]
    [InlineData("", "/tmp/from-env", "/tmp/from-env")]
    public void OptionWinsOverEnvironment(string? option, string environmentValue, string expected)
    {
        // The lookup is passed in, so the test leaves the real environment alone.
        var resolved = DataFolder.Resolve(option, name => name == DataFolder.EnvironmentVariable ? environmentValue : null);

        Assert.Equal(Path.GetFullPath(expected), resolved);
    }

    [Fact]
    public void FallsBackToLocalApplicationData()
    {
        var resolved = DataFolder.Resolve(null, _ => null);

        // DoNotVerify returns the path even if the folder does not exist, as on a fresh build
        // machine.
        var appData = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        Assert.Equal(Path.Combine(appData, "skyhook"), resolved);
    }

    [Fact]
    public void RelativeOptionIsMadeAbsolute()
    {
        var resolved = DataFolder.Resolve("relative/data", _ => null);

        Assert.True(Path.IsPathRooted(resolved));
        Assert.EndsWith(Path.Combine("relative", "data"), resolved);
    }
}
