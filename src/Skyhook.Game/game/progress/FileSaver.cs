namespace DataSaveSystem;

/// <summary>
/// What both savers share: one file in the data folder, replaced as a whole on every save
/// (through the engine's atomic writer, which also creates the folder when it is missing),
/// and a load that leaves <see cref="Data"/> alone unless the whole file read cleanly.
/// </summary>
public abstract class FileSaver<T> where T : class, IData, new()
{
    /// <summary>Far beyond any record the game keeps; a bigger file is damage, and is not read into memory.</summary>
    public const long MaxFileBytes = 1 << 20;

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "The name the game's design gives it")]
    private readonly string PATH;

    /// <summary>The record last loaded, or the one to save next.</summary>
    public T? Data;

    protected FileSaver(string folder, string fileName)
    {
        PATH = System.IO.Path.Combine(folder, fileName);
    }

    public string Path => PATH;

    /// <summary>
    /// Reads the file into a new record. With no file yet, a fresh record is written first and
    /// read back, so even the first load hands back a record that has been through the file.
    /// </summary>
    /// <exception cref="InvalidDataException">The file is not a readable record; <see cref="Data"/> is unchanged.</exception>
    /// <exception cref="InvalidCastException">The file holds a record of another type; <see cref="Data"/> is unchanged.</exception>
    public void Load()
    {
        if (!File.Exists(PATH))
        {
            var fresh = new T();
            fresh.Init();
            Write(fresh);
        }
        byte[] bytes;
        try
        {
            bytes = Skyhook.Engine.Services.Files.BoundedFile.ReadAllBytes(PATH, MaxFileBytes);
        }
        catch (Skyhook.Engine.Services.Files.FileRefusedException e)
        {
            throw new InvalidDataException($"Save file '{PATH}' is damaged: {e.Message}.", e);
        }
        Data = Decode(bytes, PATH);
    }

    /// <summary>Writes <see cref="Data"/> so that the file holds either the old record or the new one, never a mix.</summary>
    /// <exception cref="InvalidOperationException">There is no record to save; the file is left as it was.</exception>
    public void Save()
    {
        if (Data is null)
            throw new InvalidOperationException($"Nothing to save to '{PATH}': no record has been loaded or set.");
        Write(Data);
    }

    public void Delete()
    {
        if (File.Exists(PATH)) File.Delete(PATH);
    }

    private void Write(T record)
    {
        // Encoding first: a record that cannot be written must not cost the file on disk.
        byte[] bytes = Encode(record);
        Skyhook.Engine.Services.AtomicFile.RemoveLeftovers(PATH);
        Skyhook.Engine.Services.AtomicFile.Write(PATH, bytes);
    }

    private protected abstract byte[] Encode(T record);

    private protected abstract T Decode(byte[] bytes, string path);
}
