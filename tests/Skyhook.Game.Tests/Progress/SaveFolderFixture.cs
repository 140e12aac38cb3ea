/*
 * Gives save tests a temporary folder, the paths expected in it and controllers bound to it;
 * disposing the fixture disposes the folder.
 */
using DataSaveSystem;

namespace Skyhook.Game.Tests.Progress;

/// <summary>A fresh data folder with the two save files' paths.</summary>
public abstract class SaveFolderFixture : IDisposable
{
    protected readonly TempFolder folder = new();

    protected string BinaryPath => Path.Combine(folder.Path, "UserData.gamedata");
    protected string JsonPath => Path.Combine(folder.Path, "UserData.json");

    /// <summary>
    /// Anything but JSON maps to the binary path.
    /// </summary>
    protected string PathOf(SaveType type) => type == SaveType.JSON ? JsonPath : BinaryPath;

    protected DataController<T> Controller<T>(SaveType type) where T : class, IData, new()
    {
        var controller = DataController<T>.ForFolder(folder.Path);
        // Set before the first Load or Save, since it picks the file.
        controller.saveType = type;
        return controller;
    }

    public virtual void Dispose() => folder.Dispose();
}
