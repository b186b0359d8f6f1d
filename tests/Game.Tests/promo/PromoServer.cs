/*
 * Runs a small loopback HTTP responder for tests. The constructor starts the listener and an
 * accept loop, which hands a connection to its own task; that task reads one request head, looks
 * up the path and writes one reply. Test code and those tasks share the route table, guarded by
 * locking it, and the request counter, changed atomically. One cancellation token ends accepting,
 * reading, delaying and writing alike.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace SirenCity.Game.Tests.Promo;

/// <summary>
/// An HTTP responder on 127.0.0.1 that answers by path: a body with a status, optionally late, or cut short
/// (announcing more bytes than it sends). Unknown paths get a 404.
/// </summary>
public sealed class PromoServer : IDisposable
{
    public sealed record Answer(int Status, byte[] Body, int DelayMs = 0, bool Truncated = false, string Type = "application/octet-stream");

    /// <summary>
    /// Port 0 lets the system pick a free port, so servers in parallel tests don't collide; Url
    /// reads the chosen port after Start.
    /// </summary>
    readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    readonly Dictionary<string, Answer> _routes = new(StringComparer.Ordinal);
    readonly CancellationTokenSource _stop = new();
    int _requests;

    public PromoServer()
    {
        _listener.Start();
        _ = Task.Run(AcceptLoopAsync);
    }

    public string Url => "http://127.0.0.1:" + ((IPEndPoint)_listener.LocalEndpoint).Port;

    public int Requests => Volatile.Read(ref _requests);

    public void Serve(string path, Answer answer)
    {
        lock (_routes) _routes[path] = answer;
    }

    public void Serve(string path, string text) => Serve(path, new Answer(200, Encoding.UTF8.GetBytes(text), Type: "application/json"));

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }

    async Task AcceptLoopAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or OperationCanceledException or InvalidOperationException)
            {
                return;
            }
            // Not awaited, so a delayed answer doesn't hold up the next connection.
            _ = Task.Run(() => AnswerAsync(client));
        }
    }

    async Task AnswerAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var head = new StringBuilder();
                var buffer = new byte[1024];
                // The head may come in several reads, so text gathers until the blank line that
                // ends it. A client that closes earlier gets no reply and isn't counted.
                while (!head.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
                {
                    int read = await stream.ReadAsync(buffer, _stop.Token);
                    if (read == 0) return;
                    head.Append(Encoding.ASCII.GetString(buffer, 0, read));
                }
                // Counted before the delay and the reply, so a request whose client times out
                // still shows in Requests.
                Interlocked.Increment(ref _requests);
                // "GET /a?x HTTP/1.1" gives "/a?x" here and "/a" once the query is cut, so routes
                // must be registered without a query.
                string path = head.ToString().Split(' ')[1];
                int q = path.IndexOf('?', StringComparison.Ordinal);
                if (q >= 0) path = path[..q];
                Answer answer;
                lock (_routes) answer = _routes.TryGetValue(path, out var a) ? a : new Answer(404, Encoding.ASCII.GetBytes("not here"));
                if (answer.DelayMs > 0) await Task.Delay(answer.DelayMs, _stop.Token);
                // A truncated 5-byte body is announced as 20, and the connection closes after 5.
                // The added 10 keeps the announcement too long even for an empty body.
                int announced = answer.Truncated ? answer.Body.Length * 2 + 10 : answer.Body.Length;
                string reply = "HTTP/1.1 " + answer.Status + " " + (answer.Status == 200 ? "OK" : "Not Found") + "\r\nContent-Type: " + answer.Type
                    + "\r\nContent-Length: " + announced + "\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(reply), _stop.Token);
                await stream.WriteAsync(answer.Body, _stop.Token);
                await stream.FlushAsync(_stop.Token);
            }
            catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or OperationCanceledException)
            {
                // The client gave up (a time-out) or the server is closing.
            }
        }
    }
}
