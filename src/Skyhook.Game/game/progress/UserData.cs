using DataSaveSystem;

/// <summary>The user's record: the level reached. Its class name is what binary save files are matched by.</summary>
[Serializable]
public class UserData : IData
{
    public int Level;

    public void Init() => Level = 0;
}
