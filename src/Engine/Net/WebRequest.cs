using System.Net;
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
/// read it anyway. No time-outs or retries of our own. Nothing about a request is logged.
/// </summary>
public sealed class WebRequest : IYieldInstruction, IDisposable
{
    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        UseCookies = false,
        AutomaticDecompression = DecompressionMethods.All,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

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
    }

    public static WebRequest Get(string url) => new("GET", url, null);

    /// <summary>A POST of the fields, in order, as application/x-www-form-urlencoded UTF-8.</summary>
    public static WebRequest PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields) =>
        new("POST", url, fields.ToList());

    public string Method { get; }
    public string Url { get; }

    public bool IsDone { get; private set; }
    public bool KeepWaiting => !IsDone;

    /// <summary>Null on success; the status line for an HTTP error status; else what failed.</summary>
    public string? Error { get; private set; }
    public bool IsHttpError { get; private set; }
    public bool IsNetworkError { get; private set; }

    /// <summary>The HTTP status (200 for a file read); 0 when no response arrived.</summary>
    public long ResponseCode { get; private set; }

    public byte[] Bytes { get; private set; } = [];

    /// <summary>The body as text, in the charset the response names (UTF-8 when it names none).</summary>
    public string Text { get; private set; } = "";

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
        _ = Task.Run(async () =>
        {
            var outcome = await RunAsync().ConfigureAwait(false);
            lock (_lock) _workEnded = true;
            if (host is not null) host.MainThread.Post(() => Publish(outcome));
            else Publish(outcome);
        });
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
        Text = outcome.Text;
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
        try
        {
            token.ThrowIfCancellationRequested();
            if (!Uri.TryCreate(Url, UriKind.Absolute, out var uri))
                return Outcome.Failed("invalid URL");
            if (uri.IsFile) return await ReadFileAsync(FilePath(Url, uri), token).ConfigureAwait(false);
            if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
                return Outcome.Failed($"unsupported URL scheme: {uri.Scheme}");

            using var request = BuildRequest(uri);
            using var response = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            var bytes = await response.Content.ReadAsByteArrayAsync(token).ConfigureAwait(false);
            var code = (int)response.StatusCode;
            var error = code >= 400 ? $"HTTP/{response.Version.Major}.{response.Version.Minor} {code} {response.ReasonPhrase}".TrimEnd() : null;
            return new Outcome(code, bytes, Decode(bytes, response.Content.Headers.ContentType?.CharSet), HeadersOf(response), error,
                error is null ? FailureKind.None : FailureKind.Http);
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            return Outcome.Failed("Request aborted");
        }
        catch (Exception ex)
        {
            // Whatever went wrong, the request must still complete so its caller is called back.
            return Outcome.Failed(ex.Message);
        }
    }

    private HttpRequestMessage BuildRequest(Uri uri)
    {
        var request = new HttpRequestMessage(_form is null ? HttpMethod.Get : HttpMethod.Post, uri);
        if (_form is not null) request.Content = new FormUrlEncodedContent(_form);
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

    private static async Task<Outcome> ReadFileAsync(string path, CancellationToken token)
    {
        if (!File.Exists(path)) return Outcome.Failed($"file not found: {path}");
        try
        {
            var bytes = await File.ReadAllBytesAsync(path, token).ConfigureAwait(false);
            return new Outcome(200, bytes, Decode(bytes, null), new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase), null, FailureKind.None);
        }
        catch (UnauthorizedAccessException ex)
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

    private sealed record Outcome(long Code, byte[] Bytes, string Text, IReadOnlyDictionary<string, string> Headers, string? Error, FailureKind Kind)
    {
        public static Outcome Failed(string error) =>
            new(0, [], "", new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase), error, FailureKind.Network);
    }
}
