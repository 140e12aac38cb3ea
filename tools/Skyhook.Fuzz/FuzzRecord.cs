using DataSaveSystem;

namespace Skyhook.Fuzz;

/// <summary>A record with a field of every kind the savers write, so a save file can exercise each reader path.</summary>
[Serializable]
public sealed class FuzzRecord : IData
{
    public int level;
    public long coins;
    public bool sound;
    public char initial;
    public string? name;
    public float volume;
    public double playTime;
    public byte stars;

    public void Init()
    {
        level = 0;
        name = "";
    }
}
