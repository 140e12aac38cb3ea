namespace DataSaveSystem;

/// <summary>
/// A record the save system can keep. Implementers also need a constructor without arguments
/// and fields the savers can write one by one (numbers, booleans, characters and strings).
/// </summary>
public interface IData
{
    /// <summary>Gives a freshly created record its starting values (used when no file exists yet).</summary>
    void Init();
}
