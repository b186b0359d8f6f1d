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
        Assert.Equal("[info] first run (Player)", lines[0]);
        Assert.All(lines, line => Assert.Matches(@"^\[info\] (first run \(Player\)|worker \d line \d+)$", line));
    }

    [Fact]
    public void A_log_folder_that_cannot_be_made_does_not_throw()
    {
        Directory.CreateDirectory(_folder);
        string notAFolder = Path.Combine(_folder, "file");
        File.WriteAllText(notAFolder, "x");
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
        Assert.Equal(line, Assert.Single(File.ReadAllLines(Path.Combine(_folder, "game.log"))));
    }

    [Fact]
    public void The_file_stays_under_its_cap_during_a_run_and_is_written_again_after_a_failure()
    {
        string path = Path.Combine(_folder, "game.log");
        Log.OpenFile(_folder);
        string chunk = new string('y', 7000);
        int lines = (int)(Log.MaxFileBytes / 7000) + 50;
        for (int i = 0; i < lines; i++) Log.Info(i + " " + chunk);

        Assert.True(new FileInfo(path).Length <= Log.MaxFileBytes);
        Assert.True(new FileInfo(path + ".1").Length <= Log.MaxFileBytes);
        Assert.StartsWith("[info] " + (lines - 1) + " ", File.ReadAllLines(path)[^1]);

        // The next move to game.log.1 fails (a folder is in the way): the file is given up, not the game.
        File.Delete(path + ".1");
        Directory.CreateDirectory(Path.Combine(path + ".1", "in-the-way"));
        for (int i = 0; i < lines; i++) Log.Info("more " + i + " " + chunk);
        Assert.Null(Log.FilePath);
        Directory.Delete(path + ".1", recursive: true);
        for (int i = 0; i < 200; i++) Log.Info("after " + i);

        Assert.Equal(path, Log.FilePath);
        Log.CloseFile();
        string[] written = File.ReadAllLines(path);
        Assert.Contains("[info] Writing the log file again", written);
        Assert.Equal("[info] after 199", written[^1]);
        Assert.True(new FileInfo(path).Length <= Log.MaxFileBytes);
    }
}
