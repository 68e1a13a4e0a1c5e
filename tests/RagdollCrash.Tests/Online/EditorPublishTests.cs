/*
 * Drives the editor's publish action through a headless game and a real backend process, and
 * checks both ends: the status line in the editor model and the list the server returns. Each test
 * opens the editor scene, steps the game before clicking, then runs frames until the outcome
 * appears, because the result of a send arrives on a later frame. The status message stays until
 * something replaces it, so a test that publishes twice must clear it or wait on the session's
 * Publishing flag instead. Server and game are created per test, so no levels or accounts carry
 * over.
 */
using System.Text.Json;
using RagdollCrash.Engine.Input;
using RagdollCrash.Game;
using RagdollCrash.Game.Editor;
using RagdollCrash.Game.Level;
using RagdollCrash.Game.Online;

namespace RagdollCrash.Tests.Online;

/// <summary>PUBLISH in the editor, against the real server: the level goes out in the background and
/// its outcome comes back to the status line.</summary>
public sealed class EditorPublishTests
{
    static EditorModel Model(OnlineGame game) => EditorSession.Of(game.Host).Model;

    /// <summary>
    /// One "hash name author" string per level, in the order of the server's reply. ToArray has to
    /// run before the method returns: the strings are read lazily from the JSON document, which is
    /// disposed on return.
    /// </summary>
    static string[] Listed(BackendServer server)
    {
        using var list = JsonDocument.Parse(server.Client.GetStringAsync("/levels").GetAwaiter().GetResult());
        return list.RootElement.GetProperty("levels").EnumerateArray().Select(l => $"{l.GetProperty("hash").GetString()} {l.GetProperty("name").GetString()} {l.GetProperty("author").GetString()}").ToArray();
    }

    [Fact]
    public async Task A_level_built_in_the_editor_is_published_and_listed_and_the_key_publishes_it_again_as_the_same_level()
    {
        await using var server = await BackendServer.StartAsync();
        using var game = new OnlineGame(server.Url, scene: GameScenes.Editor);
        game.Host.Step(2);
        game.Host.Click("btnToolCrate");
        game.Host.Step();
        // Taken after the crate step and before the click, so its hash and text are the expected
        // values for what the server receives.
        var level = UserLevel.Of(Model(game).Map);

        game.Host.Click("btnEditorPublish");
        Assert.True(game.Until(() => Model(game).Message?.StartsWith("published: ", StringComparison.Ordinal) == true), Model(game).Message);
        Assert.Equal($"published: {level.Hash}", Model(game).Message);
        // The player was registered on the way, and is kept as the level's author.
        string author = game.Host.Prefs.GetString(PlayerAccount.IdKey);
        Assert.True(PlayerAccount.IsId(author));
        Assert.Equal([$"{level.Hash} {level.Map.name} {author}"], Listed(server));
        // What was published is the level the editor holds, byte for byte as its reader reads it.
        Assert.Equal(level.Text, await server.Client.GetStringAsync($"/levels/{level.Hash}"));

        // Ctrl+P publishes too; the same level again is the same level on the server, not a second one.
        Model(game).Message = null;
        // With the message cleared above, the wait below can't be satisfied by the first publish.
        // Both keys stay down across one step so that the frame sees them together.
        game.Host.Input.KeyDown(Key.Control);
        game.Host.Input.KeyDown(Key.P);
        game.Host.Step();
        game.Host.Input.KeyUp(Key.P);
        game.Host.Input.KeyUp(Key.Control);
        Assert.True(game.Until(() => Model(game).Message?.StartsWith("published: ", StringComparison.Ordinal) == true), Model(game).Message);
        Assert.Equal([$"{level.Hash} {level.Map.name} {author}"], Listed(server));
    }

    [Fact]
    public async Task A_level_the_reader_refuses_is_not_sent_and_the_servers_refusal_is_shown_as_its_reason()
    {
        await using var server = await BackendServer.StartAsync();
        using var game = new OnlineGame(server.Url, scene: GameScenes.Editor);
        game.Host.Step(2);

        // The same refusal as SAVE's, and nothing leaves the game.
        var name = Model(game).Map.name;
        // One character over the limit, the shortest name that is too long.
        Model(game).Map.name = new string('A', LevelLimits.MaxNameLength + 1);
        game.Host.Click("btnEditorSave");
        var refusal = Model(game).Message;
        Assert.StartsWith("Name too long", refusal);
        Model(game).Message = null;
        game.Host.Click("btnEditorPublish");
        Assert.Equal(refusal, Model(game).Message);
        // Checked with no frame run since the click, so the refusal came from the click itself and
        // no send is pending.
        Assert.False(EditorSession.Of(game.Host).Publishing);

        // A level the reader takes, sent with a token the server does not know: the server's own reason.
        Model(game).Map.name = name;
        game.Host.Prefs.SetString(PlayerAccount.IdKey, "0123456789abcdef0123456789abcdef");
        game.Host.Prefs.SetString(PlayerAccount.TokenKey, "not-a-token-of-this-server");
        game.Host.Click("btnEditorPublish");
        Assert.True(game.Until(() => Model(game).Message?.StartsWith("not published: ", StringComparison.Ordinal) == true), Model(game).Message);
        Assert.DoesNotContain("HTTP", Model(game).Message);
        Assert.Empty(Listed(server));
    }

    [Fact]
    public async Task Past_the_servers_publishing_limit_the_status_line_says_when_to_try_again()
    {
        await using var server = await BackendServer.StartAsync("""{ "rateLimits": { "levels": { "perToken": { "permits": 1, "windowSeconds": 3600 } } } }""");
        using var game = new OnlineGame(server.Url, scene: GameScenes.Editor);
        game.Host.Step(2);
        game.Host.Click("btnEditorPublish");
        Assert.True(game.Until(() => Model(game).Message?.StartsWith("published: ", StringComparison.Ordinal) == true), Model(game).Message);

        // Publishing an unchanged level again would leave one entry even if accepted, so the level
        // is edited first to give the final count meaning.
        game.Host.Click("btnToolCrate");
        game.Host.Step();
        game.Host.Click("btnEditorPublish");
        // The first "published: " message is still showing, so the wait is for the send to end;
        // one more step then lets the status line catch up.
        Assert.True(game.Until(() => !EditorSession.Of(game.Host).Publishing));
        game.Host.Step();
        Assert.Matches("^not published: too many requests: try again in [0-9]+ s$", Model(game).Message);
        Assert.Single(Listed(server));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_a_backend_or_with_one_that_does_not_answer_it_says_offline(bool unreachable)
    {
        // Both cases begin with "offline: " and differ in the reason: an address that refuses
        // connections gives "refused", a null address gives "no backend".
        using var game = new OnlineGame(unreachable ? OnlineGame.RefusedAddress() : null, scene: GameScenes.Editor);
        game.Host.Step(2);
        game.Host.Click("btnEditorPublish");
        Assert.True(game.Until(() => !EditorSession.Of(game.Host).Publishing));
        game.Host.Step();
        Assert.StartsWith("offline: ", Model(game).Message);
        Assert.Contains(unreachable ? "refused" : "no backend", Model(game).Message, StringComparison.OrdinalIgnoreCase);
    }
}
