using System.Net;
using System.Net.Sockets;
using System.Runtime.ExceptionServices;
using System.Text;

namespace Tamblewick.Engine;

/// <summary>
/// One HTTP GET or form POST (or a "file:///" read), yieldable from a task. <see cref="Send"/> starts the work on
/// the thread pool; the outcome is published through the host's main-thread queue, so <see cref="IsDone"/> flips
/// and <see cref="Completed"/> fires on the app's thread during a frame.
///
/// Outcomes:
/// - success (status below 400): <see cref="Error"/> is null;
/// - an HTTP error status (400 and above): the request completed; <see cref="ResponseCode"/>, the body and the
///   headers are there, <see cref="IsHttpError"/> is true and <see cref="Error"/> reads "HTTP/1.1 404 Not Found";
/// - a transport failure (refused connection, unknown host, broken stream, bad URL, missing file) or an abort:
///   <see cref="IsNetworkError"/> is true, <see cref="ResponseCode"/> 0, no body, <see cref="Error"/> says what failed.
/// So callers that only ask "did it fail?" test <see cref="Error"/>; callers that want the body of an error status
/// read it anyway. Nothing about a request is logged.
///
/// Limits (<see cref="NetLimits"/>, from the host's settings): connecting and the whole request have time-outs; the
/// body may not grow beyond <see cref="MaxBodyBytes"/> (counted as it is read, after decompression, so a small
/// compressed bomb is stopped too); redirects are followed at most five times and only to the same scheme and host,
/// or from http to https on the same host. A file read opens only a regular file within the same cap. Running out
/// of memory is never reported as a failed request: it goes on to the app's thread.
/// </summary>
public sealed class WebRequest : IYieldInstruction, IDisposable
{
    private static readonly HttpRequestOptionsKey<TimeSpan> ConnectTimeoutOption = new("Tamblewick.ConnectTimeout");

    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        UseCookies = false,
        AllowAutoRedirect = false,
        AutomaticDecompression = DecompressionMethods.All,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        ConnectCallback = ConnectAsync,
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    private readonly NetLimits _limits;

    private readonly List<KeyValuePair<string, string>> _requestHeaders = new();
    private readonly IReadOnlyList<KeyValuePair<string, string>>? _form;
    private readonly CancellationTokenSource _cancel = new();
    private readonly object _lock = new();
    private Action<WebRequest>? _completed;
    private bool _sent;
    private bool _workEnded;

    private WebRequest(string method, string url, IReadOnlyList<KeyValuePair<string, string>>? form)
    {
        Method = method;
        Url = url;
        _form = form;
        _limits = NetLimits.Current;
        MaxBodyBytes = _limits.MaxPictureBytes;
    }

    public static WebRequest Get(string url) => new("GET", url, null);

