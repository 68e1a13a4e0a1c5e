/*
 * Follows a served configuration file into the stored progress, the reduced mode and the update
 * panel. Each test serves a body, opens the start screen on it and runs frames until the file has
 * been dealt with, then reads the preferences and the screen. Tests that need a later launch open
 * several games in turn on the same data folder, disposing of each before the next, so what
 * carries over is what was saved there.
 */
using RagdollCrash.Engine.Time;
using RagdollCrash.Game.Online;
using RagdollCrash.Game.Run;
using RagdollCrash.Game.Shell;
using RagdollCrash.Tests.Run;
using RagdollCrash.Tests.Web;

namespace RagdollCrash.Tests.Online;

/// <summary>The remote configuration file at the start screen: modes, the update panel, the more-games
/// link, and a file that is broken at any member.</summary>
public sealed class RemoteConfigTests
{
    internal const string Link = "https://ragdollcrash.example/more";

    /// <summary>
    /// The fake argument goes in as raw JSON, so the caller brings the quotes: "\"0\"" gives a
    /// text, 0 a number. The name is quoted here. RemoteConfigFaultTests replaces pieces of this
    /// text by exact match, so its spacing matters there too.
    /// </summary>
    internal static string Config(string fake = "\"0\"", string name = "1.0.1") => $$"""
        { "fake": {{fake}}, "idadmod": { "baner": "b", "banerfull": "bf" },
          "version": { "name": "{{name}}", "title": "NEW VERSION", "content": "Twelve maps and a bulldozer.", "link": "{{Link}}" } }
        """;

    /// <summary>
    /// Wrapped in a config member, as the real server's server.json; version 1.0.0 is not above the
    /// installed one, so no panel is offered.
    /// </summary>
    static string Served(string fake, string name = "1.0.0") => $$"""{ "config": {{Config(fake, name)}} }""";

    /// <summary>Opens the start screen against the server and waits until the file has been read.</summary>
    static OnlineGame Start(string server, string dir, DateTime? today = null)
    {
        var game = new OnlineGame(server, dir, today);
        Assert.True(game.Until(() => CheckMaps_Main.instance!.Finished), "the configuration was never dealt with");
        return game;
    }

