using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;

namespace Mossling.StandIn;

/// <summary>How the stand-in behaves where a test wants to choose.</summary>
public sealed record StandInOptions
{
    /// <summary>How long the "stall" fault holds a request before it lets go without answering.</summary>
    public TimeSpan Stall { get; init; } = TimeSpan.FromSeconds(60);

    /// <summary>How long the "slow" service waits before it answers as usual.</summary>
    public TimeSpan Slow { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>Size of the "huge" fault's body.</summary>
    public int HugeBytes { get; init; } = 6 * 1024 * 1024;

    /// <summary>A pause between the "huge" body's pieces, so it stays on its way for a while.</summary>
    public TimeSpan HugePause { get; init; } = TimeSpan.Zero;

    /// <summary>The window bench's catalogue, sent only after <see cref="Slow"/>: pictures twice as large, one stalling and one huge (see <see cref="Catalogue.Json"/>).</summary>
    public bool BenchPictures { get; init; }
}

/// <summary>What one request to the stand-in asked for.</summary>
public sealed record SeenRequest(string Method, string Path, IReadOnlyDictionary<string, string> Form, string Body);

/// <summary>
/// A small stand-in for the maker's services on 127.0.0.1: the game catalogue on "/api/game/",
/// the pictures it names, and "/api/claim-reward" for promo codes and passwords. Every path can be
/// prefixed with "/fault/KIND" to get a broken answer instead: notjson, wrongtypes, empty, huge,
/// status500, redirectloop, stall (answers nothing for a while), reset (drops the connection in the middle of the body), or slow
/// (answers as usual after a while).
/// </summary>
public sealed class ServicesStandIn : IDisposable
{
    /// <summary>The name the maker's server knows Mossling by.</summary>
    public const string ThisGame = "Zinnabark";

    /// <summary>Promo codes and what they grant (gems, coins); "ELSEWHERE" belongs to another game.</summary>
    public static readonly IReadOnlyDictionary<string, (int Gems, int Coins, string Game)> PromoCodes = new Dictionary<string, (int, int, string)>(StringComparer.Ordinal)
    {
        ["MOONBEAM"] = (25, 0, ThisGame),
        ["STARDUST"] = (5, 100, ThisGame),
        ["ELSEWHERE"] = (10, 0, "Hoppadill"),
    };

    /// <summary>The password of the password-request path and its gems.</summary>
    public const string Password = "owl feather";
    public const int PasswordGems = 15;

    private readonly HttpListener listener = new();
    private readonly CancellationTokenSource stopping = new();
    private readonly ConcurrentDictionary<string, bool> claimed = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<SeenRequest> seen = new();
    private readonly StandInOptions options;
    private readonly Task loop;

    private ServicesStandIn(int port, StandInOptions options)
    {
        this.options = options;
        BaseUrl = "http://127.0.0.1:" + port;
        listener.Prefixes.Add(BaseUrl + "/");
        listener.Start();
        loop = Task.Run(Serve);
    }

    public string BaseUrl { get; }

    public IReadOnlyList<SeenRequest> Seen => seen.ToArray();

    /// <summary>Starts on <paramref name="port"/>, or on a free port when it is 0.</summary>
    public static ServicesStandIn Start(int port = 0, StandInOptions? options = null) =>
        new(port == 0 ? FreePort() : port, options ?? new StandInOptions());

    /// <summary>A port nothing listens on, for a refused connection.</summary>
    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>The base of a broken service: every answer under it has the fault.</summary>
    public string Fault(string kind) => BaseUrl + "/fault/" + kind;

    private async Task Serve()
    {
        while (!stopping.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            _ = Task.Run(() => Answer(context));
        }
    }

