using Skyhook.Engine.Core;

/// <summary>A coin count kept in memory only; creates itself on first use when the scene has none.</summary>
public class CoinManager : Component
{
    private static CoinManager? instance;

    /// <summary>Called with (previous count, new count) after every change, in the order added; kept by the current runtime.</summary>
    public static Action<int, int>? OnCoinChange
    {
        get => Listeners.Changed;
        set => Listeners.Changed = value;
    }

    private sealed class CoinListeners { public Action<int, int>? Changed; }

    private static CoinListeners Listeners => Runtime.Current.Services.GetOrAdd(static _ => new CoinListeners());

    public int Coin { get; private set; }

    public static CoinManager Instance
    {
        get
        {
            var stored = instance;
            if (stored.IsAlive() && ReferenceEquals(stored.SceneObject.Scene, Runtime.Current.Scene)) return stored;
            stored = SceneObject.FindObjectOfType<CoinManager>();
            if (stored is null) stored = SceneObject.Create("CoinManager").AddComponent<CoinManager>();
            instance = stored;
            return stored;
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
