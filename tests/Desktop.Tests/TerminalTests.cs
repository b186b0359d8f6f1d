/*
 * Runs the real game headless for 120 frames, once plainly and once with --verbose, and compares
 * what reaches standard error with the verbose run's game.log. Start gives each run its own data
 * folder under the test's temp folder and requires exit code 0.
 */
namespace SirenCity.Desktop.Tests;

/// <summary>What a start prints on a terminal, and what the log file keeps of it.</summary>
public sealed class TerminalTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "siren-terminal-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The constructor makes no folder; if no run made one either, the
        // DirectoryNotFoundException is an IOException and is swallowed here too.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    string Start(string name, params string[] more)
    {
        var args = new List<string> { "--headless", "--frames", "120", "--data-dir", Path.Combine(_dir, name) };
        args.AddRange(more);
        using var game = GameProcess.Start(args.ToArray());
        string errors = game.StandardError.ReadToEnd();
        game.WaitForExit();
        Assert.Equal(0, game.ExitCode);
        return errors;
    }

    [Fact]
    public void A_normal_start_is_quiet_verbose_shows_every_line_plainly_and_the_log_file_keeps_them_all_as_written()
    {
        string quiet = Start("quiet");
        string verbose = Start("verbose", "--verbose");
        string[] log = File.ReadAllLines(Path.Combine(_dir, "verbose", "logs", "game.log"));

        // Nothing went wrong, so nothing is said; standard error is a pipe here, so no colour codes either.
        Assert.DoesNotContain("[info]", quiet);
        // Two spaces: with the colour tags stripped, the one inside the tag meets the one after
        // it.
        Assert.Contains("[info] Request:  0", verbose);
        Assert.DoesNotContain("<color", verbose);
        Assert.DoesNotContain("\u001b[", verbose);
        Assert.Contains("[info] COUNT IS>>>>>>>>>>>>>>", verbose);
        var request = Assert.Single(log, l => l.EndsWith("[info] <color=red>Request: </color> 0", StringComparison.Ordinal));
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} game \d+\.\d{3} \[info\] ", request);
        // The game time may be a dash instead of a number.
        Assert.All(log, l => Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} game (-|\d+\.\d{3}) \[(info|warn|error)\] ", l));
        // One log line for each printed line, so neither side may drop or split any.
        Assert.Equal(verbose.Trim().Split('\n').Length, log.Length);
    }
}
