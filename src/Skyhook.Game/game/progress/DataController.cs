using Skyhook.Engine.Core;

namespace DataSaveSystem;

/// <summary>
/// The one place gameplay code loads and saves a record of type <typeparamref name="T"/>,
/// in the form <see cref="saveType"/> names. Nothing loads or saves on its own.
/// </summary>
public sealed class DataController<T> where T : class, IData, new()
{
    public SaveType saveType;

    /// <summary>The record in memory: empty until the first load, or until the caller sets it.</summary>
    public T? Data;

    private readonly BinarySaver<T> binarySave;
    private readonly JsonSaver<T> jsonSave;

    private DataController(string folder)
    {
        saveType = SaveType.Binary;
        binarySave = new BinarySaver<T>(folder);
        jsonSave = new JsonSaver<T>(folder);
    }

    /// <summary>
    /// The controller of <typeparamref name="T"/>, made on first use and kept while the runtime
    /// lives. It belongs to the runtime, whose data folder holds its files, so two runtimes (a
    /// game and a test beside it) never share one.
    /// </summary>
    public static DataController<T> Instance =>
        Runtime.Current.Services.GetOrAdd(static runtime => new DataController<T>(SaveFolder.Of(runtime)));

    /// <summary>A controller on a folder of the caller's choosing, outside the one per runtime.</summary>
    internal static DataController<T> ForFolder(string folder) => new(folder);

    /// <summary>The saver of the form <see cref="saveType"/> names; none for a form it does not name.</summary>
    private FileSaver<T>? Saver => saveType switch
    {
        SaveType.JSON => jsonSave,
        SaveType.Binary => binarySave,
        _ => null,
    };

    public void Load()
    {
        if (Saver is not { } saver) return;
        saver.Load();
        Data = saver.Data;
    }

    public void Save()
    {
        if (Saver is not { } saver) return;
        saver.Data = Data;
        saver.Save();
    }
}
