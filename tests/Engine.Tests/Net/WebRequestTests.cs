/*
 * Exercises WebRequest against a loopback server, local files and sockets set up to fail. A
 * request is worked on in the background but is completed by the host's frame loop, so each class
 * has a Run helper that sends, steps the host until IsDone and fails after a deadline. The first
 * class covers results, errors and the order of completion; the second covers size, redirect and
 * time limits. Each test gets its own host and temporary folders, while the server is shared
 * within a class.
 */
using System.Collections;
using System.Net;
using System.Net.Sockets;
using Tamblewick.Engine.Tests.IO;

namespace Tamblewick.Engine.Tests.Net;

public sealed class WebRequestTests : IClassFixture<LoopbackServer>, IDisposable
{
    private readonly LoopbackServer _server;
    private readonly TempFolders _folders = new();
    private readonly EngineHost _host;

    public WebRequestTests(LoopbackServer server)
    {
        _server = server;
        _host = _folders.NewHost();
    }

    public void Dispose()
    {
        // The host goes first, so it is shut down before its folders are deleted.
        _host.Dispose();
        _folders.Dispose();
    }

    /// <summary>
    /// Steps the host because IsDone can't turn true without the frame loop. The short sleep leaves
    /// time for the network work between steps. It also accepts a request that was sent earlier, as
    /// some tests below rely on.
    /// </summary>
    private WebRequest Run(WebRequest request)
    {
        request.Send();
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!request.IsDone && DateTime.UtcNow < deadline)
        {
            _host.Step(1 / 60f);
            Thread.Sleep(2);
        }
        Assert.True(request.IsDone, $"{request.Url} did not finish");
        return request;
    }

    [Fact]
    public void A_get_gives_the_body_and_headers_by_any_letter_case()
    {
        var request = Run(WebRequest.Get(_server.BaseUrl + "/hello"));

        Assert.Null(request.Error);
        Assert.False(request.IsHttpError || request.IsNetworkError);
        Assert.Equal(200, request.ResponseCode);
        Assert.Equal("héllo wörld", request.Text);
        Assert.Equal("héllo wörld"u8.ToArray(), request.Bytes);
        Assert.Equal("7", request.GetResponseHeader("x-content-version"));
        Assert.Equal("session=abc123; Path=/; HttpOnly", request.GetResponseHeader("SET-COOKIE"));
        Assert.StartsWith("text/plain", request.GetResponseHeader("Content-Type"));
        Assert.Null(request.GetResponseHeader("X-Not-There"));
    }

    [Fact]
    public void A_404_is_a_completed_request_with_its_body_and_an_http_error_text()
    {
        var request = Run(WebRequest.Get(_server.BaseUrl + "/missing"));

        Assert.Equal(404, request.ResponseCode);
        Assert.Equal("{\"error\":\"no such part\"}", request.Text);
        Assert.True(request.IsHttpError);
        Assert.False(request.IsNetworkError);
        // An HTTP error still has a response, so the text is the status line, and IsNetworkError
        // stays false.
        Assert.Equal("HTTP/1.1 404 Not Found", request.Error);
    }

    [Fact]
    public void A_refused_connection_gives_an_error_text_and_no_response()
    {
        // Binding to port 0 and stopping at once yields a port number that was just free and has
        // no listener, so the connection is refused.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();

        var request = Run(WebRequest.Get($"http://127.0.0.1:{port}/api/get_avatar_data/"));

        Assert.True(request.IsNetworkError);
        Assert.False(string.IsNullOrWhiteSpace(request.Error));
        Assert.Equal(0, request.ResponseCode);
        Assert.Equal("", request.Text);
    }

    [Fact]
    public void Form_fields_arrive_in_order_utf8_and_url_encoded()
    {
        var request = Run(WebRequest.PostForm(_server.BaseUrl + "/echo-form",
        [
            new("loginUID", "staff@example.org"),
            new("loginPWD", "pä ss&w=rd+ø"),
            new("a", ""),
        ]));

        Assert.Null(request.Error);
        var lines = request.Text.Split('\n');
        Assert.Equal("application/x-www-form-urlencoded", lines[0]);
        // Traced for the second value: ä is the UTF-8 bytes C3 A4 and gives %C3%A4, the space
        // gives +, & gives %26, = gives %3D, and the literal + gives %2B so it can't be read as a
        // space. The empty field keeps its name and equals sign.
        Assert.Equal("loginUID=staff%40example.org&loginPWD=p%C3%A4+ss%26w%3Drd%2B%C3%B8&a=", lines[1]);
    }

    [Fact]
    public void A_request_header_is_sent()
    {
        var request = WebRequest.Get(_server.BaseUrl + "/echo-header");
        request.SetRequestHeader("X-Api-Token", "tok-42");
        Run(request);

        Assert.Equal("tok-42", request.Text);
        // Headers are fixed once the request is sent, so a late one throws instead of being
        // silently lost.
        Assert.Throws<InvalidOperationException>(() => request.SetRequestHeader("X-Late", "1"));
    }

    [Fact]
    public void File_urls_read_local_files_and_a_missing_file_gives_an_error()
    {
        // The space in the name becomes %20 in the URL, so the read succeeds only if the path is
        // unescaped again.
        var path = Path.Combine(_folders.Root, "terms page.html");
        File.WriteAllText(path, "<h1>Terms</h1>");

        var found = Run(WebRequest.Get(new Uri(path).AbsoluteUri));
        Assert.Null(found.Error);
        Assert.Equal("<h1>Terms</h1>", found.Text);

        var missing = Run(WebRequest.Get("file://" + Path.Combine(_folders.Root, "gone.html")));
        Assert.Equal("file not found: " + Path.Combine(_folders.Root, "gone.html"), missing.Error);
        Assert.True(missing.IsNetworkError);
        Assert.Empty(missing.Bytes);
    }

    [Fact]
    public void Completion_is_published_by_the_frame_loop_on_the_app_thread_exactly_once()
    {
        var appThread = Environment.CurrentManagedThreadId;
        var calls = new List<int>();
        var request = WebRequest.Get(_server.BaseUrl + "/hello");
        request.Completed += r => calls.Add(Environment.CurrentManagedThreadId);
        request.Send();

        // Waits without stepping the host. The pending entry shows that the background work is
        // over and its completion is queued for the app thread.
        SpinWait.SpinUntil(() => _host.MainThread.PendingCount > 0, TimeSpan.FromSeconds(20));
        Assert.False(request.IsDone); // finished on the pool, not yet published
        Assert.Empty(calls);

        // This calls Send a second time on the same request. The single entry in calls shows that
        // neither this nor the extra step raises Completed again.
        Run(request);
        _host.Step(1 / 60f);
        Assert.Equal([appThread], calls);

        var late = new List<WebRequest>();
        // Subscribing after completion calls the handler at once, so a late subscriber doesn't
        // wait for an event that has already passed.
        request.Completed += late.Add;
        Assert.Equal([request], late);
    }

    [Fact]
    public void An_aborted_request_completes_with_an_error()
    {
        var request = WebRequest.Get(_server.BaseUrl + "/slow").Send();
        // A few frames pass first, so the abort reaches a request that is already under way.
        for (var i = 0; i < 5; i++) _host.Step(1 / 60f);
        request.Abort();
        Run(request);

        Assert.Equal("Request aborted", request.Error);
        Assert.True(request.IsNetworkError);
        request.Dispose();
    }

    [Fact]
    public void A_task_that_yields_a_request_resumes_when_it_is_done()
    {
        var element = _host.Scene.Add(new Element("Downloader"));
        var owner = element.AddComponent<TaskOwner>();
        string? result = null;
        owner.StartTask(Fetch());

        var deadline = DateTime.UtcNow.AddSeconds(20);
        // Waits on the captured result, not on the request, because the point is that the task
        // itself resumes after its yield.
        while (result is null && DateTime.UtcNow < deadline)
        {
            _host.Step(1 / 60f);
            Thread.Sleep(2);
        }
        Assert.Equal("404 {\"error\":\"no such part\"}", result);

        IEnumerator Fetch()
        {
            var request = WebRequest.Get(_server.BaseUrl + "/missing");
            // The task is suspended here until the request is done, so the code and text read next
            // are final.
            yield return request.Send();
            result = $"{request.ResponseCode} {request.Text}";
        }
    }

    private sealed class TaskOwner : Component
    {
    }
}