    [Fact]
    public async Task The_file_switches_the_mode_until_an_offline_start_passes_the_date_rule_for_good()
    {
        string dir = Saved.Folder();
        // A day on which the date rule does not hold; a game started without a date gets December
        // 2026, when it does.
        var june2017 = new DateTime(2017, 6, 3, 12, 0, 0);
        try
        {
            await using (var server = await BackendServer.StartAsync(Served("1")))
            {
                using (var game = Start(server.Url, dir, june2017))
                {
                    Assert.True(BadLogic.fake);
                    // The stored value is the reverse of the flag: 0 is the reduced mode, 1 the
                    // full game.
                    Assert.Equal(0, game.Host.Prefs.GetInt(PrefKeys.Fake));
                    Assert.False(game.Host.Prefs.HasKey(PrefKeys.Pass));
                    // The mode is stored with the next save of the progress, whatever makes it.
                    game.Host.Prefs.Save();
                }
                // Offline on a day the date rule does not hold: the stored mode, reduced.
                using (var game = Start("", dir, june2017))
                {
                    Assert.True(BadLogic.fake);
                    Assert.Equal(0, game.Host.Prefs.GetInt(PrefKeys.Pass));
                }
                // Offline on a later day: the reduced mode ends for good...
                using (var game = Start("", dir))
                {
                    Assert.False(BadLogic.fake);
                    Assert.Equal(1, game.Host.Prefs.GetInt(PrefKeys.Pass));
                }
                // ...and no file brings it back.
                using (var game = Start(server.Url, dir, june2017))
                {
                    // Same server, file and day as the first game, which came out reduced; only
                    // the stored pass of 1 makes the difference.
                    game.Run(0.5);
                    Assert.False(BadLogic.fake);
                }
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// The value is compared by its text, so the number 0 counts like "0", while false reads as
    /// another text and reduces the game.
    /// </summary>
    [Theory]
    [InlineData("\"0\"", false)]
    [InlineData("0", false)]
    [InlineData("1", true)]
    [InlineData("\"off\"", true)]
    [InlineData("false", true)]
    public void Only_the_text_form_0_keeps_the_full_game(string fake, bool reduced)
    {
        // The members missing after fake stop the processing, but the mode has been applied by
        // then.
        using var server = new TinyHttpServer($$"""{ "fake": {{fake}} }""");
        using var game = Start(server.Url.TrimEnd('/'), Saved.Folder());
        game.Run(0.2);
        Assert.Equal(reduced, BadLogic.fake);
        Assert.Equal(reduced ? 0 : 1, game.Host.Prefs.GetInt(PrefKeys.Fake));
    }

    /// <summary>
    /// Versions compare as numbers without dots against the larger hurdle: installed 1.0.0 is 100,
    /// so 1.0.1 (101) is offered, but not once 101 has been skipped; 1.0.2 (102) is again.
    /// </summary>
    [Theory]
    [InlineData("1.0.0", null, false)]
    [InlineData("1.0.1", null, true)]
    [InlineData("1.1", null, false)]          // 11: the dots go, so 1.1 reads below 1.0.0
    [InlineData("1.0.1", 101, false)]
    [InlineData("1.0.2", 101, true)]
    public void The_update_panel_is_offered_only_above_the_installed_version_and_the_skipped_one(string name, int? skipped, bool offered)
    {
        string dir = skipped is int s ? Saved.Folder((PrefKeys.SkipVs, s)) : Saved.Folder();
        using var server = new TinyHttpServer(Config(name: name));
        using var game = new OnlineGame(server.Url.TrimEnd('/'), dir);
        // The mode key appears when the file is applied, so the delay is measured from there: 48
        // frames show no panel yet, 30 more take it past one second.
        Assert.True(game.Until(() => game.Host.Prefs.HasKey(PrefKeys.Fake)));
        // A second of real time after the file.
        game.Run(0.8);
        Assert.False(game.Host.IsShown("PanelUpdate"));
        game.Run(0.5);
        Assert.Equal(offered, game.Host.IsShown("PanelUpdate"));
        Assert.Equal(skipped ?? 100, game.Host.Prefs.GetInt(PrefKeys.SkipVs));
    }

    [Fact]
    public void Skip_version_later_and_update_do_what_they_say()
    {
        string dir = Saved.Folder();
        using (var server = new TinyHttpServer(Config(name: "1.0.6")))
        {
            using (var game = Start(server.Url.TrimEnd('/'), dir))
            {
                Assert.True(game.Until(() => game.Host.IsShown("PanelUpdate")));
                Assert.Equal("NEW VERSION", game.Host.CurrentScene!.Find("txtUpdateTitle")!.GetComponent<RagdollCrash.Engine.Ui.UiText>()!.text);
                game.Host.Click("btnUpdate");
                Assert.False(game.Host.IsShown("PanelUpdate"));
                Assert.Equal([FBManager.linkGame], game.Shell.Opened);
            }
            // Pressing update stored no skip, so the same version is offered again at the next
            // launch.
            using (var game = Start(server.Url.TrimEnd('/'), dir))
            {
                Assert.True(game.Until(() => game.Host.IsShown("PanelUpdate")));
                game.Host.Click("btnSkipVs");
                Assert.False(game.Host.IsShown("PanelUpdate"));
                Assert.Equal(106, game.Host.Prefs.GetInt(PrefKeys.SkipVs));
            }
            using (var game = Start(server.Url.TrimEnd('/'), dir))
            {
                // Long enough for the panel to have come up, had 106 not been skipped.
                game.Run(1.5);
                Assert.False(game.Host.IsShown("PanelUpdate"));
            }
        }
        Assert.Equal(106, Saved.Read(dir, p => p.GetInt(PrefKeys.SkipVs)));
        using (var server = new TinyHttpServer(Config(name: "1.0.7")))
        using (var game = Start(server.Url.TrimEnd('/'), dir))
        {
            Assert.True(game.Until(() => game.Host.IsShown("PanelUpdate")));
            game.Host.Click("btnLater");
            Assert.False(game.Host.IsShown("PanelUpdate"));
            Assert.Empty(game.Shell.Opened);
        }
    }

    /// <summary>
    /// An unreadable text gives null, not zero: empty, signed, spaced or lettered. The last row has
    /// digits only, but 99999999999 is beyond the int limit of 2147483647.
    /// </summary>
    [Theory]
    [InlineData("1.0.5", 105)]
    [InlineData("1.1", 11)]
    [InlineData("2", 2)]
    [InlineData("1.0.x", null)]
    [InlineData("", null)]
    [InlineData("-1", null)]
    [InlineData("1 .0", null)]
    [InlineData("99.999.999.999", null)]
    public void A_version_number_is_the_text_without_its_dots(string text, int? number) =>
        Assert.Equal(number, VersionNumber.Of(text));
}