    private async Task Answer(HttpListenerContext context)
    {
        HttpListenerResponse response = context.Response;
        try
        {
            string path = context.Request.Url?.AbsolutePath ?? "/";
            (Dictionary<string, string> form, string body) = await ReadForm(context.Request).ConfigureAwait(false);
            seen.Enqueue(new SeenRequest(context.Request.HttpMethod, path, form, body));
            string? fault = null;
            if (path.StartsWith("/fault/", StringComparison.Ordinal))
            {
                int end = path.IndexOf('/', 7);
                fault = end < 0 ? path[7..] : path[7..end];
                path = end < 0 ? "/" : path[end..];
            }
            switch (fault)
            {
                case null:
                    await Normal(context, path, form).ConfigureAwait(false);
                    return;
                case "stall":
                    await Task.Delay(options.Stall, stopping.Token).ConfigureAwait(false);
                    response.Abort();
                    return;
                case "slow":
                    await Task.Delay(options.Slow, stopping.Token).ConfigureAwait(false);
                    await Normal(context, path, form).ConfigureAwait(false);
                    return;
                case "reset":
                    // Promises a body, sends a little of it and drops the connection.
                    response.StatusCode = 200;
                    response.ContentType = "application/json";
                    response.ContentLength64 = 1000;
                    await response.OutputStream.WriteAsync("{\"games\": ["u8.ToArray()).ConfigureAwait(false);
                    await response.OutputStream.FlushAsync().ConfigureAwait(false);
                    response.Abort();
                    return;
                case "redirectloop":
                    response.StatusCode = 302;
                    response.RedirectLocation = context.Request.Url!.PathAndQuery;
                    break;
                case "status500":
                    await Write(response, 500, "text/plain", "Internal Server Error"u8.ToArray()).ConfigureAwait(false);
                    return;
                case "notjson":
                    await Write(response, 200, "text/html", "<html><body>Sign in to the hotel Wi-Fi</body></html>"u8.ToArray()).ConfigureAwait(false);
                    return;
                case "wrongtypes":
                    await Write(response, 200, "application/json", Encoding.UTF8.GetBytes(
                        "{\"games\": \"none today\", \"success\": \"yes\", \"game\": 7, \"bundles\": {\"quantity\": \"lots\"}, \"data\": 3}")).ConfigureAwait(false);
                    return;
                case "empty":
                    await Write(response, 200, "application/json", []).ConfigureAwait(false);
                    return;
                case "huge":
                    await Huge(response).ConfigureAwait(false);
                    return;
                default:
                    response.StatusCode = 404;
                    break;
            }
            response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException or OperationCanceledException or InvalidOperationException)
        {
            // The game gave up on the request, or the stand-in is stopping.
            try
            {
                response.Abort();
            }
            catch (ObjectDisposedException)
            {
            }
        }
    }

    private async Task Normal(HttpListenerContext context, string path, Dictionary<string, string> form)
    {
        HttpListenerResponse response = context.Response;
        if (path == "/api/game/" && context.Request.HttpMethod == "GET")
        {
            if (options.BenchPictures)
            {
                // After the game's start-up, so what the pictures cost is seen on its own.
                await Task.Delay(options.Slow, stopping.Token).ConfigureAwait(false);
            }
            await Write(response, 200, "application/json", Encoding.UTF8.GetBytes(Catalogue.Json(BaseUrl, options.BenchPictures))).ConfigureAwait(false);
        }
        else if (path.StartsWith("/pictures/", StringComparison.Ordinal) && Catalogue.Picture(path["/pictures/".Length..]) is byte[] png)
        {
            await Write(response, 200, "image/png", png).ConfigureAwait(false);
        }
        else if (path == "/api/claim-reward" && context.Request.HttpMethod == "POST")
        {
            (int status, string body) = Claim(form);
            await Write(response, status, "application/json", Encoding.UTF8.GetBytes(body)).ConfigureAwait(false);
        }
        else
        {
            await Write(response, 404, "text/plain", "Not found"u8.ToArray()).ConfigureAwait(false);
        }
    }

