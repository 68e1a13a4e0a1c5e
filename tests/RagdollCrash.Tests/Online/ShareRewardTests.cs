/*
 * Checks when sharing the game pays coins, and which links may leave the game at all. Each test
 * opens an offline game with 100 coins and a chosen FbShare value, then acts through FBManager,
 * FacebookManager or the share button. Payment shows as a balance of 150, and the shell records
 * what was put on the clipboard or opened. FbShare is the stored armed state: arming sets it to 1
 * and a paid share sets it back to 0.
 */
using RagdollCrash.Game.Online;
using RagdollCrash.Game.Shell;
using RagdollCrash.Tests.Run;

namespace RagdollCrash.Tests.Online;

/// <summary>The share reward: 50 coins for a completed share, once each time it is armed.</summary>
public sealed class ShareRewardTests
{
    static OnlineGame Start(int? fbShare)
    {
        var values = new List<(string, object)> { (PrefKeys.Coin, 100) };
        // With null the key is left out altogether, so a player who has never had it is tested
        // apart from a stored 0.
        if (fbShare is int v) values.Add((PrefKeys.FbShare, v));
        var game = new OnlineGame(null, Saved.Folder([.. values]));
        game.Run(0.05);
        return game;
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void Only_an_armed_reward_pays_and_only_once(int? fbShare, bool armed)
    {
        using var game = Start(fbShare);
        Assert.Equal(armed, game.Host.IsShown("btnShare"));

        FBManager.Instance!.ShareLink();
        FBManager.Instance.ShareLink();

        // The first share pays and disarms, so the second finds nothing to pay: 100 + 50 = 150,
        // not 200. A value of 2 is not armed and stays 2.
        Assert.Equal(armed ? 150 : 100, game.Host.Prefs.GetInt(PrefKeys.Coin));
        Assert.Equal(armed ? 0 : fbShare ?? 0, game.Host.Prefs.GetInt(PrefKeys.FbShare));
        Assert.False(game.Host.IsShown("btnShare"));
        // Shared as a desktop shares: the link on the clipboard and open in the browser.
        Assert.Equal(FBManager.linkGame, game.Shell.Clipboard);
        // Both shares open the link; being unarmed stops the payment, not the sharing.
        Assert.Equal([FBManager.linkGame, FBManager.linkGame], game.Shell.Opened);
    }

    [Fact]
    public void Arming_twice_keeps_one_reward_and_disarming_writes_nothing()
    {
        using var game = Start(0);
        var share = FacebookManager.Instance!;
        share.resetInvite_Share(true);
        share.resetInvite_Share(true);
        Assert.Equal(1, game.Host.Prefs.GetInt(PrefKeys.FbShare));
        Assert.True(game.Host.IsShown("btnShare"));

        game.Host.Click("btnShare");
        // The reward is already spent, so this second click must leave the balance at 150.
        game.Host.Click("btnShare");
        Assert.Equal(150, game.Host.Prefs.GetInt(PrefKeys.Coin));

        share.resetInvite_Share(true);
        share.resetInvite_Share(false);
        Assert.False(FacebookManager.share);
        // Disarming clears only the flag in memory; the stored 1 from the line before remains.
        Assert.Equal(1, game.Host.Prefs.GetInt(PrefKeys.FbShare));
    }

    /// <summary>
    /// A cancelled share does not pay even though it carries a raw result, and an error does not
    /// either. An empty raw result without an error neither logs nor pays.
    /// </summary>
    public static readonly TheoryData<bool, string, string, string?> Results = new()
    {
        // cancelled, error, raw result, the line logged (null: none)
        { true, "", "done", "User cancelled inviting" },
        { false, "no network", "done", "Inviting error" },
        { false, "", "", null },
        { false, "", "done", "Inviting succesfuly" },
    };

    [Theory]
    [MemberData(nameof(Results))]
    public void Only_a_completed_share_with_a_result_pays(bool cancelled, string error, string raw, string? line)
    {
        // The reward is armed in every row, so only the result decides whether it pays.
        using var game = Start(1);
        using var log = new LogTap();
        FBManager.OnShareResult(new SocialResult(cancelled, error, raw));
        // The whole log is compared, so the tap is opened after the start, whose own lines would
        // otherwise count.
        Assert.Equal(line is null ? [] : [line], log.Lines);
        Assert.Equal(line == "Inviting succesfuly" ? 150 : 100, game.Host.Prefs.GetInt(PrefKeys.Coin));
    }

    [Fact]
    public void An_invite_is_sent_the_same_way_and_never_pays()
    {
        using var game = Start(1);
        FBManager.Instance!.Invite();
        Assert.Equal("https://ragdollcrash.example/invite", game.Shell.Clipboard);
        Assert.Equal(["https://ragdollcrash.example/invite"], game.Shell.Opened);
        // The reward is armed here, so the unchanged 100 shows that an invite does not use it.
        Assert.Equal(100, game.Host.Prefs.GetInt(PrefKeys.Coin));
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ragdollcrash://coins")]
    [InlineData("store/page")]
    public void A_link_that_is_not_a_web_address_is_neither_opened_nor_shared(string link)
    {
        using var game = Start(1);
        using var log = new LogTap();
        FBManager.linkGame = link;

        FBManager.Instance!.ShareLink();
        CheckMaps_Main.instance!.OnClicUpDate();

        Assert.Empty(game.Shell.Opened);
        Assert.Null(game.Shell.Clipboard);
        Assert.Equal(100, game.Host.Prefs.GetInt(PrefKeys.Coin));
        Assert.Contains("Inviting error", log.Lines);
        // One refusal comes from the share and one from the update button, since both use the same
        // link.
        Assert.Equal(2, log.Lines.Count(l => l.Contains("not an absolute http or https address", StringComparison.Ordinal)));
    }
}
