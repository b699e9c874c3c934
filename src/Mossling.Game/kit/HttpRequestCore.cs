using Mossling.Engine;
using Mossling.Engine.Net;

namespace Tallowfen.Http;

/// <summary>
/// The kit's one gateway to the maker's web services: a GET and two POST forms, each with a
/// callback that runs exactly once on the main loop with the finished request. The requests
/// belong to this component: when its object is deactivated or destroyed, those in flight are
/// given up and their callbacks never run. It adds no headers and never retries; the deadline
/// and the size limit are the web service's.
/// </summary>
public sealed class HttpRequestCore : Component
{
    // One per thread with the engine check, so games running side by side never see each other's.
    [ThreadStatic]
    private static HttpRequestCore? instance;

    private readonly List<WebRequest> pending = new();

    /// <summary>The cached core, or the first active one in the loaded scenes; none when there is none.</summary>
    public static HttpRequestCore? Instance
    {
        get
        {
            if (instance is null || instance.IsDestroyed || !instance.IsActiveAndEnabled || !GameEngine.HasCurrent || instance.Engine != GameEngine.Current)
            {
                instance = GameEngine.HasCurrent ? GameEngine.Current.FindObjectOfType<HttpRequestCore>() : null;
            }
            return instance;
        }
    }

    /// <summary>Requests sent by this core whose callbacks have not run yet.</summary>
    public int PendingCount => pending.Count;

    public void HTTPGET(string URL, Action<WebRequest>? action)
    {
        if (action is not null && CanSend())
        {
            GET_CALL(URL, action);
        }
    }

    /// <summary>POST of an url-encoded form (name and value text fields, encoded on the way out).</summary>
    public void HTTPPOST(string URL, IReadOnlyList<KeyValuePair<string, string>> form, Action<WebRequest>? action)
    {
        if (action is not null && CanSend())
        {
            POST_CALL(URL, form, action);
        }
    }

    /// <summary>POST of a multipart form.</summary>
    public void HTTPPOST(string URL, IReadOnlyList<WebFormSection> sections, Action<WebRequest>? action)
    {
        if (action is not null && CanSend())
        {
            POST_CALL(URL, sections, action);
        }
    }

    private void GET_CALL(string url, Action<WebRequest> action) =>
        pending.Add(Engine.Web.Get(url, WebAnswer.Text, this, r => Finished(r, action)));

    private void POST_CALL(string url, IReadOnlyList<KeyValuePair<string, string>> form, Action<WebRequest> action) =>
        pending.Add(Engine.Web.PostForm(url, form.ToArray(), this, r => Finished(r, action)));

    private void POST_CALL(string url, IReadOnlyList<WebFormSection> sections, Action<WebRequest> action) =>
        pending.Add(Engine.Web.PostMultipart(url, sections.ToArray(), this, r => Finished(r, action)));

    private void Finished(WebRequest request, Action<WebRequest> action)
    {
        pending.Remove(request);
        action(request);
    }

    // A request needs a live owner to come back to; an inactive one would have it dropped at once.
    private bool CanSend() => IsActiveAndEnabled;

    protected override void OnDisable() => AbortAll();

    protected override void OnDestroy() => AbortAll();

    private void AbortAll()
    {
        foreach (WebRequest request in pending)
        {
            request.Abort();
        }
        pending.Clear();
    }
}
