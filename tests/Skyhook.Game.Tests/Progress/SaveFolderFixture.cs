using DataSaveSystem;

namespace Skyhook.Game.Tests.Progress;

/// <summary>A fresh data folder with the two save files' paths.</summary>
public abstract class SaveFolderFixture : IDisposable
{
    protected readonly string folder = Directory.CreateTempSubdirectory("skyhook-save").FullName;

    protected string BinaryPath => Path.Combine(folder, "UserData.gamedata");
    protected string JsonPath => Path.Combine(folder, "UserData.json");

    protected string PathOf(SaveType type) => type == SaveType.JSON ? JsonPath : BinaryPath;

    protected DataController<T> Controller<T>(SaveType type) where T : class, IData, new()
    {
        var controller = DataController<T>.ForFolder(folder);
        controller.saveType = type;
        return controller;
    }

    public virtual void Dispose() => Directory.Delete(folder, true);
}
