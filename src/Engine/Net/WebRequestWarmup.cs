using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tamblewick.Engine;

/// <summary>
/// Sends one request through the app's own HTTP client, handler and body reading to a listener of its own on the
/// loopback, which answers it with a small JSON body. A worker runs it before the first real download, so the
/// framework code of a first request (handler set-up, connection, header parsing, body reading) is compiled and
/// loaded by then and the frames that start downloads run only compiled code. Nothing leaves the machine and no
/// server is asked anything.
/// </summary>
public static class WebRequestWarmup
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(5);

    /// <summary>Runs the request and waits for it (at most a few seconds); true when it came back as sent.</summary>
    public static bool Run()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        var answering = Task.Run(() => Answer(listener));
        var request = WebRequest.Get($"http://127.0.0.1:{port}/warm-up").WithBodyLimit(NetLimits.Default.MaxJsonBytes);
        var sending = request.SendInBackground();
        if (!sending.Wait(Patience))
        {
            request.Abort();
            return false;
        }
        answering.Wait(Patience);
        return request.Error is null && request.Text == "{}";
    }

    /// <summary>Reads one request's head and answers it, closing the connection so the client keeps none.</summary>
    private static void Answer(TcpListener listener)
    {
        using var client = listener.AcceptTcpClient();
        client.ReceiveTimeout = (int)Patience.TotalMilliseconds;
        using var stream = client.GetStream();
        var head = new StringBuilder();
        var buffer = new byte[1024];
        int read;
        while (!head.ToString().Contains("\r\n\r\n", StringComparison.Ordinal) && (read = stream.Read(buffer)) > 0)
            head.Append(Encoding.ASCII.GetString(buffer, 0, read));
        var answer = "HTTP/1.1 200 OK\r\nContent-Type: application/json; charset=utf-8\r\nContent-Length: 2\r\nConnection: close\r\n\r\n{}";
        stream.Write(Encoding.ASCII.GetBytes(answer));
    }
}
