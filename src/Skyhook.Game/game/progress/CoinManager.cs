using Skyhook.Engine;

/// <summary>A coin count kept in memory only; creates itself on first use when the scene has none.</summary>
public class CoinManager : Component
{
    private static CoinManager instance;

    /// <summary>Called with (previous count, new count) after every change, in the order added.</summary>
    public static Action<int, int> OnCoinChange;

    public int Coin { get; private set; }

    public static CoinManager Instance
    {
        get
        {
            if (instance.IsAlive()) return instance;
            instance = SceneObject.FindObjectOfType<CoinManager>();
            if (instance is null) instance = SceneObject.Create("CoinManager").AddComponent<CoinManager>();
            return instance;
        }
    }

    public int IncreaseCoin(int amount)
    {
        var a = amount > 0 ? amount : 0;
        Coin += a;
        Notify(Coin - a, Coin);
        return Coin;
    }

    public int DecreaseCoin(int amount)
    {
        var a = amount > 0 ? amount : 0;
        Coin -= a;
        Notify(Coin + a, Coin);
        return Coin;
    }

    private static void Notify(int before, int after) => OnCoinChange?.Invoke(before, after);
}
