namespace DataSaveSystem;

/// <summary>
/// Keeps the record as a binary record stream ("UserData.gamedata") in the published .NET
/// remoting format, read back by a decoder that never creates the types a file names.
/// </summary>
public sealed class BinarySaver<T> : FileSaver<T> where T : class, IData, new()
{
    public const string FileName = "UserData.gamedata";

    public BinarySaver() : this(SaveFolder.Of(Skyhook.Engine.Core.Runtime.Current)) { }

    internal BinarySaver(string folder) : base(folder, FileName) { }

    private protected override byte[] Encode(T record) => RecordStreamWriter.Write(record);

    private protected override T Decode(byte[] bytes, string path) => RecordStreamReader.Read<T>(bytes, path);
}