/// <summary>
/// Checks the limits that stop a request from using too much memory or time, and from leaving its
/// host. Tests lower a limit through the request or the host's settings, then expect a network
/// error with a precise text.
/// </summary>
public sealed class WebRequestLimitTests : IClassFixture<LoopbackServer>, IDisposable
{
    private readonly LoopbackServer _server;
    private readonly TempFolders _folders = new();
    private readonly EngineHost _host;

    public WebRequestLimitTests(LoopbackServer server)
    {
        _server = server;
        _host = _folders.NewHost();
    }

    public void Dispose()
    {
        _host.Dispose();
        _folders.Dispose();
    }

    private WebRequest Run(WebRequest request, int seconds = 20)
    {
        request.Send();
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!request.IsDone && DateTime.UtcNow < deadline)
        {
            _host.Step(1 / 60f);
            Thread.Sleep(2);
        }
        Assert.True(request.IsDone, $"{request.Url} did not finish");
        return request;
    }

    /// <summary>
    /// The body limit is inclusive: 1000 bytes pass and 1001 fail. The gzip body is about 64 KB on
    /// the wire, far below 4 MiB, so its refusal proves that inflated bytes are counted. /hops/5
    /// needs five redirects and passes, and /hops/6 needs a sixth.
    /// </summary>
    [Theory]
    [InlineData("/bytes/1000", 1000, null)]
    [InlineData("/bytes/1001", 1000, "the response is larger than the 1000-byte limit")]
    [InlineData("/gzip-bomb", 4 * 1024 * 1024, "the response is larger than the 4194304-byte limit")]
    [InlineData("/hops/5", 100, null)]
    [InlineData("/hops/6", 100, "too many redirects (more than 5)")]
    [InlineData("/redirect?to=http://localhost:1/elsewhere", 100, "redirect to http://localhost:1 refused: only the same scheme and host may follow")]
    [InlineData("/redirect?to=ftp://127.0.0.1/x", 100, "redirect to ftp://127.0.0.1 refused: only the same scheme and host may follow")]
    public void Bodies_are_capped_while_read_and_redirects_stay_on_the_host(string path, long limit, string? error)
    {
        var request = Run(WebRequest.Get(_server.BaseUrl + path).WithBodyLimit(limit));

        Assert.Equal(error, request.Error);
        Assert.Equal(error is not null, request.IsNetworkError);
        // A refused body is dropped whole, so callers don't get the part read before the limit.
        if (error is not null) Assert.Empty(request.Bytes);
    }

    [Fact]
    public void A_request_that_takes_too_long_fails_with_a_time_out()
    {
        // The setting is a text in seconds and must be in place before the request is sent.
        _host.Options.Settings[NetLimits.TotalTimeoutSetting] = "0.5";
        var request = Run(WebRequest.Get(_server.BaseUrl + "/slow"));
        Assert.Equal("Request timed out after 0.5 s", request.Error);
        Assert.True(request.IsNetworkError);
    }

    [Fact]
    public void A_connection_that_is_never_accepted_fails_with_the_connect_time_out()
    {
        // A listener whose queue is full and never accepts: the next connection attempt waits forever.
        using var listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        listener.Listen(0);
        var port = ((IPEndPoint)listener.LocalEndPoint!).Port;
        var fillers = new List<Socket>();
        for (var i = 0; i < 4; i++)
        {
            // Non-blocking, so Connect returns at once by throwing while the attempt goes on in
            // the system. A blocking socket would hang the test here.
            var filler = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { Blocking = false };
            try { filler.Connect(IPAddress.Loopback, port); }
            catch (SocketException) { }
            // Held in the list so the sockets stay open and keep the queue full until the request
            // has been judged.
            fillers.Add(filler);
        }
        _host.Options.Settings[NetLimits.ConnectTimeoutSetting] = "0.5";
        try
        {
            var request = Run(WebRequest.Get($"http://127.0.0.1:{port}/x"));
            Assert.Contains("took longer than 0.5 s", request.Error);
        }
        finally
        {
            fillers.ForEach(f => f.Dispose());
        }
    }

    /// <summary>
    /// Each kind would go wrong in its own way if read plainly: the device has no end, opening a
    /// pipe without a writer blocks, and the 2048-byte file is twice the 1024-byte limit.
    /// </summary>
    [Theory]
    [InlineData("device")]
    [InlineData("pipe")]
    [InlineData("too large")]
    public void File_reads_refuse_devices_pipes_and_files_beyond_the_cap(string kind)
    {
        var path = kind switch
        {
            "device" => "/dev/zero",
            "pipe" => Path.Combine(_folders.Root, "pipe"),
            _ => Path.Combine(_folders.Root, "big.bin"),
        };
        // Waits for the tool to exit, so the pipe exists before the request looks at it.
        if (kind == "pipe") System.Diagnostics.Process.Start("mkfifo", path).WaitForExit();
        if (kind == "too large") File.WriteAllBytes(path, new byte[2048]);

        // The shorter deadline makes a blocked or endless read fail after 5 s.
        var request = Run(WebRequest.Get("file://" + path).WithBodyLimit(1024), seconds: 5);

        Assert.True(request.IsNetworkError);
        Assert.EndsWith(": " + path, request.Error);
        Assert.Empty(request.Bytes);
    }
}
