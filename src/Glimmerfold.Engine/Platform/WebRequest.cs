using System.Buffers;
using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Glimmerfold.Engine.Assets;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Engine.Sequences;

namespace Glimmerfold.Engine.Platform;

/// <summary>
/// One HTTP request, sent on the runtime's shared client and polled from game code (<c>yield return
/// Wait.For(request.Send())</c>). The transfer runs in the background, but the result appears only during a frame
/// of the runtime, on the main thread: <see cref="IsDone"/> flips and <see cref="Completed"/> runs there.
/// Nothing about a failed request throws into game code; it is reported through the error flags.
/// </summary>
public sealed class WebRequest : IAsyncOperation, IDisposable
{
    public const string TimeoutMessage = "Request timeout";
    public const string AbortedMessage = "Request aborted";

    private readonly List<KeyValuePair<string, string>> headers = [];
    private readonly byte[]? body;
    private readonly string? contentType;
    private readonly bool decodeTexture;
    private readonly object gate = new();
    private CancellationTokenSource? cancel;
    private Action<WebRequest>? completed;
    private WebRequestSystem? system;
    private volatile float transferProgress;
    private bool sent;
    private bool aborted;
    private long sentAt;
    private long answeredAt;

    // Written by the background task, published to the public properties on the main thread.
    private Outcome? pending;

    private WebRequest(string method, string url, byte[]? body, string? contentType, bool decodeTexture)
    {
        Method = method;
        Url = url ?? string.Empty;
        this.body = body;
        this.contentType = contentType;
        this.decodeTexture = decodeTexture;
    }

    public string Method { get; }

    public string Url { get; }

    /// <summary>Seconds the whole request may take, connection to last byte. 0 or less: no limit.</summary>
    public float TimeoutSeconds { get; set; } = 10f;

    /// <summary>A larger response is refused, so a wrong URL cannot fill the memory.</summary>
    public long MaxResponseBytes { get; set; } = 64L * 1024 * 1024;

    /// <summary>
    /// For a <see cref="GetTexture"/> request: an image of more pixels than this is refused before it is decoded,
    /// so a small file that claims a huge size cannot fill the memory. 0 or less: no limit.
    /// </summary>
    public long MaxImagePixels { get; set; } = 8192L * 8192;

    public bool IsDone { get; private set; }

    /// <summary>
    /// Seconds from sending until the transport gave its answer (or gave up), on the request's own clock: it does
    /// not include the wait for the next frame to deliver the result. 0 before an answer.
    /// </summary>
    public double ElapsedSeconds
    {
        get
        {
            lock (gate)
            {
                return answeredAt == 0 ? 0 : Stopwatch.GetElapsedTime(sentAt, answeredAt).TotalSeconds;
            }
        }
    }

    /// <summary>0 before sending, the download fraction while it runs (when the size is known), 1 when done.</summary>
    public float Progress => IsDone ? 1f : transferProgress;

    /// <summary>The host could not be reached, the connection failed, the request timed out or was aborted.</summary>
    public bool IsNetworkError { get; private set; }

    /// <summary>The server answered with a status of 400 or more (the body is in <see cref="Text"/>).</summary>
    public bool IsHttpError { get; private set; }

    /// <summary>The answer came but its body could not be used (an image that does not decode).</summary>
    public bool IsDataError => IsDone && !IsNetworkError && !IsHttpError && Error is not null;

    /// <summary>Done with no error of any kind.</summary>
    public bool Succeeded => IsDone && Error is null;

    /// <summary>The HTTP status, 0 when no answer came.</summary>
    public int ResponseCode { get; private set; }

    /// <summary>What went wrong, or null on success.</summary>
    public string? Error { get; private set; }

    public byte[] Bytes { get; private set; } = [];

    /// <summary>The response body as UTF-8 text (empty when there is none).</summary>
    public string Text => text ??= Bytes.Length == 0 ? string.Empty : Encoding.UTF8.GetString(Bytes);

    /// <summary>The decoded image of a <see cref="GetTexture"/> request that succeeded.</summary>
    public Texture2D? Texture { get; private set; }

    public IReadOnlyDictionary<string, string> ResponseHeaders { get; private set; } = new Dictionary<string, string>();

    private string? text;

    /// <summary>
    /// Runs on the main thread when the request is done. A handler added after that runs at once.
    /// Handlers are guarded: an exception is logged and the frame goes on.
    /// </summary>
    public event Action<WebRequest>? Completed
    {
        add
        {
            if (value is null)
            {
                return;
            }

            if (IsDone)
            {
                InvokeGuarded(value);
                return;
            }

            completed += value;
        }

        remove => completed -= value;
    }

    public static WebRequest Get(string url) => new(HttpMethod.Get.Method, url, null, null, false);

    /// <summary>A POST of <paramref name="utf8Body"/>; a null <paramref name="contentType"/> sends no Content-Type header at all.</summary>
    public static WebRequest Post(string url, string utf8Body, string? contentType = "application/json") =>
        new(HttpMethod.Post.Method, url, Encoding.UTF8.GetBytes(utf8Body ?? string.Empty), contentType, false);

