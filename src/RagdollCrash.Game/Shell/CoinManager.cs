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

    /// <summary>Adds coins, capped at the largest balance instead of wrapping round, and saves.</summary>
    public static void Add(int amount)
    {
        long next = (long)coin + amount;
        coin = (int)Math.Clamp(next, 0L, int.MaxValue);
        UpCoin();
    }
}
