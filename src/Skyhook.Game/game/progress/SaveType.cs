namespace DataSaveSystem;

/// <summary>Which file form the controller reads and writes.</summary>
public enum SaveType
{
    JSON = 0,
    Binary = 1,
}
