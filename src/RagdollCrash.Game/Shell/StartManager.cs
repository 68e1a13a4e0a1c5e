using RagdollCrash.Engine.Scene;

namespace RagdollCrash.Game.Shell;

/// <summary>The start screen of the start scene: first-launch set-up, its panels, the timed reward.</summary>
[SceneSingleton]
public sealed class StartManager : Component
{
    public static StartManager? Instance => SceneRegistry.Get<StartManager>();

    /// <summary>The address the more-games button opens; the remote configuration may replace it.</summary>
    public string linkmoreGame = "";

    /// <summary>Coins the gift panel pays when its button is pressed.</summary>
    public int giftcoin;

    public void SetGiftCoin(int coins) => giftcoin = coins;

    /// <summary>Opens (true) or closes (false) the gift panel of a reward campaign.</summary>
    public void PanelGift(bool show)
    {
    }
}
