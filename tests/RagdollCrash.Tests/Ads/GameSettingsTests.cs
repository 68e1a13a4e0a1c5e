/*
 * Feeds settings texts to GameSettings.Parse and checks the ads section, the error list and the
 * log that come out. One valid text serves as the base, and each broken case is made from it by
 * replacing a piece, apart from two written out whole. A log tap is opened before parsing in each
 * test, so that the lines written meanwhile can be counted.
 */
using RagdollCrash.Game.Services;
using RagdollCrash.Tests.Run;

namespace RagdollCrash.Tests.Ads;

/// <summary>The settings file: the shipped one, unknown sections, and broken texts.</summary>
[Collection(Isolation.ProcessWide.Name)]
public sealed class GameSettingsTests
{
    /// <summary>
    /// The remote section and the note are there to be ignored. The indentation counts: the broken
    /// cases search for pieces of this text with their line breaks and spaces.
    /// </summary>
    const string Valid = """
        {
          "remote": { "configUrl": "http://127.0.0.1:1/config", "timeouts": [1, 2] },
          "ads": {
            "note": "placeholders",
            "test": { "appId": "t-app", "rewardedVideoUnit": "t-unit" },
            "production": { "appId": "p-app", "rewardedVideoUnit": "p-unit" },
            "sponsorSeconds": 3,
            "reloadSeconds": 0.5
          }
        }
        """;

    [Fact]
    public void The_shipped_file_and_a_file_with_sections_of_others_read_without_a_fault()
    {
        using var log = new LogTap();
        var shipped = GameSettings.LoadEmbedded();
        var other = GameSettings.Parse(Valid);

        Assert.Empty(shipped.Errors);
        Assert.Equal((5, 1f), (shipped.Ads.SponsorSeconds, shipped.Ads.ReloadSeconds));
        Assert.NotEqual("", shipped.Ads.Production.AppId);
        Assert.NotEqual("", shipped.Ads.Production.RewardedVideoUnit);
        Assert.Empty(other.Errors);
        Assert.Equal(new GameSettings.AdsSection(new("t-app", "t-unit"), new("p-app", "p-unit"), 3, 0.5f), other.Ads);
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Pairs of a text and a part of the fault it must report. Replace returns the text unchanged
    /// when it finds nothing, so a change to the layout of the valid text would turn a case into a
    /// valid one, and it would fail for want of a log line.
    /// </summary>
    public static readonly TheoryData<string, string> Broken = new()
    {
        { "{ \"ads\": { \"test\": ", "not valid JSON" },
        { "[]", "the top level" },
        { Valid.Replace("\"ads\"", "\"adverts\""), "ads: missing" },
        { Valid.Replace("\"ads\": {", "\"ads\": [ {").Replace("0.5\n  }", "0.5\n  } ]"), "ads: must be an object" },
        { Valid.Replace("\"test\": {", "\"test-set\": {"), "ads.test: missing" },
        { Valid.Replace("\"appId\": \"p-app\"", "\"appId\": 42"), "ads.production.appId: must be a text" },
        { Valid.Replace("\"sponsorSeconds\": 3", "\"sponsorSeconds\": 0"), "ads.sponsorSeconds: must be a whole number" },
        { Valid.Replace("\"sponsorSeconds\": 3", "\"sponsorSeconds\": 2.5"), "ads.sponsorSeconds: must be a whole number" },
        { Valid.Replace("\"reloadSeconds\": 0.5", "\"reloadSeconds\": \"1\""), "ads.reloadSeconds: must be a number" },
        { Valid.Replace(",\n    \"reloadSeconds\": 0.5", ""), "ads.reloadSeconds: missing" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_text_falls_back_to_the_defaults_with_one_line_naming_the_file_and_field(string json, string fault)
    {
        using var log = new LogTap();

        var settings = GameSettings.Parse(json);

        // The section is compared as a whole, so the fields beside the bad one are held to the
        // defaults too.
        Assert.Equal(GameSettings.AdsSection.Defaults, settings.Ads);
        var line = Assert.Single(log.Lines);
        Assert.StartsWith(GameSettings.File + ": ", line);
        Assert.Contains(fault, line);
        // The error list holds the same message as the log, only without the closing remark about
        // defaults.
        Assert.Equal(line, Assert.Single(settings.Errors) + "; using the built-in defaults there");
    }
}
