namespace Mossling.Engine.Platform;

/// <summary>A link to the game posted on the social network.</summary>
public sealed record SocialLinkPost(string ContentLink, string Title, string Description, string PictureLink);

/// <summary>
/// How an action on the social network ended. <see cref="Error"/> is empty when it went through;
/// <see cref="PostId"/> names a post the network made; <see cref="RawResult"/> is a query's JSON text.
/// </summary>
public sealed record SocialResult(bool Cancelled = false, string Error = "", string PostId = "", string RawResult = "")
{
    public bool Succeeded => !Cancelled && Error.Length == 0;

    public static SocialResult Failed(string error) => new(Error: error);
}

/// <summary>
/// The social network's client. Calls come from the main loop and return at once; every
/// completion runs later, once, on the main loop. A client without accounts (the desktop has no
/// network account) still takes every call and answers it calmly, and says so through
/// <see cref="HasAccounts"/> so the game need not offer signing in.
/// </summary>
public interface ISocialNetwork
{
    bool IsInitialized { get; }

    /// <summary>Whether anyone can sign in here; without accounts there are no friends to list.</summary>
    bool HasAccounts { get; }

    /// <summary>Starts the client. <paramref name="coverChanged"/> is told false when the network's own interface covers the game, true when it is gone.</summary>
    void Init(Action initialized, Action<bool> coverChanged);

    /// <summary>Tells the network the game was opened.</summary>
    void ActivateApp();

    void LogIn(IReadOnlyList<string> readPermissions, Action<SocialResult> completed);

    void LogOut();

    void ShareLink(SocialLinkPost post, Action<SocialResult> completed);

    /// <summary>Asks friends to play, with no chosen recipients, filters or limit.</summary>
    void AppRequest(string message, string title, Action<SocialResult> completed);

    void AppInvite(string appLink, Action<SocialResult> completed);

    /// <summary>Reads <paramref name="path"/> of the network's graph; the JSON text comes in <see cref="SocialResult.RawResult"/>.</summary>
    void GraphQuery(string path, string method, Action<SocialResult> completed);
}

/// <summary>
/// Keeps every call and holds each completion until the test answers it, as a network that takes
/// its time does. Answers come on the caller's thread, which in a headless game is the main loop.
/// </summary>
public sealed class RecordingSocialNetwork : ISocialNetwork
{
    private readonly List<string> calls = new();
    private readonly List<SocialLinkPost> posts = new();
    private readonly Queue<Action<SocialResult>> waiting = new();
    private Action? initialized;
    private Action<bool>? coverChanged;

    /// <summary>Each call with its arguments, in order ("LogIn public_profile,email,user_friends").</summary>
    public IReadOnlyList<string> Calls => calls;

    /// <summary>Every link posted, in order.</summary>
    public IReadOnlyList<SocialLinkPost> Posts => posts;

    public bool IsInitialized { get; private set; }

    public bool HasAccounts { get; set; } = true;

    /// <summary>Completions not answered yet.</summary>
    public int Waiting => waiting.Count;

    public void Init(Action initialized, Action<bool> coverChanged)
    {
        calls.Add("Init");
        this.initialized = initialized;
        this.coverChanged = coverChanged;
    }

    /// <summary>Ends the start-up begun by <see cref="Init"/>, well or not.</summary>
    public void FinishInit(bool succeeded)
    {
        IsInitialized = succeeded;
        initialized?.Invoke();
    }

    /// <summary>The network's interface covers the game (true) or leaves it (false).</summary>
    public void Cover(bool covered) => coverChanged?.Invoke(!covered);

    public void ActivateApp() => calls.Add("ActivateApp");

    public void LogIn(IReadOnlyList<string> readPermissions, Action<SocialResult> completed) => Hold("LogIn " + string.Join(",", readPermissions), completed);

    public void LogOut() => calls.Add("LogOut");

    public void ShareLink(SocialLinkPost post, Action<SocialResult> completed)
    {
        posts.Add(post);
        Hold("ShareLink " + post.ContentLink, completed);
    }

    public void AppRequest(string message, string title, Action<SocialResult> completed) => Hold("AppRequest " + message + " | " + title, completed);

    public void AppInvite(string appLink, Action<SocialResult> completed) => Hold("AppInvite " + appLink, completed);

    public void GraphQuery(string path, string method, Action<SocialResult> completed) => Hold("GraphQuery " + method + " " + path, completed);

    /// <summary>Answers the oldest call still waiting.</summary>
    public void Answer(SocialResult result) => waiting.Dequeue()(result);

    private void Hold(string call, Action<SocialResult> completed)
    {
        calls.Add(call);
        waiting.Enqueue(completed);
    }
}
