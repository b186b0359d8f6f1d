using System.Net.Sockets;

namespace SirenCity.Desktop;

/// <summary>
/// Whether a window can be opened at all, asked before anything native starts: on Linux a window needs an X
/// server or a Wayland compositor that answers, and without one the window library crashes the process.
/// </summary>
public static class DisplayProbe
{
    public const string NoDisplayMessage = "siren-city: no display found: run under a desktop session, or use --headless";

    /// <summary>True when a display answers (always true off Linux, where the system has its own).</summary>
    public static bool Available() => !OperatingSystem.IsLinux() || Available(Environment.GetEnvironmentVariable);

    /// <summary>The same check with the environment read through <paramref name="env"/> (tests).</summary>
    public static bool Available(Func<string, string?> env)
    {
        string? wayland = env("WAYLAND_DISPLAY");
        if (!string.IsNullOrEmpty(wayland))
        {
            string socket = Path.IsPathRooted(wayland) ? wayland : Path.Combine(env("XDG_RUNTIME_DIR") ?? "", wayland);
            if (File.Exists(socket) && Connects(new UnixDomainSocketEndPoint(socket))) return true;
        }
        string? display = env("DISPLAY");
        return !string.IsNullOrEmpty(display) && XServerAnswers(display);
    }

    /// <summary>"[host]:N[.screen]": a local display by its socket, a remote one by TCP port 6000 + N.</summary>
    static bool XServerAnswers(string display)
    {
        int colon = display.LastIndexOf(':');
        if (colon < 0) return false;
        string host = display[..colon];
        string rest = display[(colon + 1)..];
        int dot = rest.IndexOf('.');
        if (dot >= 0) rest = rest[..dot];
        if (!int.TryParse(rest, out int number) || number < 0) return false;
        if (host is "" or "unix")
        {
            string path = "/tmp/.X11-unix/X" + number;
            return Connects(new UnixDomainSocketEndPoint(path));
        }
        try
        {
            using var client = new TcpClient();
            return client.ConnectAsync(host, 6000 + number).Wait(TimeSpan.FromSeconds(2)) && client.Connected;
        }
        catch (Exception e) when (e is SocketException or AggregateException or ArgumentException)
        {
            return false;
        }
    }

    static bool Connects(System.Net.EndPoint endPoint)
    {
        try
        {
            using var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            s.Connect(endPoint);
            return true;
        }
        catch (Exception e) when (e is SocketException or IOException)
        {
            return false;
        }
    }
}