    private (int Status, string Body) Claim(Dictionary<string, string> form)
    {
        string uuid = form.GetValueOrDefault("uuid", "");
        if (uuid.Length == 0 || form.GetValueOrDefault("gameName", "") != ThisGame)
        {
            return (400, "{\"error\": \"uuid and gameName are required\"}");
        }
        if (form.TryGetValue("name", out string? escaped))
        {
            // The password path sends its text escaped once more.
            bool right = Uri.UnescapeDataString(escaped) == Password && claimed.TryAdd(uuid + "\n#password", true);
            return (200, JsonSerializer.Serialize(new
            {
                success = right ? 1 : 0,
                message = right ? "Granted" : "Not granted",
                data = right ? new[] { new { reply = "An owl brings you " + PasswordGems + " gems!", quantity = PasswordGems, reward_type_id = "GEMS", reward_name = "Gems" } } : [],
            }));
        }
        string code = form.GetValueOrDefault("reward", "");
        if (!PromoCodes.TryGetValue(code, out var grant))
        {
            return (404, "{\"error\": \"unknown code\"}");
        }
        bool first = claimed.TryAdd(uuid + "\n" + code, true);
        var bundles = new List<object>();
        if (first && grant.Gems > 0)
        {
            bundles.Add(new { reward_type = "gems", quantity = grant.Gems });
        }
        if (first && grant.Coins > 0)
        {
            bundles.Add(new { reward_type = "COINS", quantity = grant.Coins });
        }
        string reply = !first ? "This code was already used here."
            : grant.Coins > 0 ? "Stardust! " + grant.Gems + " gems and " + grant.Coins + " coins."
            : "Moonbeams! " + grant.Gems + " gems for you.";
        return (200, JsonSerializer.Serialize(new
        {
            slug = code.ToLowerInvariant(),
            game = grant.Game,
            token = Convert.ToHexString(Guid.NewGuid().ToByteArray()),
            status = first ? "claimed" : "used",
            created = DateTime.UtcNow.ToString("O"),
            reply,
            bundles,
        }));
    }

    private async Task Huge(HttpListenerResponse response)
    {
        response.StatusCode = 200;
        response.ContentType = "application/json";
        // No length up front: the game has to notice the size as it reads.
        response.SendChunked = true;
        byte[] chunk = Encoding.UTF8.GetBytes("{\"games\": [" + string.Concat(Enumerable.Repeat("{\"name\": \"Echo\"},", 1000)));
        int sent = 0;
        while (sent < options.HugeBytes)
        {
            await response.OutputStream.WriteAsync(chunk, stopping.Token).ConfigureAwait(false);
            sent += chunk.Length;
            if (options.HugePause > TimeSpan.Zero)
            {
                await Task.Delay(options.HugePause, stopping.Token).ConfigureAwait(false);
            }
        }
        response.Close();
    }

    private static async Task Write(HttpListenerResponse response, int status, string type, byte[] body)
    {
        response.StatusCode = status;
        response.ContentType = type;
        response.ContentLength64 = body.Length;
        await response.OutputStream.WriteAsync(body).ConfigureAwait(false);
        response.Close();
    }

    private static async Task<(Dictionary<string, string>, string)> ReadForm(HttpListenerRequest request)
    {
        var form = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!request.HasEntityBody || request.ContentType?.StartsWith("application/x-www-form-urlencoded", StringComparison.Ordinal) != true)
        {
            return (form, "");
        }
        using var reader = new StreamReader(request.InputStream, Encoding.UTF8);
        string text = await reader.ReadToEndAsync().ConfigureAwait(false);
        foreach (string pair in text.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = pair.IndexOf('=');
            string name = Decode(eq < 0 ? pair : pair[..eq]);
            form[name] = eq < 0 ? "" : Decode(pair[(eq + 1)..]);
        }
        return (form, text);
    }

    private static string Decode(string part) => Uri.UnescapeDataString(part.Replace('+', ' '));

    public void Dispose()
    {
        stopping.Cancel();
        try
        {
            listener.Stop();
            listener.Close();
        }
        catch (ObjectDisposedException)
        {
        }
        try
        {
            loop.Wait(TimeSpan.FromSeconds(2));
        }
        catch (AggregateException)
        {
        }
        stopping.Dispose();
    }
}
