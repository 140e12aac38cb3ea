using System.Text;

namespace Skyhook.Game.Tests.Progress;

/// <summary>
/// Assembles binary record streams by hand, record by record, so tests can show the reader
/// exactly the damage they mean: a wrong member type, a second record, a missing end.
/// </summary>
internal sealed class RecordBytes
{
    private readonly MemoryStream bytes = new();
    private readonly BinaryWriter writer;

    public RecordBytes() => writer = new BinaryWriter(bytes, new UTF8Encoding(false));

    public RecordBytes Header(int rootId = 1)
    {
        writer.Write((byte)0); writer.Write(rootId); writer.Write(-1); writer.Write(1); writer.Write(0);
        return this;
    }

    public RecordBytes Library(int id, string name)
    {
        writer.Write((byte)12); writer.Write(id); writer.Write(name);
        return this;
    }

    /// <summary>A class whose members are all primitives of the given type codes (8 = Int32, 18 = String...).</summary>
    public RecordBytes Class(int id, string name, int libraryId, params (string Name, byte Code)[] members)
    {
        writer.Write((byte)5); writer.Write(id); writer.Write(name); writer.Write(members.Length);
        foreach (var m in members) writer.Write(m.Name);
        foreach (var m in members) writer.Write((byte)0);
        foreach (var m in members) writer.Write(m.Code);
        writer.Write(libraryId);
        return this;
    }

    /// <summary>A class of one member of the format's string type.</summary>
    public RecordBytes StringClass(int id, string name, int libraryId, string member)
    {
        writer.Write((byte)5); writer.Write(id); writer.Write(name); writer.Write(1);
        writer.Write(member); writer.Write((byte)1); writer.Write(libraryId);
        return this;
    }

    public RecordBytes String(int id, string value)
    {
        writer.Write((byte)6); writer.Write(id); writer.Write(value);
        return this;
    }

    public RecordBytes Int(int value) { writer.Write(value); return this; }

    public RecordBytes Long(long value) { writer.Write(value); return this; }

    public RecordBytes End() { writer.Write((byte)11); return this; }

    public byte[] ToArray() { writer.Flush(); return bytes.ToArray(); }

    /// <summary>A sound stream of a UserData record from any library.</summary>
    public static byte[] UserData(int level, string library = "Skyhook.Game") =>
        new RecordBytes().Header().Library(2, library).Class(1, "UserData", 2, ("Level", 8)).Int(level).End().ToArray();
}