    /// <summary>A POST of the fields, in order, as application/x-www-form-urlencoded UTF-8.</summary>
    public static WebRequest PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields) =>
        new("POST", url, fields.ToList());

    public string Method { get; }
    public string Url { get; }

    /// <summary>
    /// The largest body accepted, in bytes; a larger one fails the request. Starts at the picture limit; requests
    /// for JSON set <see cref="NetLimits.MaxJsonBytes"/>. Only before <see cref="Send"/>.
    /// </summary>
    public long MaxBodyBytes { get; set; }

    /// <summary>Sets <see cref="MaxBodyBytes"/> and returns the request.</summary>
    public WebRequest WithBodyLimit(long maxBytes)
    {
        MaxBodyBytes = maxBytes;
        return this;
    }

    public bool IsDone { get; private set; }
    public bool KeepWaiting => !IsDone;

    /// <summary>A request sent with <see cref="Send"/> posts its outcome to the app thread, which wakes the loop.</summary>
    public double LookAgainBy(double now) => _postsOutcome ? double.PositiveInfinity : now;

    private bool _postsOutcome;

    /// <summary>Null on success; the status line for an HTTP error status; else what failed.</summary>
    public string? Error { get; private set; }
    public bool IsHttpError { get; private set; }
    public bool IsNetworkError { get; private set; }

    /// <summary>The HTTP status (200 for a file read); 0 when no response arrived.</summary>
    public long ResponseCode { get; private set; }

    public byte[] Bytes { get; private set; } = [];

    /// <summary>
    /// The body as text, in the charset the response names (UTF-8 when it names none). Decoded on first use:
    /// decoding a picture's bytes as text costs more than fetching it, and picture bodies are never read as text.
    /// </summary>
    public string Text => _text ??= Decode(Bytes, _charset);

    private string? _text;
    private string? _charset;

    /// <summary>Response and content headers by case-insensitive name; repeated headers joined with ", ".</summary>
    public IReadOnlyDictionary<string, string> ResponseHeaders { get; private set; } =
        new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);

    /// <summary>Raised once on the app's thread when the request is done; a handler added later runs at once.</summary>
    public event Action<WebRequest>? Completed
    {
        add
        {
            if (IsDone) value?.Invoke(this);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    public string? GetResponseHeader(string name) => ResponseHeaders.GetValueOrDefault(name);

    /// <summary>Adds a request header; only before <see cref="Send"/>.</summary>
    public void SetRequestHeader(string name, string value)
    {
        if (_sent) throw new InvalidOperationException("request headers must be set before Send()");
        _requestHeaders.Add(new(name, value));
    }

    /// <summary>Starts the request and returns it, to be yielded or polled.</summary>
    public WebRequest Send()
    {
        if (_sent) return this;
        _sent = true;
        var host = EngineHost.HasCurrent ? EngineHost.Current : null;
        _postsOutcome = host is not null;
        _ = Task.Run(async () =>
        {
            Outcome outcome;
            try
            {
                outcome = await RunAsync().ConfigureAwait(false);
            }
            catch (OutOfMemoryException ex)
            {
                var error = ExceptionDispatchInfo.Capture(ex);
                if (host is null) throw;
                host.MainThread.Post(error.Throw);
                return;
            }
            lock (_lock) _workEnded = true;
            if (host is not null) host.MainThread.Post(() => Publish(outcome));
            else Publish(outcome);
        });
        return this;
    }

    /// <summary>
    /// Runs the request outside the frame loop, for background work that chains requests without waiting a frame
    /// between them: the task completes on a pool thread once the outcome is set. <see cref="Completed"/>
    /// handlers run on that thread too, so background callers read the outcome from the task instead.
    /// </summary>
    public async Task<WebRequest> SendInBackground()
    {
        if (_sent) throw new InvalidOperationException("the request was already sent");
        _sent = true;
        var outcome = await RunAsync().ConfigureAwait(false);
        lock (_lock) _workEnded = true;
        Publish(outcome);
        return this;
    }

    /// <summary>Cancels the request; it completes with the error "Request aborted".</summary>
    public void Abort()
    {
        lock (_lock)
            if (!_workEnded) _cancel.Cancel();
    }

    public void Dispose()
    {
        Abort();
        _completed = null;
    }

    private void Publish(Outcome outcome)
    {
        ResponseCode = outcome.Code;
        Bytes = outcome.Bytes;
        _charset = outcome.Charset;
        _text = null;
        ResponseHeaders = outcome.Headers;
        Error = outcome.Error;
        IsHttpError = outcome.Kind == FailureKind.Http;
        IsNetworkError = outcome.Kind == FailureKind.Network;
        IsDone = true;
        var handlers = _completed;
        _completed = null;
        _cancel.Dispose();
        handlers?.Invoke(this);
    }

    private async Task<Outcome> RunAsync()
    {
        var token = _cancel.Token;
        using var overall = CancellationTokenSource.CreateLinkedTokenSource(token);
        overall.CancelAfter(_limits.TotalTimeout);
        try
        {
            token.ThrowIfCancellationRequested();
            if (!Uri.TryCreate(Url, UriKind.Absolute, out var uri))
                return Outcome.Failed("invalid URL");
            if (uri.IsFile) return await ReadFileAsync(FilePath(Url, uri), MaxBodyBytes, overall.Token).ConfigureAwait(false);
            if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
                return Outcome.Failed($"unsupported URL scheme: {uri.Scheme}");

            var method = _form is null ? HttpMethod.Get : HttpMethod.Post;
            for (var redirects = 0; ; redirects++)
            {
                using var request = BuildRequest(uri, method);
                using var response = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, overall.Token).ConfigureAwait(false);
                var code = (int)response.StatusCode;
                if (code is 301 or 302 or 303 or 307 or 308 && response.Headers.Location is { } location)
                {
                    var next = new Uri(uri, location);
                    if (!MayRedirect(uri, next)) return Outcome.Failed($"redirect to {next.GetLeftPart(UriPartial.Authority)} refused: only the same scheme and host may follow");
                    if (redirects >= _limits.MaxRedirects) return Outcome.Failed($"too many redirects (more than {_limits.MaxRedirects})");
                    if (code == 303 || (code is 301 or 302 && method == HttpMethod.Post)) method = HttpMethod.Get;
                    uri = next;
                    continue;
                }
                if (response.Content.Headers.ContentLength > MaxBodyBytes) return TooLarge();
                var bytes = await ReadCappedAsync(await response.Content.ReadAsStreamAsync(overall.Token).ConfigureAwait(false), response.Content.Headers.ContentLength, MaxBodyBytes, overall.Token).ConfigureAwait(false);
                if (bytes is null) return TooLarge();
                var error = code >= 400 ? $"HTTP/{response.Version.Major}.{response.Version.Minor} {code} {response.ReasonPhrase}".TrimEnd() : null;
                return new Outcome(code, bytes, response.Content.Headers.ContentType?.CharSet, HeadersOf(response), error,
                    error is null ? FailureKind.None : FailureKind.Http);
            }
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            return Outcome.Failed("Request aborted");
        }
        catch (OperationCanceledException) when (overall.IsCancellationRequested)
        {
            return Outcome.Failed($"Request timed out after {_limits.TotalTimeout.TotalSeconds:0.#} s");
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // Whatever went wrong, the request must still complete so its caller is called back.
            return Outcome.Failed(ex.Message);
        }
    }

    private Outcome TooLarge() => Outcome.Failed($"the response is larger than the {MaxBodyBytes}-byte limit");

    /// <summary>Redirects stay on the same host and scheme, or go from http to https on the same host.</summary>
    private static bool MayRedirect(Uri from, Uri to)
    {
        if (!string.Equals(from.Host, to.Host, StringComparison.OrdinalIgnoreCase)) return false;
        if (from.Scheme == to.Scheme) return from.Port == to.Port;
        return from.Scheme == Uri.UriSchemeHttp && to.Scheme == Uri.UriSchemeHttps;
    }

    /// <summary>
    /// The stream's bytes, or null as soon as there are more than the limit. With a known length (a Content-Length
    /// that no decompression changes, a file's size) the body is read straight into an array of that size.
    /// </summary>
    private static async Task<byte[]?> ReadCappedAsync(Stream stream, long? length, long maxBytes, CancellationToken token)
    {
        await using (stream.ConfigureAwait(false))
        {
            if (length is { } known and <= int.MaxValue && known <= maxBytes)
            {
                var exact = new byte[known];
                var filled = 0;
                int got;
                while (filled < exact.Length && (got = await stream.ReadAsync(exact.AsMemory(filled), token).ConfigureAwait(false)) > 0) filled += got;
                if (filled < exact.Length) return exact[..filled];
                // More than announced (a file that grew while being read) counts against the limit as usual.
                var extra = new byte[1];
                if (await stream.ReadAsync(extra, token).ConfigureAwait(false) == 0) return exact;
                if (exact.Length + 1 > maxBytes) return null;
                using var rest = new MemoryStream();
                rest.Write(exact);
                rest.Write(extra);
                return await CopyCappedAsync(stream, rest, maxBytes, token).ConfigureAwait(false);
            }
            using var body = new MemoryStream();
            return await CopyCappedAsync(stream, body, maxBytes, token).ConfigureAwait(false);
        }
    }

    private static async Task<byte[]?> CopyCappedAsync(Stream stream, MemoryStream body, long maxBytes, CancellationToken token)
    {
        var buffer = System.Buffers.ArrayPool<byte>.Shared.Rent(81920);
        try
        {
            int read;
            while ((read = await stream.ReadAsync(buffer, token).ConfigureAwait(false)) > 0)
            {
                if (body.Length + read > maxBytes) return null;
                body.Write(buffer, 0, read);
            }
            return body.ToArray();
        }
        finally
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>Connects within the request's connect time-out (the whole request has its own).</summary>
    private static async ValueTask<Stream> ConnectAsync(SocketsHttpConnectionContext context, CancellationToken token)
    {
        var timeout = context.InitialRequestMessage.Options.TryGetValue(ConnectTimeoutOption, out var t) ? t : NetLimits.Default.ConnectTimeout;
        using var connect = CancellationTokenSource.CreateLinkedTokenSource(token);
        connect.CancelAfter(timeout);
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            await socket.ConnectAsync(context.DnsEndPoint, connect.Token).ConfigureAwait(false);
            return new NetworkStream(socket, ownsSocket: true);
        }
        catch (OperationCanceledException) when (!token.IsCancellationRequested)
        {
            socket.Dispose();
            throw new TimeoutException($"connecting to {context.DnsEndPoint.Host} took longer than {timeout.TotalSeconds:0.#} s");
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    private HttpRequestMessage BuildRequest(Uri uri, HttpMethod method)
    {
        var request = new HttpRequestMessage(method, uri);
        request.Options.Set(ConnectTimeoutOption, _limits.ConnectTimeout);
        if (_form is not null && method == HttpMethod.Post) request.Content = new FormUrlEncodedContent(_form);
        foreach (var (name, value) in _requestHeaders)
        {
            if (request.Headers.TryAddWithoutValidation(name, value)) continue;
            request.Content ??= new ByteArrayContent([]);
            request.Content.Headers.Remove(name);
            request.Content.Headers.TryAddWithoutValidation(name, value);
        }
        return request;
    }

    /// <summary>
    /// The local path of a file URL. "file:///" followed by an absolute path ("file:////data/x.png", four slashes) is
    /// how the app names its stored files; the URI parser would take that for a network share, so such a URL is
    /// read as the text after "file://".
    /// </summary>
    internal static string FilePath(string url, Uri uri)
    {
        const string prefix = "file:////";
        if (!url.StartsWith(prefix, StringComparison.OrdinalIgnoreCase) || !uri.IsUnc) return uri.LocalPath;
        return Uri.UnescapeDataString(url["file:///".Length..]);
    }

    /// <summary>
    /// Reads a regular file of at most <paramref name="maxBytes"/>. Devices and pipes report no length, and opening
    /// or reading them may never end, so an entry without a length is refused unopened (an empty file with it).
    /// </summary>
    private static async Task<Outcome> ReadFileAsync(string path, long maxBytes, CancellationToken token)
    {
        var info = new FileInfo(path);
        if (!info.Exists) return Outcome.Failed($"file not found: {path}");
        if (info.Length == 0) return Outcome.Failed($"not a regular file with content (a device, a pipe or an empty file): {path}");
        if (info.Length > maxBytes) return Outcome.Failed($"the file is larger than the {maxBytes}-byte limit: {path}");
        try
        {
            var bytes = await ReadCappedAsync(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 4096, useAsync: true), info.Length, maxBytes, token).ConfigureAwait(false);
            if (bytes is null) return Outcome.Failed($"the file is larger than the {maxBytes}-byte limit: {path}");
            return new Outcome(200, bytes, null, new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase), null, FailureKind.None);
        }
        catch (Exception ex) when (ex is UnauthorizedAccessException or IOException)
        {
            return Outcome.Failed($"cannot read file: {ex.Message}");
        }
    }

    private static Dictionary<string, string> HeadersOf(HttpResponseMessage response)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, values) in response.Headers.Concat(response.Content.Headers))
            headers[name] = headers.TryGetValue(name, out var earlier) ? $"{earlier}, {string.Join(", ", values)}" : string.Join(", ", values);
        return headers;
    }

    private static string Decode(byte[] bytes, string? charset)
    {
        var encoding = Encoding.UTF8;
        if (!string.IsNullOrWhiteSpace(charset))
        {
            try { encoding = Encoding.GetEncoding(charset.Trim('"', ' ')); }
            catch (ArgumentException) { encoding = Encoding.UTF8; }
        }
        var preamble = encoding.Preamble;
        var skip = preamble.Length > 0 && bytes.AsSpan().StartsWith(preamble) ? preamble.Length : 0;
        return encoding.GetString(bytes, skip, bytes.Length - skip);
    }

    private enum FailureKind { None, Http, Network }

    private sealed record Outcome(long Code, byte[] Bytes, string? Charset, IReadOnlyDictionary<string, string> Headers, string? Error, FailureKind Kind)
    {
        public static Outcome Failed(string error) =>
            new(0, [], null, new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase), error, FailureKind.Network);
    }
}
