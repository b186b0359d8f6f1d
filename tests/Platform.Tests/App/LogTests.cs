/*
 * Exercises the static Log through its two outputs, lines collected by Capture and the game.log
 * file in a temporary folder, and through its terminal formatting. File tests follow the order
 * OpenFile, log, CloseFile, then read. The file has its own prefix of wall and game time, which
 * captured lines lack. Dispose closes the file before it deletes the folder, so a test that fails
 * halfway does not leave the log open for the next.
 */
using SirenCity.Platform;

namespace SirenCity.Platform.Tests.Application;

[Collection(RunsAlone.Name)]
public sealed class LogTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "siren-log-" + Guid.NewGuid().ToString("N"));

    public LogTests()
    {
        Log.Quiet = true;
    }

    public void Dispose()
    {
        // Closing comes first because an open file can prevent its folder from being deleted on
        // some systems.
        Log.CloseFile();
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void Lines_carry_their_level_and_the_message_as_given()
    {
        using var capture = Log.Capture();
        // The context does not appear in the captured line. The file adds it in brackets after the
        // message, as the expected first line in the threading test shows.
        Log.Info("COUNT IS>>>>>>>>>>>>>>3", context: "Ruvo_Manager");
        Log.Warning("  spaced  ");
        Log.Error("Ruvo Image (Main) Error: 404");
        Assert.Equal(["[info] COUNT IS>>>>>>>>>>>>>>3", "[warn]   spaced  ", "[error] Ruvo Image (Main) Error: 404"], capture.Lines);
    }

    [Fact]
    public void Exception_lines_name_the_place_and_keep_the_stack()
    {
        using var capture = Log.Capture();
        try
        {
            throw new InvalidOperationException("boom");
        }
        catch (InvalidOperationException e)
        {
            // Logged from the catch block because an exception has a stack trace only once it has
            // been thrown. The check below looks for this test's name in that trace.
            Log.Exception(e, "GameManager.onFrame");
        }
        string line = Assert.Single(capture.Lines);
        Assert.StartsWith("[error] GameManager.onFrame: System.InvalidOperationException: boom", line);
        Assert.Contains(nameof(Exception_lines_name_the_place_and_keep_the_stack), line);
    }

    [Fact]
    public void A_disposed_capture_stops_collecting()
    {
        var capture = Log.Capture();
        Log.Info("one");
        capture.Dispose();
        Log.Info("two");
        Assert.Equal(["[info] one"], capture.Lines);
    }

    [Fact]
    public void File_gets_whole_lines_from_many_threads_and_is_appended_to()
    {
        Log.OpenFile(_folder);
        Log.Info("first run", context: "Player");
        Log.CloseFile();

        // Opening the same folder again must add to the file. If it started afresh, the first
        // run's line would be lost and the count would be 1600, not 1601.
        Log.OpenFile(_folder);
        Parallel.For(0, 8, worker =>
        {
            for (int i = 0; i < 200; i++)
            {
                Log.Info("worker " + worker + " line " + i);
            }
        });
        Log.CloseFile();

        string[] lines = File.ReadAllLines(Path.Combine(_folder, "game.log"));
        Assert.Equal(1 + 8 * 200, lines.Length);
        Assert.Equal("- game - [info] first run (Player)", lines[0]);
        // The pattern is anchored at both ends, so two threads' text mixed on one line would fail
        // it. A single digit is enough for workers 0 to 7.
        Assert.All(lines, line => Assert.Matches(@"^- game - \[info\] (first run \(Player\)|worker \d line \d+)$", line));
    }

    [Fact]
    public void A_log_folder_that_cannot_be_made_does_not_throw()
    {
        Directory.CreateDirectory(_folder);
        string notAFolder = Path.Combine(_folder, "file");
        File.WriteAllText(notAFolder, "x");
        // The path names an existing file, so no folder can be made there. FilePath stays null,
        // while logging to a capture goes on working.
        Log.OpenFile(notAFolder);
        Assert.Null(Log.FilePath);
        using var capture = Log.Capture();
        Log.Error("still logged");
        Assert.Equal(["[error] still logged"], capture.Lines);
    }

    [Fact]
    public void A_huge_message_is_cut_to_one_readable_line()
    {
        Log.OpenFile(_folder);
        using var capture = Log.Capture();
        Log.Warning("Refused to open \"" + new string('x', 1_000_000) + "\"");
        Log.CloseFile();

        string line = Assert.Single(capture.Lines);
        // "[warn] Refused to open \"" and the closing quote around a million characters.
        string cut = "… (" + (25 + 1_000_000 - Log.MaxLineChars) + " more characters)";
        Assert.Equal(Log.MaxLineChars + cut.Length, line.Length);
        Assert.EndsWith("xxx" + cut, line);
        // The time prefix is added after the cut, so the line in the file is longer than the
        // captured one by the nine characters of "- game - ".
        Assert.Equal("- game - " + line, Assert.Single(File.ReadAllLines(Path.Combine(_folder, "game.log"))));
    }

    [Fact]
    public void The_file_stays_under_its_cap_during_a_run_and_is_written_again_after_a_failure()
    {
        string path = Path.Combine(_folder, "game.log");
        Log.OpenFile(_folder);
        string chunk = new string('y', 7000);
        // Each line is a little over 7000 characters, so fifty lines beyond the cap force at least
        // one move to game.log.1.
        int lines = (int)(Log.MaxFileBytes / 7000) + 50;
        for (int i = 0; i < lines; i++) Log.Info(i + " " + chunk);

        Assert.True(new FileInfo(path).Length <= Log.MaxFileBytes);
        Assert.True(new FileInfo(path + ".1").Length <= Log.MaxFileBytes);
        Assert.StartsWith("- game - [info] " + (lines - 1) + " ", File.ReadAllLines(path)[^1]);

        // The next move to game.log.1 fails (a folder is in the way): the file is given up, not the game.
        File.Delete(path + ".1");
        // The folder is given content so that it cannot be removed as an empty one, and the move
        // is sure to fail.
        Directory.CreateDirectory(Path.Combine(path + ".1", "in-the-way"));
        for (int i = 0; i < lines; i++) Log.Info("more " + i + " " + chunk);
        // A null FilePath is how the log shows that it has given up the file. Logging itself must
        // not have thrown during the loop.
        Assert.Null(Log.FilePath);
        Directory.Delete(path + ".1", recursive: true);
        // With the obstacle gone, further logging has to bring the file back without another call
        // to OpenFile.
        for (int i = 0; i < 200; i++) Log.Info("after " + i);

        Assert.Equal(path, Log.FilePath);
        Log.CloseFile();
        string[] written = File.ReadAllLines(path);
        // The note may have moved on to game.log.1 with the lines before it, when the file filled again.
        string[] before = File.Exists(path + ".1") ? File.ReadAllLines(path + ".1") : [];
        Assert.Contains("- game - [info] Writing the log file again", before.Concat(written));
        Assert.Equal("- game - [info] after 199", written[^1]);
        Assert.True(new FileInfo(path).Length <= Log.MaxFileBytes);
    }

    [Fact]
    public void The_file_puts_the_wall_time_and_the_game_time_before_each_line_and_keeps_its_markup()
    {
        // Game time is rounded to three places, so 12.3456 becomes 12.346. A missing wall time or
        // a game time that is not a number is written as a dash.
        Assert.Equal("2027-01-03 15:25:00.120 game 12.346 ", Log.Stamp(new DateTime(2027, 1, 3, 15, 25, 0, 120), 12.3456));
        Assert.Equal("- game - ", Log.Stamp(null, double.NaN));

        var wall = new DateTime(2027, 1, 3, 9, 5, 7, 3);
        double game = 0;
        Log.WallClock = () => wall;
        Log.GameClock = () => game;
        try
        {
            Log.OpenFile(_folder);
            Log.Info("<color=red>Request: </color> 0");
            game = 61.5;
            // A game clock that throws must not lose the line. The second expected line has a dash
            // in place of the time, not the 61.5 set just before.
            Log.GameClock = () => throw new InvalidOperationException("no world");
            Log.Warning("no sound device");
            Log.CloseFile();
        }
        finally
        {
            // Both clocks are static. Left in place, they would change the "- game - " prefix that
            // other tests expect.
            Log.WallClock = null;
            Log.GameClock = null;
        }
        Assert.Equal(new[] { "2027-01-03 09:05:07.003 game 0.000 [info] <color=red>Request: </color> 0", "2027-01-03 09:05:07.003 game - [warn] no sound device" },
            File.ReadAllLines(Path.Combine(_folder, "game.log")));
    }

    /// <summary>
    /// A null result means the line is not shown: one that is not important needs the verbose flag.
    /// With colour on, each known tag writes a reset and then the styles still open, so closing
    /// yellow inside bold gives a reset followed by bold again. Unknown tags and colours stay as
    /// plain text.
    /// </summary>
    [Theory]
    [InlineData("[info] <color=red>Request: </color> 0", false, false, false, null)]
    [InlineData("[info] <color=red>Request: </color> 0", false, true, false, "[info] Request:  0")]
    [InlineData("[info] <color=red>Request: </color> 0", false, true, true, "[info] \e[0m\e[31mRequest: \e[0m 0\e[0m")]
    [InlineData("[warn] <b>no</b> sound <color=#00ff80>device</color>", true, false, false, "[warn] no sound device")]
    [InlineData("[warn] <b>no <color=yellow>sound</color></b>", true, false, true, "[warn] \e[0m\e[1mno \e[0m\e[1m\e[33msound\e[0m\e[1m\e[0m\e[0m")]
    [InlineData("[error] a < b, <3, <unknown>, <color=nosuch>x</color>", true, false, true, "[error] a < b, <3, <unknown>, <color=nosuch>x</color>")]
    [InlineData("[error] COUNT IS>>>>>>>>>>>>>>3", true, false, false, "[error] COUNT IS>>>>>>>>>>>>>>3")]
    public void The_terminal_shows_warnings_and_errors_with_their_markup_as_colour_or_as_plain_text(string line, bool important, bool verbose, bool colour, string? shown)
    {
        Assert.Equal(shown?.Replace("\\e", "\u001b", StringComparison.Ordinal), Log.ForTerminal(line, important, verbose, colour));
    }
}
