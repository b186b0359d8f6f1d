using System.Diagnostics;

namespace SirenCity.Platform;

/// <summary>
/// The application as the game sees it: its data folder, opening web pages, quitting, and device facts the host
/// fills in (internet reachability, graphics tier).
/// </summary>
public static class App
{
    private static string? _dataPath;

    /// <summary>
    /// The folder everything the game writes lives under: the current run's own (<see cref="RunContext.DataPath"/>)
    /// if it has one, else the one given by <c>--data-dir</c>, else <c>$XDG_DATA_HOME/siren-city</c>, else
    /// <c>~/.local/share/siren-city</c>.
    /// </summary>
    public static string PersistentDataPath => World.Here.Context.DataPath ?? (_dataPath ??= DefaultDataPath(
        Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile)));

    /// <summary>
    /// Opens addresses for <see cref="OpenUrl"/>; receives an absolute http or https address and throws if it cannot
    /// open it. Tests replace it to record instead of launching a browser; <see cref="DefaultUrlOpener"/> restores it.
    /// </summary>
    public static Action<string> UrlOpener { get => World.Here.AppState.UrlOpener; set => World.Here.AppState.UrlOpener = value; }

    /// <summary>True once <see cref="Quit"/> has been called; the host ends the frame loop.</summary>
    public static bool QuitRequested { get => World.Here.AppState.QuitRequested; private set => World.Here.AppState.QuitRequested = value; }

    /// <summary>Whether the internet can be reached (default true; the host may set it).</summary>
    public static bool InternetReachable { get => World.Here.AppState.InternetReachable; set => World.Here.AppState.InternetReachable = value; }

    /// <summary>The device's graphics tier (default 1; a setting).</summary>
    public static int GraphicsTier { get => World.Here.AppState.GraphicsTier; set => World.Here.AppState.GraphicsTier = value; }

    /// <summary>The platform's name: "desktop".</summary>
    public static string Platform => "desktop";

    /// <summary>Uses <paramref name="path"/> as the data folder (the host passes <c>--data-dir</c>).</summary>
    public static void SetDataPath(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        _dataPath = Path.GetFullPath(path);
    }

    /// <summary>
    /// The subfolder of the data folder for one kind of file ("prefs", "promo-cache", "logs", "analytics", "ads"),
    /// created if missing. If it cannot be created a warning is logged and the path is still returned.
    /// </summary>
    /// <exception cref="ArgumentException"><paramref name="kind"/> is not a plain folder name.</exception>
    public static string DataFolder(string kind)
    {
        if (string.IsNullOrWhiteSpace(kind) || kind == "." || kind == ".."
            || kind.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0
            || kind.Contains('/', StringComparison.Ordinal) || kind.Contains('\\', StringComparison.Ordinal))
        {
            throw new ArgumentException("Not a data folder name: \"" + kind + "\"", nameof(kind));
        }
        string folder = Path.Combine(PersistentDataPath, kind);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Cannot create the data folder " + folder + ": " + e.Message);
        }
        return folder;
    }

    /// <summary>
    /// Opens a web page in the system's browser. Only absolute http and https addresses are opened; anything else
    /// is refused with a log line. The address goes to the opener as one argument, never through a shell.
    /// </summary>
    /// <returns>True if the address was handed to the browser.</returns>
    public static bool OpenUrl(string url)
    {
        if (!TryWebAddress(url, out string address))
        {
            Log.Warning("Refused to open \"" + url + "\": only http and https addresses are opened");
            return false;
        }
        try
        {
            UrlOpener(address);
            return true;
        }
        catch (Exception e)
        {
            Log.Error("Cannot open " + address + ": " + e.Message);
            return false;
        }
    }

    /// <summary>Asks the host to end the game after the current frame.</summary>
    public static void Quit() => QuitRequested = true;

    /// <summary>Launches the platform's opener: xdg-open (open on macOS; on Windows the shell opens the address itself).</summary>
    public static void DefaultUrlOpener(string address)
    {
        using Process? process = Process.Start(OpenCommand(address));
    }

    internal static ProcessStartInfo OpenCommand(string address)
    {
        if (OperatingSystem.IsWindows())
        {
            // Shell-executing a validated http(s) address hands it to the default browser; no command line is built.
            return new ProcessStartInfo(address) { UseShellExecute = true };
        }
        var start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        start.ArgumentList.Add(address);
        return start;
    }

    internal static bool TryWebAddress(string? url, out string address)
    {
        address = "";
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out Uri? uri))
        {
            return false;
        }
        if ((uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) || string.IsNullOrEmpty(uri.Host))
        {
            return false;
        }
        // The normalised form is escaped, so it carries no spaces or quotes and never starts with '-'.
        address = uri.AbsoluteUri;
        return true;
    }

    internal static string DefaultDataPath(string? xdgDataHome, string? home)
    {
        // A relative XDG_DATA_HOME is invalid by the XDG rules and is ignored.
        if (!string.IsNullOrEmpty(xdgDataHome) && Path.IsPathRooted(xdgDataHome))
        {
            return Path.Combine(xdgDataHome, "siren-city");
        }
        if (!string.IsNullOrEmpty(home))
        {
            return Path.Combine(home, ".local", "share", "siren-city");
        }
        return Path.Combine(Path.GetTempPath(), "siren-city");
    }

    internal static void ClearQuit() => QuitRequested = false;
}

/// <summary>One world's application switches: how addresses open, whether it asked to quit, the network and tier.</summary>
internal sealed class AppState
{
    internal Action<string> UrlOpener = App.DefaultUrlOpener;
    internal bool QuitRequested;
    internal bool InternetReachable = true;
    internal int GraphicsTier = 1;
}
