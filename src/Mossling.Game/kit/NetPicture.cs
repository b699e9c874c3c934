using Mossling.Engine;
using Mossling.Engine.Graphics;
using Mossling.Engine.Net;
using Mossling.Game;

/// <summary>
/// One picture slot of a view: at most one download at a time, owned by the view's component, so
/// a new download or the view going away gives the earlier one up.
/// </summary>
public sealed class NetPicture
{
    private static int made;
    private WebRequest? current;

    public bool IsLoading => current is { IsDone: false, IsAborted: false };

    /// <summary>Downloads <paramref name="url"/> for <paramref name="owner"/>; <paramref name="done"/> gets the finished request.</summary>
    public void Load(Component owner, string url, Action<WebRequest> done)
    {
        Abort();
        if (string.IsNullOrWhiteSpace(url))
        {
            return;
        }
        current = owner.Engine.Web.Get(url, WebAnswer.Picture, owner, request =>
        {
            current = null;
            done(request);
        });
    }

    public void Abort()
    {
        current?.Abort();
        current = null;
    }

    /// <summary>A sprite of a decoded picture, its natural size its pixel size; each picture its own key.</summary>
    public static Sprite ToSprite(DecodedPicture picture)
    {
        int n = Interlocked.Increment(ref made);
        byte[] png = picture.Png;
        return new Sprite("net/picture-" + n, SpriteFormat.Png, picture.Width, picture.Height, () => png);
    }
}

/// <summary>Opens a store page only once a grown-up has passed the gate; a tap while the browser starts asks nothing more.</summary>
public static class StorePage
{
    public static void Open(Component from, ParentalGate? gate, string url)
    {
        // A catalogue's link is outside input: only a web page is worth a grown-up's sum.
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? page) || (page.Scheme != Uri.UriSchemeHttp && page.Scheme != Uri.UriSchemeHttps))
        {
            from.Log("Not a web page, not opened: " + url);
            return;
        }
        if (gate is null || gate.IsDestroyed)
        {
            // Leaving the game is for grown-ups: with no gate in the scene nothing opens.
            from.Log("No parental gate for the store page; nothing opened");
            return;
        }
        gate.AskToLeave(() => from.Engine.Application.OpenUrl(url));
    }
}
