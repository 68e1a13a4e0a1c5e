using RagdollCrash.Engine;
using RagdollCrash.Engine.Logging;
using RagdollCrash.Engine.Scene;

namespace RagdollCrash.Game.Online;

/// <summary>
/// Sharing and invites as a desktop does them: there is no social network to sign in to, so the link is
/// put on the clipboard for the player to paste wherever they like and opened in the browser. A share
/// that got the link out counts as completed and pays the share reward.
/// </summary>
[SceneSingleton]
public sealed class FBManager : Component
{
    public static FBManager? Instance => SceneRegistry.Get<FBManager>();

    readonly List<string> perms = ["public_profile", "email", "user_friends"];

    /// <summary>The game's store page: the shared link, and the page the update button opens.</summary>
    public static string linkGame
    {
        get
        {
            var state = SocialState.Current;
            return state.linkGame ??= GameHost.Current?.GetService<OnlineServices>()?.Settings.StorePage ?? Services.OnlineSection.Defaults.StorePage;
        }
        set => SocialState.Current.linkGame = value;
    }

    /// <summary>The read permissions a social network login would ask for.</summary>
    public IReadOnlyList<string> Permissions => perms;

    protected override void Awake() => OnInitComplete();

    // The desktop's "network" is the clipboard and the browser, there from the start.
    static void OnInitComplete() => Debug.Log("Successfuly init");

    /// <summary>On the desktop the player is always signed in: straight to the share.</summary>
    public void Login() => ShareLink();

    public void ShareLink()
    {
        var result = Send(linkGame, "share");
        OnShareResult(result);
    }

    public void Invite()
    {
        var online = OnlineServices.Of(Scene);
        OnInviteResult(Send(online.Settings.AppInvite, "invite"));
    }

    SocialResult Send(string link, string what)
    {
        if (!OnlineServices.OpenLink(Scene.Host, link, what)) return new SocialResult(false, "not a web address", "");
        Scene.Host.Shell.SetClipboard(link);
        return new SocialResult(false, "", "copied " + link);
    }

    /// <summary>The result of a share: only a completed one pays (the texts are the game's own).</summary>
    internal static void OnShareResult(SocialResult result)
    {
        if (result.Cancelled) Debug.LogError("User cancelled inviting");
        else if (!string.IsNullOrEmpty(result.Error)) Debug.LogError("Inviting error");
        else if (string.IsNullOrEmpty(result.RawResult)) { }
        else
        {
            Debug.Log("Inviting succesfuly");
            FacebookManager.Instance?.AddCoinOnShare();
        }
    }

    /// <summary>The result of an invite: logged, never paid.</summary>
    internal static void OnInviteResult(SocialResult result)
    {
        if (result.Cancelled) Debug.LogError("User cancelled sharing");
        else if (string.IsNullOrEmpty(result.Error)) { }
        else Debug.LogError("Sharing error");
    }
}

/// <summary>How a share or an invite ended.</summary>
internal readonly record struct SocialResult(bool Cancelled, string Error, string RawResult);
