/*
 * Gives the request tests a real socket that returns fixed bytes or stays silent. The constructor
 * starts listening before it starts the accept loop, so Url is usable once Answering or Silent
 * returns. The loop passes each client to its own AnswerAsync task, or parks it in _held when
 * there is no response. Dispose stops the listener, which ends the loop through an exception, and
 * closes the parked clients; the loop and Dispose share _held under its lock.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace SirenCity.Platform.Tests.Web;

/// <summary>
/// A one-purpose HTTP responder on 127.0.0.1: it answers every request with a fixed response, or, when made with
/// no response, accepts connections and never answers.
/// </summary>
internal sealed class LoopbackServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system choose a free port, so servers in parallel tests don't collide.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    /// <summary>
    /// Keeps silent connections referenced: a collected client would have its socket closed, and
    /// the caller would see a dropped connection instead of silence.
    /// </summary>
    private readonly List<TcpClient> _held = [];
    private readonly byte[]? _response;

    private LoopbackServer(byte[]? response)
    {
        _response = response;
        // Must precede the loop, which would end at once on a listener not yet started, and before
        // this Url would show port 0.
        _listener.Start();
        _ = Task.Run(AcceptLoopAsync);
    }

    public string Url => "http://127.0.0.1:" + ((IPEndPoint)_listener.LocalEndpoint).Port + "/";

    public static LoopbackServer Answering(int status, string reason, byte[] body, string contentType = "text/plain")
    {
        // Content-Length counts body bytes, and "Connection: close" matches AnswerAsync, which
        // closes the client after one response.
        string head = "HTTP/1.1 " + status + " " + reason + "\r\nContent-Type: " + contentType
            + "\r\nContent-Length: " + body.Length + "\r\nConnection: close\r\n\r\n";
        return new LoopbackServer([.. Encoding.ASCII.GetBytes(head), .. body]);
    }

    public static LoopbackServer Silent() => new(null);

    /// <summary>A port on 127.0.0.1 that nothing listens on (it was free a moment ago).</summary>
    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose()
    {
        _listener.Stop();
        lock (_held)
        {
            foreach (TcpClient client in _held)
            {
                client.Dispose();
            }
        }
    }

    private async Task AcceptLoopAsync()
    {
        while (true)
        {
            TcpClient client;
            try
            {
                // Dispose stops the listener while this call waits; the exception that follows is
                // the loop's normal way out.
                client = await _listener.AcceptTcpClientAsync();
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            if (_response == null)
            {
                lock (_held)
                {
                    _held.Add(client);
                }
                continue;
            }
            // Not awaited, so a slow client does not hold up the next accept.
            _ = Task.Run(() => AnswerAsync(client));
        }
    }

    private async Task AnswerAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                NetworkStream stream = client.GetStream();
                var request = new List<byte>();
                var buffer = new byte[1024];
                // Headers may arrive in several pieces, so they are gathered until the blank line
                // that ends them.
                while (!EndsHeaders(request))
                {
                    int read = await stream.ReadAsync(buffer);
                    // Zero bytes means the client closed its side before finishing the headers.
                    if (read == 0)
                    {
                        return;
                    }
                    request.AddRange(buffer.AsSpan(0, read));
                }
                await stream.WriteAsync(_response);
            }
            catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
            {
                // The client went away; nothing to answer.
            }
        }
    }

    private static bool EndsHeaders(List<byte> request)
    {
        int n = request.Count;
        // Looks at the last four bytes received, so it relies on the client sending nothing after
        // its headers, as a GET without a body does.
        return n >= 4 && request[n - 4] == '\r' && request[n - 3] == '\n' && request[n - 2] == '\r' && request[n - 1] == '\n';
    }
}
