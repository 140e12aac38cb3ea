using Skyhook.Engine.Services;

namespace Skyhook.Fuzz;

/// <summary>
/// The app's build settings (content/config/app.json). The input is the file; the reader takes its
/// string values or, for anything else, warns and runs without them. Either way every value it
/// hands back is a string the file held, and the environment's override still applies.
/// </summary>
internal sealed class AppConfigTarget : IFuzzTarget
{
    private const string Key = "attribution.appToken";

    private readonly string folder = Path.Combine(Path.GetTempPath(), $"skyhook-fuzz-app-config-{Environment.ProcessId}");
    private readonly string file;

    public AppConfigTarget()
    {
        Directory.CreateDirectory(folder);
        file = Path.Combine(folder, "app.json");
        Log.ClearSinks();
    }

    public string Name => "app-config";

    public string Run(byte[] input)
    {
        File.WriteAllBytes(file, input);
        var values = AppConfig.Load(file, _ => null);
        var overridden = AppConfig.Load(file, name => name == "SKYHOOK_ATTRIBUTION_APPTOKEN" ? "fromenvironment" : null);
        AppConfig.Override(overridden, Key, name => name == "SKYHOOK_ATTRIBUTION_APPTOKEN" ? "fromenvironment" : null);
        if (overridden[Key] != "fromenvironment")
            throw new InvalidOperationException("the environment's override was not applied");
        if (values.Any(p => p.Value is null))
            throw new InvalidOperationException("a value came back null");
        return values.Count == 0 ? "accepted: no values" : $"accepted: {values.Count} values";
    }

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }
}
