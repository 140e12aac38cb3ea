/*
 * Checks how settings are read from a JSON file, how environment variables override them, and what
 * is logged when the file is damaged or repeats a key. Each test writes its text to a temporary
 * app.json and passes a lookup function in place of the real environment, so the process's own
 * variables play no part.
 */
using Skyhook.Engine.Services;

namespace Skyhook.Engine.Tests.Services;

public sealed class AppConfigTests : IDisposable
{
    private readonly TempFolder dir = new();
    private readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        dir.Dispose();
    }

    private string Write(string text)
    {
        var path = Path.Combine(dir.Path, "app.json");
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void Values_come_from_the_file_and_the_environment_wins()
    {
        // The comment and the trailing comma are not strict JSON, yet both must be accepted.
        var path = Write("{ // comment\n \"attribution.appToken\": \"abcdefabcdef\", \"other\": \"x\", }");
        // The variable's name is the key in upper case with the dot as an underscore, after the
        // prefix SKYHOOK_.
        var env = new Dictionary<string, string> { ["SKYHOOK_ATTRIBUTION_APPTOKEN"] = "zzzzzzzzzzzz" };
        var values = AppConfig.Load(path, k => env.GetValueOrDefault(k));
        Assert.Equal("zzzzzzzzzzzz", values["attribution.appToken"]);
        Assert.Equal("x", values["other"]);
    }

    [Fact]
    public void A_key_given_twice_is_warned_and_its_last_value_used()
    {
        var path = Write("{ \"attribution.appToken\": \"aaaaaaaaaaaa\", \"attribution.appToken\": \"bbbbbbbbbbbb\" }");

        var values = AppConfig.Load(path, _ => null);

        Assert.Equal("bbbbbbbbbbbb", values["attribution.appToken"]);
        var warning = Assert.Single(log.At(LogLevel.Warning));
        Assert.Contains(path, warning);
        Assert.Contains("'attribution.appToken' is given twice", warning);
        // The warning names the file and the key but must not print the value.
        Assert.DoesNotContain("bbbbbbbbbbbb", warning);
    }

    /// <summary>
    /// Plain text, valid JSON whose root is not an object, and an object cut before its closing
    /// brace. The last has a readable pair before the cut, and even that must not be returned.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"attribution.appToken\": \"abc\", \"x\": 1")]
    public void A_damaged_file_is_reported_with_its_path_and_gives_no_values(string text)
    {
        var path = Write(text);
        Assert.Empty(AppConfig.Load(path, _ => null));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(path));
    }

    [Fact]
    public void A_missing_file_is_quietly_empty_and_an_override_still_applies()
    {
        var values = AppConfig.Load(Path.Combine(dir.Path, "none.json"), _ => null);
        Assert.Empty(values);
        // Override changes the dictionary it is given, so it can add a key that no file supplied.
        AppConfig.Override(values, "attribution.appToken", k => k == "SKYHOOK_ATTRIBUTION_APPTOKEN" ? "abc" : null);
        Assert.Equal("abc", values["attribution.appToken"]);
        Assert.Empty(log.Entries);
    }
}
