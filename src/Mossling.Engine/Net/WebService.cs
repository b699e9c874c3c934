using System.Collections.Concurrent;
using System.Net.Http.Headers;

namespace Mossling.Engine.Net;

/// <summary>One section of a multipart form: a text field, or a file when it has a file name.</summary>
public sealed record WebFormSection(string Name, byte[] Data, string? FileName = null, string ContentType = "text/plain");

/// <summary>
/// The game's way onto the network. Every request goes through one HttpClient shared by the whole
/// process, runs entirely off the main loop (sending, waiting, reading, decoding) and comes back
/// through a queue that <see cref="Deliver"/> empties on the main loop once a frame, in the order
/// the requests finished. Each request is bounded in time and in size: a server that stalls or
/// answers megabytes costs a failed request, never a frame.
/// </summary>
public sealed class WebService
{
    // One client for the process: its connection pool is shared, and sockets are not left behind per request.
    private static readonly HttpClient Shared = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = true,
        MaxAutomaticRedirections = 5,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        ConnectTimeout = TimeSpan.FromSeconds(10),
    })
    {
        // Each request has its own deadline, set per game.
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    private readonly Engine engine;
    private readonly ConcurrentQueue<WebRequest> finished = new();
    private int inFlight;

    internal WebService(Engine engine) => this.engine = engine;

    /// <summary>Longest a request may take from sending to its last byte.</summary>
    public TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(20);

    /// <summary>Largest text body kept; a larger one fails the request.</summary>
    public int MaxTextBytes { get; set; } = 1024 * 1024;

    /// <summary>Largest picture downloaded.</summary>
    public int MaxPictureBytes { get; set; } = 4 * 1024 * 1024;

    /// <summary>Reads downloaded pictures; the desktop sets a real decoder.</summary>
    public IPictureDecoder Pictures { get; set; } = new PngHeaderDecoder();

    /// <summary>Requests sent and not yet handed back or aborted.</summary>
    public int InFlight => Volatile.Read(ref inFlight);

    /// <summary>A GET; <paramref name="completed"/> runs once on the main loop unless the request is aborted first.</summary>
    public WebRequest Get(string url, WebAnswer answer, Component? owner, Action<WebRequest> completed) =>
        Send(HttpMethod.Get, url, null, answer, owner, completed);

    /// <summary>A POST of an url-encoded form; every name and value is encoded here.</summary>
    public WebRequest PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields, Component? owner, Action<WebRequest> completed) =>
        Send(HttpMethod.Post, url, () => new FormUrlEncodedContent(fields), WebAnswer.Text, owner, completed);

    /// <summary>A POST of a multipart form.</summary>
    public WebRequest PostMultipart(string url, IReadOnlyList<WebFormSection> sections, Component? owner, Action<WebRequest> completed) =>
        Send(HttpMethod.Post, url, () => Multipart(sections), WebAnswer.Text, owner, completed);

    private WebRequest Send(HttpMethod method, string url, Func<HttpContent>? content, WebAnswer answer, Component? owner, Action<WebRequest> completed)
    {
        var request = new WebRequest(url, answer, owner, completed);
        Interlocked.Increment(ref inFlight);
        TimeSpan timeout = Timeout;
        int limit = answer == WebAnswer.Picture ? MaxPictureBytes : MaxTextBytes;
        IPictureDecoder pictures = Pictures;
        // Even building the message (the form's encoding, the URL's parsing) happens off the loop.
        _ = Task.Run(() => RunAsync(request, method, content, timeout, limit, pictures));
        return request;
    }

    /// <summary>Hands finished requests back, oldest first. Main loop; allocates nothing when none finished.</summary>
    internal void Deliver()
    {
        while (finished.TryDequeue(out WebRequest? request))
        {
            Interlocked.Decrement(ref inFlight);
            if (request.IsAborted || request.Owner is { IsDestroyed: true })
            {
                continue;
            }
            request.MarkDone();
            try
            {
                request.Completed?.Invoke(request);
            }
            catch (Exception e)
            {
                engine.ReportException(request.Owner, e);
            }
        }
    }

    private async Task RunAsync(WebRequest request, HttpMethod method, Func<HttpContent>? content, TimeSpan timeout, int limit, IPictureDecoder pictures)
    {
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(request.Token);
        deadline.CancelAfter(timeout);
        try
        {
            using var message = new HttpRequestMessage(method, new Uri(request.Url, UriKind.Absolute)) { Content = content?.Invoke() };
            using HttpResponseMessage response = await Shared.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
            byte[]? body = response.Content.Headers.ContentLength > limit ? null : await ReadCapped(response.Content, limit, deadline.Token).ConfigureAwait(false);
            if (body is null)
            {
                request.Failed("The answer is larger than " + limit + " bytes");
            }
            else
            {
                request.Answered((int)response.StatusCode, body);
                if (request.Answer == WebAnswer.Picture && !request.IsHttpError)
                {
                    DecodedPicture? picture = pictures.Decode(body, out string error);
                    request.Decoded(picture, error);
                }
            }
        }
        catch (OperationCanceledException) when (request.Token.IsCancellationRequested)
        {
            // Aborted by its owner: nobody waits for it any more.
        }
        catch (OperationCanceledException)
        {
            request.Failed("Request timeout");
        }
        catch (Exception e)
        {
            // Refused, unreachable, reset, a URL that is no web address: all the same to the caller.
            request.Failed(e.InnerException is { } inner ? e.Message + " (" + inner.Message + ")" : e.Message);
        }
        finished.Enqueue(request);
    }

    private static async Task<byte[]?> ReadCapped(HttpContent content, int limit, CancellationToken token)
    {
        await using Stream stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var kept = new MemoryStream();
        byte[] buffer = new byte[16 * 1024];
        while (true)
        {
            int read = await stream.ReadAsync(buffer, token).ConfigureAwait(false);
            if (read == 0)
            {
                return kept.ToArray();
            }
            if (kept.Length + read > limit)
            {
                return null;
            }
            kept.Write(buffer, 0, read);
        }
    }

    private static MultipartFormDataContent Multipart(IReadOnlyList<WebFormSection> sections)
    {
        var form = new MultipartFormDataContent();
        foreach (WebFormSection section in sections)
        {
            var part = new ByteArrayContent(section.Data);
            part.Headers.ContentType = MediaTypeHeaderValue.Parse(section.ContentType);
            if (section.FileName is null)
            {
                form.Add(part, section.Name);
            }
            else
            {
                form.Add(part, section.Name, section.FileName);
            }
        }
        return form;
    }
}