    /// <summary>A GET whose body is decoded into <see cref="Texture"/>; undecodable bytes are reported as an error.</summary>
    public static WebRequest GetTexture(string url) => new(HttpMethod.Get.Method, url, null, null, true);

    public WebRequest SetHeader(string name, string value)
    {
        ArgumentNullException.ThrowIfNull(name);
        headers.RemoveAll(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase));
        headers.Add(new(name, value ?? string.Empty));
        return this;
    }

    public string? GetResponseHeader(string name) =>
        ResponseHeaders.TryGetValue(name, out var v) ? v : null;

    /// <summary>Starts the request on <paramref name="runtime"/> (the current one by default). Sending twice does nothing.</summary>
    public WebRequest Send(Runtime? runtime = null)
    {
        if (sent)
        {
            Log.Warning("Request to {0} was already sent", SafeUrl(Url));
            return this;
        }

        sent = true;
        sentAt = Stopwatch.GetTimestamp();
        runtime ??= Runtime.Current;
        if (runtime is null || runtime.IsDisposed)
        {
            // No frames will ever come to deliver the result, so it is delivered now.
            Publish(Outcome.Network("No running game to send the request from"));
            return this;
        }

        system = runtime.WebRequests;
        system.Track(this);
        if (!Uri.TryCreate(Url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Complete(Outcome.Network("Invalid URL: only absolute http and https addresses are supported"));
            return this;
        }

        HttpRequestMessage message;
        try
        {
            message = BuildMessage(uri);
        }
        catch (Exception ex) when (ex is FormatException or InvalidOperationException or ArgumentException)
        {
            Complete(Outcome.Network("Invalid request header: " + ex.Message));
            return this;
        }

        cancel = new CancellationTokenSource();
        if (TimeoutSeconds > 0f && float.IsFinite(TimeoutSeconds))
        {
            cancel.CancelAfter(TimeSpan.FromSeconds(Math.Min(TimeoutSeconds, int.MaxValue / 1000.0)));
        }

        var client = runtime.Http;
        var token = cancel.Token;
        _ = Task.Run(() => RunAsync(client, message, token), CancellationToken.None);
        return this;
    }

    /// <summary>Cancels the request; it is done at once with a network error. Does nothing once done.</summary>
    public void Abort()
    {
        lock (gate)
        {
            if (IsDone || aborted)
            {
                return;
            }

            aborted = true;
        }

        TryCancel();
        system?.Untrack(this);
        Publish(Outcome.Network(AbortedMessage));
    }

    public void Dispose()
    {
        if (!IsDone && sent)
        {
            Abort();
        }

        lock (gate)
        {
            cancel?.Dispose();
            cancel = null;
        }
    }

    internal void CancelForShutdown()
    {
        lock (gate)
        {
            if (IsDone || aborted)
            {
                return;
            }

            aborted = true;
        }

        TryCancel();

        // The world is going away: the result is recorded but no game code is called any more.
        completed = null;
        Publish(Outcome.Network(AbortedMessage));
    }

    /// <summary>A result is parked for the next frame (lets tests tell "arrived" from "published").</summary>
    internal bool HasPendingResult
    {
        get
        {
            lock (gate)
            {
                return pending is not null;
            }
        }
    }

    internal void FinishOnMainThread()
    {
        Outcome? outcome;
        lock (gate)
        {
            outcome = pending;
            pending = null;
        }

        if (outcome is not null && !IsDone)
        {
            Publish(outcome);
        }
    }

    private static string SafeUrl(string url)
    {
        // Query strings often carry keys; the log gets the address without them.
        var q = url.IndexOf('?', StringComparison.Ordinal);
        return q < 0 ? url : url[..q] + "?…";
    }

    private HttpRequestMessage BuildMessage(Uri uri)
    {
        var message = new HttpRequestMessage(new HttpMethod(Method), uri);
        if (body is not null)
        {
            var content = new ByteArrayContent(body);
            if (contentType is not null)
            {
                content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType.Length == 0 ? "application/octet-stream" : contentType);
            }

            message.Content = content;
        }

        foreach (var (name, value) in headers)
        {
            if (string.Equals(name, "Content-Type", StringComparison.OrdinalIgnoreCase) && message.Content is not null)
            {
                message.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(value);
            }
            else if (!message.Headers.TryAddWithoutValidation(name, value) &&
                     !(message.Content?.Headers.TryAddWithoutValidation(name, value) ?? false))
            {
                throw new FormatException($"header {name} cannot be set");
            }
        }

        return message;
    }

    private async Task RunAsync(HttpClient client, HttpRequestMessage message, CancellationToken token)
    {
        Outcome outcome;
        try
        {
            using (message)
            using (var response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false))
            {
                var bytes = await ReadBodyAsync(response, token).ConfigureAwait(false);
                var code = (int)response.StatusCode;
                var responseHeaders = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
                foreach (var h in response.Headers.Concat(response.Content.Headers))
                {
                    responseHeaders[h.Key] = string.Join(", ", h.Value);
                }

                if (bytes is null)
                {
                    outcome = Outcome.Network($"Response larger than {MaxResponseBytes} bytes", code);
                }
                else if (code >= 400)
                {
                    outcome = new Outcome(code, bytes, responseHeaders, null, false, true,
                        $"HTTP/{response.Version.Major}.{response.Version.Minor} {code} {response.ReasonPhrase}".TrimEnd());
                }
                else if (decodeTexture)
                {
                    outcome = DecodeTexture(code, bytes, responseHeaders, MaxImagePixels);
                }
                else
                {
                    outcome = new Outcome(code, bytes, responseHeaders, null, false, false, null);
                }
            }
        }
        catch (OperationCanceledException)
        {
            outcome = Outcome.Network(aborted ? AbortedMessage : TimeoutMessage);
        }
        catch (HttpRequestException ex)
        {
            outcome = Outcome.Network(ex.InnerException is { } inner && !string.IsNullOrEmpty(inner.Message) && !ex.Message.Contains(inner.Message, StringComparison.Ordinal)
                ? ex.Message + " " + inner.Message
                : ex.Message);
        }
        catch (Exception ex)
        {
            // Anything else the transport throws is still only a failed request to the game.
            outcome = Outcome.Network(ex.GetType().Name + ": " + ex.Message);
        }

        Complete(outcome);
    }

    private async Task<byte[]?> ReadBodyAsync(HttpResponseMessage response, CancellationToken token)
    {
        var length = response.Content.Headers.ContentLength;
        if (length > MaxResponseBytes)
        {
            return null;
        }

        await using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream(length is > 0 ? (int)length.Value : 0);
        var chunk = ArrayPool<byte>.Shared.Rent(81920);
        try
        {
            int read;
            while ((read = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
            {
                if (buffer.Length + read > MaxResponseBytes)
                {
                    return null;
                }

                buffer.Write(chunk, 0, read);
                if (length is > 0)
                {
                    // Never 1 before the result is on the main thread.
                    transferProgress = Math.Min(0.99f, (float)buffer.Length / length.Value);
                }
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(chunk);
        }

        return buffer.ToArray();
    }

    private static Outcome DecodeTexture(int code, byte[] bytes, Dictionary<string, string> responseHeaders, long maxPixels)
    {
        try
        {
            if (maxPixels > 0 && StbImageSharp.ImageInfo.FromStream(new MemoryStream(bytes, false)) is { } info && (long)info.Width * info.Height > maxPixels)
            {
                return new Outcome(code, bytes, responseHeaders, null, false, false, $"Cannot decode the image: {info.Width}x{info.Height} is more than {maxPixels} pixels");
            }

            var texture = Texture2D.FromImageBytes(bytes);
            return new Outcome(code, bytes, responseHeaders, texture, false, false, null);
        }
        catch (Exception ex)
        {
            // A decoder fault is a property of the downloaded bytes, never a reason to stop the game.
            return new Outcome(code, bytes, responseHeaders, null, false, false, "Cannot decode the image: " + ex.Message);
        }
    }

    private void TryCancel()
    {
        lock (gate)
        {
            try
            {
                cancel?.Cancel();
            }
            catch (ObjectDisposedException)
            {
            }
        }
    }

    // Background side: park the result for the next frame.
    private void Complete(Outcome outcome)
    {
        lock (gate)
        {
            if (IsDone || aborted && outcome.Error != AbortedMessage)
            {
                return;
            }

            pending = outcome;
            answeredAt = Stopwatch.GetTimestamp();
        }

        system?.Enqueue(this);
    }

    // Main-thread side.
    private void Publish(Outcome outcome)
    {
        ResponseCode = outcome.Code;
        Bytes = outcome.Bytes;
        text = null;
        ResponseHeaders = outcome.Headers;
        Texture = outcome.Texture;
        IsNetworkError = outcome.NetworkError;
        IsHttpError = outcome.HttpError;
        Error = outcome.Error;
        IsDone = true;
        lock (gate)
        {
            cancel?.Dispose();
            cancel = null;
        }

        var handlers = completed;
        completed = null;
        if (handlers is not null)
        {
            foreach (var d in handlers.GetInvocationList())
            {
                InvokeGuarded((Action<WebRequest>)d);
            }
        }
    }

    private void InvokeGuarded(Action<WebRequest> handler)
    {
        try
        {
            handler(this);
        }
        catch (Exception ex)
        {
            Log.Error("{0} in a completion callback of the request to {1}: {2}", ex.GetType().Name, SafeUrl(Url), ex);
        }
    }

    private sealed record Outcome(
        int Code,
        byte[] Bytes,
        IReadOnlyDictionary<string, string> Headers,
        Texture2D? Texture,
        bool NetworkError,
        bool HttpError,
        string? Error)
    {
        private static readonly IReadOnlyDictionary<string, string> NoHeaders = new Dictionary<string, string>();

        public static Outcome Network(string error, int code = 0) => new(code, [], NoHeaders, null, true, false, error);
    }
}
