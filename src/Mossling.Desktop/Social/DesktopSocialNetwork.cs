using Mossling.Engine.Platform;

namespace Mossling.Desktop.Social;

/// <summary>
/// The social network on a desktop, which has no network account: nobody signs in and there are no
/// friends to list. Posting the game's link opens the game's page in the browser, asking friends
/// opens <paramref name="invitePage"/>; each counts as done only when a browser really took the page.
/// Every answer comes on the main loop through <paramref name="post"/>.
/// </summary>
public sealed class DesktopSocialNetwork(IPlatformServices browser, string invitePage, Action<string> log, Action<Action> post) : ISocialNetwork
{
    public const string NoAccount = "There is no social-network account on this computer";
    public const string NoBrowser = "The browser could not be started";

    public bool IsInitialized { get; private set; }

    public bool HasAccounts => false;

    public void Init(Action initialized, Action<bool> coverChanged)
    {
        // Nothing to start and no interface of its own: the browser is a window beside the game.
        IsInitialized = true;
        log(NoAccount + "; posts and invitations open in the browser");
        post(initialized);
    }

    public void ActivateApp()
    {
    }

    public void LogIn(IReadOnlyList<string> readPermissions, Action<SocialResult> completed) => Answer(completed, SocialResult.Failed(NoAccount));

    public void LogOut()
    {
    }

    public void ShareLink(SocialLinkPost link, Action<SocialResult> completed) => Open(link.ContentLink, completed);

    public void AppRequest(string message, string title, Action<SocialResult> completed) => Open(invitePage, completed);

    public void AppInvite(string appLink, Action<SocialResult> completed) => Open(appLink.Length > 0 ? appLink : invitePage, completed);

    public void GraphQuery(string path, string method, Action<SocialResult> completed) => Answer(completed, SocialResult.Failed(NoAccount));

    private void Open(string url, Action<SocialResult> completed) =>
        // The opener answers on the main loop already.
        browser.OpenUrl(url, opened => completed(opened ? new SocialResult() : SocialResult.Failed(NoBrowser)));

    private void Answer(Action<SocialResult> completed, SocialResult result) => post(() => completed(result));
}
