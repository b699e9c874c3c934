using System.Text;
using Mossling.Engine.Routines;

namespace Mossling.Engine.Net;

/// <summary>What kind of answer a request waits for.</summary>
public enum WebAnswer
{
    /// <summary>A text body (JSON), held to the service's text limit.</summary>
    Text,

    /// <summary>A picture, held to the picture limit and decoded before the request counts as finished.</summary>
    Picture,
}

/// <summary>A picture ready for a sprite: PNG bytes and the size in pixels.</summary>
public sealed record DecodedPicture(byte[] Png, int Width, int Height);

/// <summary>
/// One request and, once finished, its outcome. The fields are written by the network side and
/// read by the game only after <see cref="IsDone"/> turned true on the main loop.
/// </summary>
public sealed class WebRequest : IWaitable
{
    private readonly CancellationTokenSource cancel = new();
    private string? text;

    internal WebRequest(string url, WebAnswer answer, Component? owner, Action<WebRequest>? completed)
    {
        Url = url;
        Answer = answer;
        Owner = owner;
        Completed = completed;
    }

    public string Url { get; }

    public WebAnswer Answer { get; }

    /// <summary>Finished and handed back on the main loop; false until then and for an aborted request.</summary>
    public bool IsDone { get; private set; }

    /// <summary>No answer came: refused, unreachable, timed out, cut off, or too large.</summary>
    public bool IsNetworkError { get; private set; }

    /// <summary>An answer came with a status outside 2xx (a redirect that never ended counts too).</summary>
    public bool IsHttpError { get; private set; }

    /// <summary>HTTP status, 0 when no answer came.</summary>
    public int StatusCode { get; private set; }

    /// <summary>What went wrong, empty when nothing did.</summary>
    public string Error { get; private set; } = "";

    /// <summary>The body as it arrived (empty when none).</summary>
    public byte[] Bytes { get; private set; } = [];

    /// <summary>The body as UTF-8 text, read once.</summary>
    public string Text => text ??= Bytes.Length == 0 ? "" : Encoding.UTF8.GetString(Bytes);

    /// <summary>The decoded picture of a picture request that arrived whole and readable.</summary>
    public DecodedPicture? Picture { get; private set; }

    /// <summary>Set when the owner went away or the request was given up; no callback runs then.</summary>
    public bool IsAborted { get; private set; }

    internal Component? Owner { get; }

    internal Action<WebRequest>? Completed { get; }

    internal CancellationToken Token => cancel.Token;

    /// <summary>Gives the request up: the connection is dropped and the callback never runs. Main loop only.</summary>
    public void Abort()
    {
        if (IsDone || IsAborted)
        {
            return;
        }
        IsAborted = true;
        try
        {
            cancel.Cancel();
        }
        catch (ObjectDisposedException)
        {
        }
    }

    internal void Answered(int status, byte[] body)
    {
        StatusCode = status;
        Bytes = body;
        if (status is < 200 or > 299)
        {
            IsHttpError = true;
            Error = "HTTP " + status;
        }
    }

    internal void Failed(string error)
    {
        IsNetworkError = true;
        Error = error;
    }

    internal void Decoded(DecodedPicture? picture, string error)
    {
        Picture = picture;
        if (picture is null && Error.Length == 0)
        {
            Error = error;
        }
    }

    internal void MarkDone()
    {
        IsDone = true;
        cancel.Dispose();
    }
}
