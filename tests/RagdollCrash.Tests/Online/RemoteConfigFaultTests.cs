using RagdollCrash.Game.Online;
using RagdollCrash.Game.Shell;
using RagdollCrash.Tests.Run;
using RagdollCrash.Tests.Web;

namespace RagdollCrash.Tests.Online;

/// <summary>A remote configuration file broken at any member: what came before the fault applies, the rest
/// does not, and one line says what was wrong.</summary>
[Isolation.StartsEarly(4)]
public sealed class RemoteConfigFaultTests
{
    public static readonly TheoryData<string, bool, bool, bool, string?> Broken = new()
    {
        // body, mode applied, panel shown, more-games link set, the line that says what was wrong
        { RemoteConfigTests.Config(), true, true, true, null },
        { RemoteConfigTests.Config().Replace("\"fake\": \"0\",", ""), false, false, false, "remote configuration: fake: missing" },
        { RemoteConfigTests.Config().Replace("\"idadmod\"", "\"ads\""), true, false, false, "remote configuration: idadmod: missing" },
        { RemoteConfigTests.Config().Replace("\"banerfull\": \"bf\"", "\"banerfull\": 7"), true, false, false, "remote configuration: idadmod.banerfull: must be a text" },
        { RemoteConfigTests.Config().Replace("\"version\": {", "\"release\": {"), true, false, false, "remote configuration: version: missing" },
        { RemoteConfigTests.Config().Replace("\"name\": \"1.0.1\"", "\"name\": 101"), true, false, false, "remote configuration: version.name: must be a text" },
        { RemoteConfigTests.Config(name: "1.0.x"), true, false, false, "remote configuration: version.name: '1.0.x' is not a version number" },
        { RemoteConfigTests.Config().Replace("\"title\"", "\"heading\""), true, false, false, "remote configuration: version.title: missing" },
        { RemoteConfigTests.Config().Replace("\"content\"", "\"body\""), true, false, false, "remote configuration: version.content: missing" },
        { RemoteConfigTests.Config().Replace($"\"link\": \"{RemoteConfigTests.Link}\"", "\"url\": \"x\""), true, true, false, "remote configuration: version.link: missing or not a text" },
        { RemoteConfigTests.Config().Replace($"\"link\": \"{RemoteConfigTests.Link}\"", "\"link\": 5"), true, true, false, "remote configuration: version.link: missing or not a text" },
        { "[1, 2]", false, false, false, "remote configuration: (top level): must be an object" },
        { "\"fake\"", false, false, false, "remote configuration: (top level): must be an object" },
        { "not json at all", false, false, false, "remote configuration: not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Processing_stops_at_the_first_bad_member_and_keeps_what_came_before(string body, bool mode, bool panel, bool link, string? why)
    {
        using var server = new TinyHttpServer(body);
        using var game = new OnlineGame(server.Url.TrimEnd('/'), Saved.Folder());
        using var log = new LogTap();
        // The probe and the file asked for, and the file dealt with (however long its answer took to come).
        Assert.True(game.Until(() => server.Requests >= 2 && CheckMaps_Main.instance!.Finished));
        game.Run(1.5);

        Assert.Equal(mode, game.Host.Prefs.HasKey(PrefKeys.Fake));
        Assert.Equal(panel, game.Host.IsShown("PanelUpdate"));
        Assert.Equal(link ? RemoteConfigTests.Link : global::RagdollCrash.Game.Online.FBManager.linkGame, StartManager.Instance!.linkmoreGame);
        // The file came, so the stored mode was never consulted in its place.
        Assert.False(game.Host.Prefs.HasKey(PrefKeys.Pass));
        Assert.DoesNotContain("k có mạng", log.Lines);
        var said = log.Lines.Where(l => l.StartsWith("remote configuration: ", StringComparison.Ordinal)).ToList();
        if (why is null) Assert.Empty(said);
        else Assert.Contains(said, l => l.StartsWith(why, StringComparison.Ordinal));
    }
}
