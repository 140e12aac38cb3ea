namespace Skyhook.SaveCompat.Tests;

[Serializable]
public enum Mood : short { Calm = 1, Angry = -3 }

[Serializable]
public enum Size : byte { Small, Large }

[Serializable]
public class Inner
{
    public int A;
    public string? S;
    public Inner? Next;
}

/// <summary>Two classes under the record, with private, protected and public fields of their own.</summary>
[Serializable]
public class Creature
{
    private int health;
    protected float Rate = 0.5f;
    public int Level;

    public Creature() { }

    public Creature(int health) => this.health = health;

    public int Health => health;
}

[Serializable]
public class Keeper : Creature
{
    private string? motto = "keep";

    public Keeper() { }

    public Keeper(int health) : base(health) { }

    public string? Motto => motto;
}

/// <summary>A record with every kind of member the binary form holds beside numbers and strings.</summary>
[Serializable]
public sealed class Inventory : Keeper, DataSaveSystem.IData
{
    public Mood Mood;
    public Mood Second;
    public DayOfWeek Day;
    public Size Size;
    public int[]? Slots;
    public byte[]? Raw;
    public double[]? Ratios;
    public bool[]? Flags;
    public char[]? Letters;
    public string?[]? Names;
    public List<int>? Scores;
    public List<long>? Longs;
    public List<string?>? Tags;
    public Inner? First;
    public Inner? Again;
    public int[]? SameSlots;
    public string? Label;

    public Inventory() { }

    public Inventory(int health) : base(health) { }

    public void Init() { }
}
