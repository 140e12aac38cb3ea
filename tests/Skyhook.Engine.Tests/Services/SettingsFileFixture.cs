namespace Skyhook.Engine.Tests.Services;

/// <summary>A fresh folder for one test's settings file, and the log lines the store writes about it.</summary>
public abstract class SettingsFileFixture : IDisposable
{
    protected readonly TempFolder folder = new();
    protected readonly LogCapture log = new();
    protected string SettingsPath => folder.File("settings.json");

    public void Dispose()
    {
        log.Dispose();
        folder.Dispose();
    }
}
