using RagdollCrash.Engine.Data;
using RagdollCrash.Game.Shell;

namespace RagdollCrash.Game.Online;

/// <summary>
/// The player's id on the backend and the token that proves it, kept in the saved progress. The
/// token is a secret: it goes into the Authorization header and into the saved progress, never into a
/// log line, a screen or an analytics event.
/// </summary>
public static class PlayerAccount
{
    public const string IdKey = "PLAYERID";
    public const string TokenKey = "PLAYERTOKEN";

    public static string Id => PlayerPrefs.GetString(IdKey);
    internal static string Token => PlayerPrefs.GetString(TokenKey);
    public static bool IsRegistered => IsId(Id) && Token.Length > 0;

    /// <summary>Reads the answer of <c>POST /players</c> and keeps it in <paramref name="prefs"/> (on the
    /// thread that owns them: the game's); false when it is not one.</summary>
    internal static bool Keep(Engine.Prefs.PreferenceStore prefs, string? answer)
    {
        if (DataReader.TryRead(answer, "registration answer", RemoteJsonContext.Default.AccountAnswer, out _) is not { } account
            || !IsId(account.id) || account.token is not { Length: > 0 and <= 256 })
            return false;
        prefs.SetString(IdKey, account.id);
        prefs.SetString(TokenKey, account.token);
        prefs.Save();
        return true;
    }

    /// <summary>The token kept in <paramref name="prefs"/> with a well-formed id; null when there is none.</summary>
    internal static string? TokenIn(Engine.Prefs.PreferenceStore prefs) =>
        IsId(prefs.GetString(IdKey)) && prefs.GetString(TokenKey) is { Length: > 0 } token ? token : null;

    /// <summary>Forgets an id the backend no longer knows, so the next sign-in registers afresh.</summary>
    internal static void Forget()
    {
        PlayerPrefs.SetString(IdKey, "");
        PlayerPrefs.SetString(TokenKey, "");
        PlayerPrefs.Save();
    }

    /// <summary>The form of the ids the backend hands out: 32 lower-case hex digits (safe to log).</summary>
    public static bool IsId(string? text) => text is { Length: 32 } && text.All(char.IsAsciiHexDigitLower);
}
