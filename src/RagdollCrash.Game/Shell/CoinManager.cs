using RagdollCrash.Engine;
using RagdollCrash.Engine.Scene;

namespace RagdollCrash.Game.Shell;

/// <summary>The single coin balance of the game and its three operations.</summary>
public sealed class CoinManager : Component
{
    sealed class Balance
    {
        public int coin;
    }

    /// <summary>The balance in memory (one per host); every change is followed at once by <see cref="UpCoin"/>.</summary>
    public static int coin { get => HostState<Balance>.Current.coin; set => HostState<Balance>.Current.coin = value; }

    public static void GetCoin() => coin = PlayerPrefs.GetInt(PrefKeys.Coin);

    public static void UpCoin()
    {
        PlayerPrefs.SetInt(PrefKeys.Coin, coin);
        PlayerPrefs.Save();
    }

    public static bool CheckBuy(int price) => price <= coin;

    /// <summary>Takes <paramref name="price"/> from a balance that covers it and saves, together with
    /// whatever else was set since the last save (so an unlock set just before lands with its payment).
    /// False, and nothing taken, when the balance is short or the price is negative.</summary>
    public static bool Spend(int price)
    {
        if (price < 0 || !CheckBuy(price)) return false;
        coin -= price;
        UpCoin();
        return true;
    }

    /// <summary>Adds coins, capped at the largest balance instead of wrapping round, and saves.</summary>
    public static void Add(int amount)
    {
        long next = (long)coin + amount;
        coin = (int)Math.Clamp(next, 0L, int.MaxValue);
        UpCoin();
    }
}
