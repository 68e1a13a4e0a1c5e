using RagdollCrash.Game.Run;
using RagdollCrash.Game.Shell;
using RagdollCrash.Tests.Run;
using RagdollCrash.Tests.Web;

namespace RagdollCrash.Tests.Online;

/// <summary>A server that keeps the remote configuration waiting or refuses it: the frames go on and the
/// stored mode applies.</summary>
[Isolation.StartsEarly(5)]
public sealed class RemoteConfigWaitTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_slow_or_refusing_server_holds_no_frame_and_the_stored_mode_applies(bool slow)
    {
        using var server = slow ? new TinyHttpServer("{}", delay: TimeSpan.FromSeconds(10)) : null;
        string url = server?.Url.TrimEnd('/') ?? OnlineGame.RefusedAddress();
        using var game = new OnlineGame(url, Saved.Folder());
        using var log = new LogTap();
        long sent = game.Host.Clock.frameCount;

        Assert.True(game.Until(() => game.Host.Prefs.HasKey(PrefKeys.Pass), realSeconds: 9));
        long waited = game.Host.Clock.frameCount - sent;
        game.Run(2);

        Assert.Contains("k có mạng", log.Lines);
        Assert.False(BadLogic.fake);
        Assert.False(game.Host.IsShown("PanelUpdate"));
        // Frames went on while the slow server kept its answer for seconds before it was given up on; a
        // fetch that held the frame would have had its answer by the end of the frame that asked.
        if (slow) Assert.True(waited >= 20, $"only {waited} frames ran while the server was slow to answer");
        else Assert.True(waited >= 1);
    }
}
