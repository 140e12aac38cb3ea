using Skyhook.Engine;

/// <summary>The level list: records in order of play. An asset, shared by everything that refers to it.</summary>
public class DataObject : Asset
{
    public List<Level> levels = new();
}
