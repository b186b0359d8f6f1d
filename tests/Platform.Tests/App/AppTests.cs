/*
 * Checks which addresses the app opens and where it keeps its data. The constructor replaces the
 * static UrlOpener with one that records into a list, so no browser starts, and Dispose puts the
 * default back. Tests that expect log lines capture them around the call. These hooks and the data
 * path are static, which is why the class restores what it changes.
 */
using SirenCity.Platform;

namespace SirenCity.Platform.Tests.Application;

[Collection(RunsAlone.Name)]
public sealed class AppTests : IDisposable
{
    private readonly List<string> _opened = [];
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "siren-app-" + Guid.NewGuid().ToString("N"));

    public AppTests()
    {
        Log.Quiet = true;
        App.UrlOpener = _opened.Add;
    }

    public void Dispose()
    {
        App.UrlOpener = App.DefaultUrlOpener;
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    /// <summary>
    /// The rows show the normalising: outer spaces are trimmed, scheme and host become lower case,
    /// a bare host gains a slash and an inner space becomes %20.
    /// </summary>
    [Theory]
    [InlineData("https://play.example.com/store/apps/details?id=com.example.game", "https://play.example.com/store/apps/details?id=com.example.game")]
    [InlineData("http://example.com", "http://example.com/")]
    [InlineData("  HTTPS://Example.com/a b  ", "https://example.com/a%20b")]
    public void Web_addresses_are_opened_as_one_normalised_argument(string url, string expected)
    {
        Assert.True(App.OpenUrl(url));
        Assert.Equal([expected], _opened);
    }

    /// <summary>
    /// Refusal covers relative text, local paths, other schemes and strings shaped like options or
    /// shell commands. The opener must not be reached, and the log must quote the input unchanged.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("example.com")]
    [InlineData("/tmp/x.html")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/x")]
    [InlineData("market://details?id=com.example")]
    [InlineData("--help")]
    [InlineData("$(reboot)")]
    public void Anything_else_is_refused_with_a_log_line(string url)
    {
        using var capture = Log.Capture();
        Assert.False(App.OpenUrl(url));
        Assert.Empty(_opened);
        Assert.Equal(["[warn] Refused to open \"" + url + "\": only http and https addresses are opened"], capture.Lines);
    }

    [Fact]
    public void A_failing_opener_is_logged_not_thrown()
    {
        // The opener's exception must turn into a false result and one error line that carries its
        // message.
        App.UrlOpener = _ => throw new InvalidOperationException("no browser");
        using var capture = Log.Capture();
        Assert.False(App.OpenUrl("https://example.com/"));
        Assert.Equal(["[error] Cannot open https://example.com/: no browser"], capture.Lines);
    }

    [Fact]
    public void The_opener_command_passes_the_address_alone_without_a_shell()
    {
        // The characters &, $, ( and ; mean something to a shell, so the address has to arrive
        // whole as a single argument.
        const string address = "https://example.com/?a=1&b=$(x);y";
        var start = App.OpenCommand(address);
        // On Windows the address itself is the file to start, so the checks on the command name
        // and argument list do not apply.
        if (OperatingSystem.IsWindows())
        {
            Assert.Equal(address, start.FileName);
            return;
        }
        Assert.False(start.UseShellExecute);
        Assert.Equal(OperatingSystem.IsMacOS() ? "open" : "xdg-open", start.FileName);
        Assert.Equal([address], start.ArgumentList);
        Assert.Equal("", start.Arguments);
    }

    /// <summary>
    /// An absolute base folder is used as given. An empty, missing or relative one falls back to
    /// .local/share under the home folder.
    /// </summary>
    [Theory]
    [InlineData("/xdg", "/home/ann", "/xdg/siren-city")]
    [InlineData("", "/home/ann", "/home/ann/.local/share/siren-city")]
    [InlineData(null, "/home/ann", "/home/ann/.local/share/siren-city")]
    [InlineData("relative/xdg", "/home/ann", "/home/ann/.local/share/siren-city")]
    public void Default_data_path_follows_the_xdg_rules(string? xdg, string home, string expected)
    {
        // Separators are made uniform so that the same expected strings hold on Windows.
        Assert.Equal(expected, App.DefaultDataPath(xdg, home).Replace('\\', '/'));
    }

    [Fact]
    public void Data_folders_are_made_under_the_data_path()
    {
        // The data path is shared by the process, so it is remembered here and restored even when
        // a check fails.
        string before = App.PersistentDataPath;
        try
        {
            App.SetDataPath(_folder);
            string prefs = App.DataFolder("prefs");
            Assert.Equal(Path.Combine(_folder, "prefs"), prefs);
            Assert.True(Directory.Exists(prefs));
            // A folder name must stay inside the data path: climbing out of it or giving no name
            // throws.
            Assert.Throws<ArgumentException>(() => App.DataFolder("../outside"));
            Assert.Throws<ArgumentException>(() => App.DataFolder(".."));
            Assert.Throws<ArgumentException>(() => App.DataFolder(""));
        }
        finally
        {
            App.SetDataPath(before);
        }
    }
}
