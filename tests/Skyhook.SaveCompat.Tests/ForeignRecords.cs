// These stand for another program's records, so their namespace is that program's, not this folder's.
#pragma warning disable IDE0130
namespace Foreign;
#pragma warning restore IDE0130

/// <summary>The user record as another program declares it: same class name and member, another namespace and library.</summary>
[Serializable]
public class UserData
{
    public int Level;
}

/// <summary>A record with every kind of field the binary form keeps, in the same order as the test's own.</summary>
[Serializable]
public class Profile
{
    public string? Name;
    public string? Nick;
    public string? Note;
    public long Coins;
    public float Volume;
    public bool Sound;
    public char Grade;
    public double Ratio;
    public byte Lives;
    public ushort Stars;
}
